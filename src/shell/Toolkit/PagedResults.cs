using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Rows of a <see cref="PooledList"/> that come a page at a time by request: the first page replaces what the list
/// showed and takes it back to its top; pulling the list past its end asks for the next page, which is appended without
/// moving the reader.
/// A page that does not come changes nothing, so pulling again asks for it again.
/// <code>
/// _results = new PagedResults&lt;ViewChapter, ChapterRow&gt;(rows, ShowChapter, (page, arrived, failed) =>
///     screen.CommunicateServer&lt;SearchChaptersResponse&gt;(new SearchChaptersRequest(keyword, page), r => arrived(r.Chapters, r.TotalPageCount), failed));
/// list.OnValueChanged.Add(_ => _results.PullNext());
/// </code>
/// </summary>
public sealed class PagedResults<TItem, TRow> where TRow : Node
{
    /// <summary>Asks for page <paramref name="page"/> (from 1); exactly one of the two actions runs, with the rows and the page count.</summary>
    public delegate void PageRequest(int page, Action<IEnumerable<TItem>, int> arrived, Action failed);

    /// <summary>How far past its end (in layout units) the list is pulled before the next page is asked for.</summary>
    public const float PullDistance = 10;

    readonly PooledList _rows;
    readonly Action<TItem, TRow> _show;
    readonly PageRequest _request;
    readonly List<TItem> _items = [];
    bool _pulling;

    public PagedResults(PooledList rows, Action<TItem, TRow> show, PageRequest request)
    {
        _rows = rows;
        _show = show;
        _request = request;
    }

    public IReadOnlyList<TItem> Items => _items;

    /// <summary>The pages shown so far (1 before the first arrives, as the server counts them).</summary>
    public int LoadedPages { get; private set; } = 1;

    /// <summary>The server's page count of the last answer; 0 before any.</summary>
    public int TotalPages { get; private set; }

    /// <summary>Empties the list and forgets its pages.</summary>
    public void Clear()
    {
        _items.Clear();
        _rows.FinalizeList();
        (LoadedPages, TotalPages, _pulling) = (1, 0, false);
    }

    /// <summary>
    /// Asks for the first page; when it comes, <paramref name="replacing"/> runs first (to empty another list in the same
    /// view), then its rows stand in place of the old ones and <paramref name="shown"/> hears how many there are.
    /// </summary>
    public void Load(Action<int>? shown = null, Action? replacing = null) => _request(1, (items, total) =>
    {
        replacing?.Invoke();
        _items.Clear();
        _items.AddRange(items);
        _rows.Show<TRow>(_items.Count, (i, row) => _show(_items[i], row));
        (LoadedPages, TotalPages, _pulling) = (1, total, false);
        shown?.Invoke(_items.Count);
    }, () => { });

    /// <summary>Asks for the next page if the list is pulled past its end and one is left; call it as the list scrolls.</summary>
    public void PullNext()
    {
        if (_pulling || !_rows.ScrollRect.ActiveInTree || LoadedPages >= TotalPages) return;
        if (UIExtensions.GetOverScrollRanges(_rows.ScrollRect).Y <= PullDistance) return;
        _pulling = true;
        _request(LoadedPages + 1, (items, total) =>
        {
            _items.AddRange(items);
            _rows.Reload(_items.Count);
            (TotalPages, LoadedPages, _pulling) = (total, LoadedPages + 1, false);
        }, () => _pulling = false);
    }
}
