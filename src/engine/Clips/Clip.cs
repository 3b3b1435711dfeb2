using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Clips;

/// <summary>What a clip track animates on its node.</summary>
public enum ClipProperty
{
    X,
    Y,
    ScaleX,
    ScaleY,
    /// <summary>Both scales together.</summary>
    Scale,
    Rotation,
    /// <summary>The node's group alpha.</summary>
    Alpha,
    /// <summary>Active when the value is at least 0.5 (stepped, never blended).</summary>
    Active,
    /// <summary>A graphic's tint alpha.</summary>
    ColorAlpha,
    Width,
    Height,
}

public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes of one property of one child, found by its "a/b" path from the clip player's node ("" is the node itself).</summary>
public sealed class ClipTrack(string path, ClipProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;
    public ClipProperty Property { get; } = property;
    public Keyframe[] Keys { get; } = keys;

    /// <summary>The value at <paramref name="time"/>: held before the first key and after the last.</summary>
    public float Sample(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Property == ClipProperty.Active) return a.Value;
            var span = b.Time - a.Time;
            var t = span <= 0 ? 1 : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Apply(b.Ease, t);
        }
        return keys[^1].Value;
    }
}

/// <summary>A named, key-framed animation of a node's children, with timed events.</summary>
public sealed class Clip(string name, float length, bool loop = false)
{
    public string Name { get; } = name;
    public float Length { get; } = MathF.Max(length, 0.0001f);
    public bool Loop { get; } = loop;
    public List<ClipTrack> Tracks { get; } = [];
    public List<(float Time, string Name)> Events { get; } = [];

    public Clip Track(string path, ClipProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new ClipTrack(path, property, keys));
        return this;
    }

    public Clip Event(float time, string name)
    {
        Events.Add((time, name));
        return this;
    }

    internal static void Apply(Node node, ClipProperty property, float v)
    {
        switch (property)
        {
            case ClipProperty.X: node.AnchoredPosition = new Vector2(v, node.AnchoredPosition.Y); break;
            case ClipProperty.Y: node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, v); break;
            case ClipProperty.ScaleX: node.Scale = new Vector2(v, node.Scale.Y); break;
            case ClipProperty.ScaleY: node.Scale = new Vector2(node.Scale.X, v); break;
            case ClipProperty.Scale: node.Scale = new Vector2(v, v); break;
            case ClipProperty.Rotation: node.Rotation = v; break;
            case ClipProperty.Alpha: node.GroupAlpha = v; break;
            case ClipProperty.Active: node.Active = v >= 0.5f; break;
            case ClipProperty.ColorAlpha: if (node is Graphic g) g.Color = g.Color.WithAlpha(v); break;
            case ClipProperty.Width: node.Width = v; break;
            case ClipProperty.Height: node.Height = v; break;
        }
    }
}
