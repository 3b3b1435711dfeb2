using System.Collections;
using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The markers of a touch: one over each touchable part of the model, kept on the model while it moves, each group's
/// marker pushed away from the other groups so that neighbouring parts do not share a place. A tap becomes the name of
/// the nearest part within reach. Markers are laid out in this node's own units (the screen's layout units).
/// </summary>
public sealed class PointHitArea : Node
{
    /// <summary>Each hit area's part name (what the server is told) and group (one marker each).</summary>
    public static readonly IReadOnlyDictionary<string, (string Part, string Group)> HitAreas = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        ["D_REF.BODY1"] = ("arm", "leftArm"),
        ["D_REF.ARM1"] = ("arm", "leftArm"),
        ["D_REF.BODY2"] = ("arm", "rightArm"),
        ["D_REF.ARM2"] = ("arm", "rightArm"),
        ["D_REF.BODY"] = ("body", "body"),
        ["D_REF.HEAD"] = ("head", "head"),
    };

    static readonly Dictionary<string, string> s_groupNames = new(StringComparer.Ordinal)
    {
        ["leftArm"] = "arm",
        ["rightArm"] = "arm",
        ["body"] = "body",
        ["head"] = "head",
    };

    readonly PuppetLayer _layer;
    PuppetController? _controller;
    OrderedDictionary<string, Node>? _groupImageMap;
    string[] _targetHitArea = [];

    public PointHitArea(PuppetLayer layer) : base("PointHitArea")
    {
        _layer = layer;
        BlocksInput = false;
    }

    public IReadOnlyDictionary<string, Node>? Markers => _groupImageMap;

    public void Set(PuppetController controller, string[] targetHitArea)
    {
        _controller = controller;
        _targetHitArea = targetHitArea;
    }

    public void Hide()
    {
        _controller = null;
        if (_groupImageMap != null)
            foreach (var marker in _groupImageMap.Values)
                marker.Destroy();
        _groupImageMap = null;
    }

    protected override void LateUpdate()
    {
        if (_controller is not { IsAlive: true, IsInitialized: true } controller)
            return;
        var rects = new List<Rect>();
        var groups = new List<string>();
        var bounds = Rect;
        foreach (var (id, world) in controller.GetHitAreaIdRectMap())
        {
            if (!HitAreas.TryGetValue(id, out var area) || !_targetHitArea.Contains(area.Part))
                continue;
            var a = ToLocal(new Vector2(world.X, world.Y));
            var b = ToLocal(new Vector2(world.X + world.Width, world.Y + world.Height));
            var local = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            rects.Add(ClampRect(local, bounds.X, bounds.Y, bounds.X + bounds.Width, bounds.Y + bounds.Height));
            groups.Add(area.Group);
        }
        var points = CalculatePoints([.. rects], [.. groups]);
        var byGroup = new OrderedDictionary<string, List<Vector2>>(StringComparer.Ordinal);
        for (var i = 0; i < points.Length; i++)
        {
            if (!byGroup.TryGetValue(groups[i], out var list))
                byGroup[groups[i]] = list = [];
            list.Add(points[i]);
        }
        if (_groupImageMap == null)
        {
            _groupImageMap = new OrderedDictionary<string, Node>(StringComparer.Ordinal);
            foreach (var group in byGroup.Keys)
                _groupImageMap[group] = AddChild(new TouchMarker(group));
        }
        foreach (var (group, list) in byGroup)
            if (_groupImageMap.TryGetValue(group, out var marker))
                marker.AnchoredPosition = new Vector2(list.Average(p => p.X), list.Average(p => p.Y));
    }

    Vector2 ToLocal(Vector2 puppetWorld) =>
        InputSystem.ScreenToLocal(this, _layer.ToScreen(_layer.WorldToLocal(puppetWorld)));

    /// <summary>The part of the nearest marker, or null when there is none or it lies farther than the reach.</summary>
    public string? GetNearestHitAreaName(Vector2 screenPos, float maxDistance)
    {
        if (_groupImageMap == null || _groupImageMap.Count == 0)
            return null;
        var local = InputSystem.ScreenToLocal(this, screenPos);
        var (group, marker) = _groupImageMap.MinBy(p => Vector2.Distance(p.Value.AnchoredPosition, local));
        if (Vector2.Distance(marker.AnchoredPosition, local) > maxDistance)
            return null;
        return s_groupNames.GetValueOrDefault(group);
    }

    /// <summary>
    /// One point per rectangle: its centre pushed away from the rectangles of other groups (the nearer, the harder),
    /// never beyond its own half-size. Two groups with one centre give no direction between them; that pair is left
    /// out of the push rather than turned into a point that is not a number.
    /// </summary>
    public static Vector2[] CalculatePoints(Rect[] rects, string[] groups)
    {
        var points = new Vector2[rects.Length];
        for (var i = 0; i < rects.Length; i++)
        {
            var ci = Centre(rects[i]);
            var a = Vector2.Zero;
            for (var j = 0; j < rects.Length; j++)
            {
                if (groups[j] == groups[i])
                    continue;
                var d = ci - Centre(rects[j]);
                var distance = d.Length();
                if (distance <= 0 || !float.IsFinite(distance))
                    continue;
                a += Vector2.Normalize(d) / distance;
            }
            var kx = a.X != 0 ? MathF.Abs(rects[i].Width / a.X * 0.5f) : float.MaxValue;
            var ky = a.Y != 0 ? MathF.Abs(rects[i].Height / a.Y * 0.5f) : float.MaxValue;
            var km = a.Length() * 0.5f;
            var k = MathF.Min(kx, MathF.Min(ky, km));
            points[i] = ci + a * k;
        }
        return points;
    }

    static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public static Rect ClampRect(Rect rect, float minX, float minY, float maxX, float maxY)
    {
        var left = Math.Clamp(rect.X, minX, maxX);
        var right = Math.Clamp(rect.X + rect.Width, minX, maxX);
        var bottom = Math.Clamp(rect.Y, minY, maxY);
        var top = Math.Clamp(rect.Y + rect.Height, minY, maxY);
        return Rect.FromMinMax(new Vector2(left, bottom), new Vector2(right, top));
    }
}

/// <summary>A touch marker: a gold ring with a heart that fades out slowly and back in, for as long as it is shown.</summary>
public sealed class TouchMarker : Node
{
    public TouchMarker(string group) : base(group)
    {
        BlocksInput = false;
        Size = new Vector2(72, 72);
        Add(
            new Decoration("Glow") { Radius = Box.Pill, Color = Palette.Gold.WithAlpha(0.25f), BorderWidth = 3, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            new Decoration("Core") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(20, 20, 20, 20),
            Ui.Icon("heart", 20, Palette.Paper).At(0.5f, 0.5f).Sized(20, 20));
    }

    protected override void OnEnable() => StartRoutine(Blink());

    IEnumerator Blink()
    {
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime);
        while (true)
        {
            eased.EasingFunction = EasingUtil.easeInQuad;
            eased.Ease(1, 0.2f, 3.0f);
            while (!eased.Completed)
            {
                GroupAlpha = eased.Value;
                yield return null;
            }
            yield return Engine.Scheduling.Wait.Seconds(0.5);
            eased.EasingFunction = EasingUtil.easeOutQuint;
            eased.Ease(0.2f, 1, 0.4f);
            while (!eased.Completed)
            {
                GroupAlpha = eased.Value;
                yield return null;
            }
        }
    }
}
