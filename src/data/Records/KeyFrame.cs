/*
 * Turns one decoded map into the start point of a model's motion: who moves, in which scene, with
 * which motion and at which frame. Create checks the entry's type and hands it to Initialize,
 * which reads the four values.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>When the battle animation starts a model's motion: "target" or the deck position from 1, the scene and its frame.</summary>
public sealed class KeyFrame : Entity
{
    public abstract class ValueKey
    {
        public const string Puppet = "puppet";
        public const string Scene = "scene";
        public const string MotionName = "motion";
        public const string Frame = "frame";
    }

    public string? Puppet { get; set; }
    public string? Scene { get; set; }
    public string? MotionName { get; set; }
    public int Frame { get; set; }

    /// <summary>
    /// MissionResult passes this method to Select over its "key_frames" list, so one bad entry
    /// makes reading the whole result fail.
    /// </summary>
    public static KeyFrame Create(object? entry)
    {
        // A null entry fails this pattern too, so it throws just like a number or a string would.
        if (entry is not IDictionary<string, object?> map)
            throw new FormatException("A key frame is not a map.");
        var frame = new KeyFrame();
        frame.Initialize(map);
        return frame;
    }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Puppet = dictionary.GetValue<string>(ValueKey.Puppet);
        Scene = dictionary.GetValue<string>(ValueKey.Scene);
        MotionName = dictionary.GetValue<string>(ValueKey.MotionName);
        Frame = dictionary.GetValue<int>(ValueKey.Frame);
    }
}
