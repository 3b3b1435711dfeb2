using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;

namespace Sorvell.Shell.Toolkit;

public static class UIExtensions
{
    /// <summary>
    /// How far the content is pulled past its ends, per axis: positive y when pulled up past its bottom end,
    /// negative when pulled down past its top. A content shorter than the viewport reports its offset from where its
    /// pivot would rest. Paged lists load the next or previous page from it.
    /// </summary>
    public static Vector2 GetOverScrollRanges(ScrollView scrollRect)
    {
        FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
        var content = scrollRect.Content;
        var p = content.LocalPosition;
        var c = content.Rect;
        var v = scrollRect.Viewport.Rect;
        return new Vector2(
            Axis(p.X, c.X, c.XMax, v.X, v.XMax, content.Pivot.X),
            Axis(p.Y, c.Y, c.YMax, v.Y, v.YMax, content.Pivot.Y));
    }

    static float Axis(float p, float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        if (vMax - vMin <= cMax - cMin)
        {
            var hi = p + cMax - vMax;
            var lo = p + cMin - vMin;
            return hi < 0 ? hi : lo > 0 ? lo : 0;
        }
        return p - (vMin + (vMax - vMin) * pivot);
    }
}
