using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// A pane of results that come a page at a time: a pooled list with its scrollbar and a message in place of rows (a hint
/// before the first search, "none found" after one). It may hold several kinds of results in the same place, each
/// declared once with <see cref="Paged"/>: the first page of one kind takes the place of the others, and pulling the
/// list past its end asks for the next page of the kind it shows.
/// <code>
/// _chapters = _results.Paged("該当するチャプターがありません", width => new ChapterRow(width), (view, row) => row.Show(view),
///     (page, arrived, failed) => screen.CommunicateServer&lt;SearchChaptersResponse&gt;(new SearchChaptersRequest(keyword, page),
///         r => arrived(r.Chapters, r.TotalPageCount), failed));
/// ...
/// _chapters.Load();
/// </code>
/// </summary>
public sealed class ResultList : Node
{
    const float ScrollbarRoom = 18;
    const float RowInset = 30;

    readonly ScrollView _view = new();
    readonly Label _message = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);
    readonly List<IPagedResults> _kinds = [];
    IPagedResults? _shown;

    public ResultList(float width, float height) : base("Results")
    {
        Size = new Vector2(width, height);
        var bar = KitScrollbar.Create(height);
        Add(_view.Fill(0, 0, ScrollbarRoom, 0), bar.At(1, 0.5f, -3, 0), _message.Place(0, height / 2 - 40, width, 40));
        _view.VerticalScrollbar = bar;
        _view.OnValueChanged.Add(_ => _shown?.PullNext());
    }

    public ScrollView ScrollRect => _view;

    /// <summary>The message shown in place of rows, or "" while rows show.</summary>
    public string Message => _message.Active ? _message.Text : "";

    /// <summary>
    /// Declares a kind of results: rows made by <paramref name="row"/> (given the row's width) and filled by
    /// <paramref name="bind"/>, pages asked for by <paramref name="request"/>; <paramref name="none"/> shows when the first
    /// page holds nothing.
    /// </summary>
    public PagedResults<TItem, TRow> Paged<TItem, TRow>(string none, Func<float, TRow> row, Action<TItem, TRow> bind,
        PagedResults<TItem, TRow>.PageRequest request) where TRow : Node
    {
        var rows = _view.Attach(new ScrollRectPooling(_view, () => row(Width - RowInset))
        {
            Spacing = new Vector2(0, Space.S),
            Padding = new Padding(4, 4, 4, Space.L),
            PoolingItemCount = 10,
        });
        PagedResults<TItem, TRow>? results = null;
        results = new PagedResults<TItem, TRow>(rows, bind, request)
        {
            Replacing = () =>
            {
                foreach (var other in _kinds)
                    if (other != results) other.Clear();
                _shown = results;
            },
            Shown = count => ShowMessage(none, count == 0),
        };
        _kinds.Add(results);
        return results;
    }

    /// <summary>Empties every kind and shows <paramref name="hint"/> in place of rows.</summary>
    public void Clear(string hint)
    {
        Clear();
        ShowMessage(hint, true);
    }

    /// <summary>Empties every kind and forgets their pages.</summary>
    public void Clear()
    {
        foreach (var kind in _kinds) kind.Clear();
        _shown = null;
    }

    void ShowMessage(string text, bool shown)
    {
        _message.Text = text;
        _message.Active = shown;
    }
}
