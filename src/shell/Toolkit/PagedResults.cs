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
/// A <see cref="ResultList"/> declares them for itself, with its scrollbar, its message and several kinds in one place.
/// </summary>
public sealed class PagedResults<TItem, TRow> : IPagedResults where TRow : Node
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

    public int Count => _items.Count;

    public int LoadedPages { get; private set; } = 1;

    public int TotalPages { get; private set; }

    /// <summary>Runs when a first page has come, before its rows stand in place of the old ones (to empty another list in the same view).</summary>
    public Action? Replacing { get; init; }

    /// <summary>Runs when a first page shows, with how many rows it holds.</summary>
    public Action<int>? Shown { get; init; }

    /// <summary>Empties the list and forgets its pages.</summary>
    public void Clear()
    {
        _items.Clear();
        _rows.FinalizeList();
        (LoadedPages, TotalPages, _pulling) = (1, 0, false);
    }

    /// <summary>Asks for the first page; when it comes, its rows stand in place of the old ones.</summary>
    public void Load() => _request(1, (items, total) =>
    {
        Replacing?.Invoke();
        _items.Clear();
        _items.AddRange(items);
        _rows.Show<TRow>(_items.Count, (i, row) => _show(_items[i], row));
        (LoadedPages, TotalPages, _pulling) = (1, total, false);
        Shown?.Invoke(_items.Count);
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

/// <summary>A list of paged results, whatever its rows.</summary>
public interface IPagedResults
{
    /// <summary>The pages shown so far (1 before the first arrives, as the server counts them).</summary>
    int LoadedPages { get; }

    /// <summary>The server's page count of the last answer; 0 before any.</summary>
    int TotalPages { get; }

    /// <summary>The rows shown.</summary>
    int Count { get; }

    void Clear();

    void PullNext();
}
