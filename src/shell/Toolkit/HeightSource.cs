namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Where a <see cref="PooledList"/> takes its items' heights from: one height for every item (a grid of same-sized
/// cells), a height per item known before it shows, or the height each cell has once it has been filled.
/// </summary>
public abstract class HeightSource
{
    /// <summary>Every item as tall as <paramref name="height"/>; null takes the template's height.</summary>
    public static HeightSource Fixed(float? height = null) => new FixedHeights(height);

    /// <summary>
    /// One height per item, in the list given, which the source keeps: <see cref="PooledList.SetItemHeight"/> writes into it,
    /// and its count is the list's count.
    /// </summary>
    public static HeightSource PerItem(List<float> heights) => new ItemHeights(heights);

    /// <summary>
    /// Each item's height is read from its cell after the fill callback (a row of wrapped text); an item not yet shown
    /// counts as <paramref name="estimate"/> tall, or the template's height when null.
    /// </summary>
    public static HeightSource Measured(float? estimate = null) => new MeasuredHeights(estimate);

    /// <summary>The item count the heights fix, or null when the list is told its count.</summary>
    internal virtual int? Count => null;

    /// <summary>Whether the heights allow rows of several columns.</summary>
    internal virtual bool Uniform => false;

    internal virtual bool MeasuresCells => false;

    /// <summary>Called when the list takes a count and knows its template's height.</summary>
    internal virtual void Reset(int count, float templateHeight) { }

    internal abstract float HeightOf(int index);

    /// <summary>Sets one item's height; answers whether it changed.</summary>
    internal virtual bool Set(int index, float height) => false;

    sealed class FixedHeights(float? height) : HeightSource
    {
        float _height = height ?? 0;

        internal override bool Uniform => true;

        internal override void Reset(int count, float templateHeight) => _height = height ?? templateHeight;

        internal override float HeightOf(int index) => _height;
    }

    sealed class ItemHeights(List<float> heights) : HeightSource
    {
        internal override int? Count => heights.Count;

        internal override float HeightOf(int index) => heights[index];

        internal override bool Set(int index, float height)
        {
            if (index < 0 || index >= heights.Count) return false;
            heights[index] = height;
            return true;
        }
    }

    sealed class MeasuredHeights(float? estimate) : HeightSource
    {
        readonly List<float> _heights = [];

        internal override bool MeasuresCells => true;

        internal override void Reset(int count, float templateHeight)
        {
            _heights.Clear();
            for (var i = 0; i < count; i++) _heights.Add(estimate ?? templateHeight);
        }

        internal override float HeightOf(int index) => _heights[index];

        internal override bool Set(int index, float height)
        {
            if (index < 0 || index >= _heights.Count || _heights[index] == height) return false;
            _heights[index] = height;
            return true;
        }
    }
}
