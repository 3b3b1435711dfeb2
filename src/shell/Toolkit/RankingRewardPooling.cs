using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of precomputed heights under a top padding fixed at the first <see cref="Initialize{T}"/>: the
/// pooled list with per-item heights. An item holds a cell while its test point lies in the margin rectangle. The
/// scroll position is left alone.
/// </summary>
public sealed class RankingRewardPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate)
    : PooledList(scrollRect, itemTemplate)
{
    float _contentY;
    Rect _margin;

    public Node ShowMargin { get; set; } = showMargin;

    public void Initialize<T>(List<float> itemHeights, Action<int, T>? showItem, int paddingTop) where T : class
    {
        if (!IsBound)
        {
            Padding = Padding with { Top = paddingTop };
            Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c), null);
        }
        Heights = HeightSource.PerItem(itemHeights);
        Layout(itemHeights.Count);
        ViewUpdate();
    }

    protected override Probe SizeProbe => Probe.Apart;

    protected override bool FixedPool => true;

    protected override void BeginUpdate()
    {
        _contentY = ScrollRect.Content.AnchoredPosition.Y;
        _margin = ShowMargin.Rect;
    }

    protected override (int Start, int End) Candidates() => (0, Count);

    protected override bool Shows(int index) => _margin.Contains(new Vector2(Padding.Left, _contentY - ItemTop(index)));
}
