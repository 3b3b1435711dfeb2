using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// What a board's thread and a friend's chat share: the room's title band, the posts in a list of fixed rows (the
/// oldest at the top, a normalised position of 0 at the newest end) and the line to write in, with its stamp and post
/// buttons. The thread and the chat differ in how they page, which each says for itself.
/// </summary>
public abstract class TalkRoomView : Node
{
    public const float SheetWidth = 1040, SheetHeight = 484;
    const float BandHeight = 52, InputHeight = 64;

    protected readonly TalkController _screen;
    protected readonly Label _roomTitle = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, name: "RoomTitle").OneLine(ellipsis: true).Middle();
    protected readonly ScrollView _responsesWindow = new();
    protected readonly TextBox _inputField = Ui.TextField(700, "メッセージを入力");
    protected readonly KitButton _stampButton = Ui.Button("スタンプ", ButtonKind.Secondary, 120, 44);
    // A post sounds "ok" as it goes, "empty" when there is nothing to send.
    protected readonly KitButton _postButton = Ui.Button("投稿", ButtonKind.Primary, 120, 44).Silent();
    protected readonly ScrollRectPooling _scrollRectPooling;
    bool _scrollAttached;

    protected TalkRoomView(TalkController screen, string name, string kind) : base(name)
    {
        _screen = screen;
        Place(48, 132, SheetWidth, SheetHeight);
        var band = new Node("Band") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius };
        band.Add(new Decoration("BandFill") { Gradient = Sorvell.Engine.Graphics.Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet) }.Place(0, 0, SheetWidth, BandHeight + Sizes.PanelRadius),
            new Decoration("BandRule") { Color = Palette.Gold }.Place(0, BandHeight - 1.5f, SheetWidth, 1.5f));
        var list = new Node("Posts").Place(0, BandHeight, SheetWidth, SheetHeight - BandHeight - InputHeight);
        var bar = KitScrollbar.Create(list.Height - 12);
        list.Add(_responsesWindow.Fill(10, 0, 20, 0), bar.At(1, 0.5f, -6, 0));
        _responsesWindow.VerticalScrollbar = bar;
        _scrollRectPooling = _responsesWindow.Attach(new ScrollRectPooling(_responsesWindow, () => new Response())
        {
            Spacing = System.Numerics.Vector2.Zero,
            PoolingItemCount = 6,
        });
        var input = new Node("InputLine").Place(0, SheetHeight - InputHeight, SheetWidth, InputHeight);
        input.Add(new Decoration("InputPaper") { Color = Palette.Mist.WithAlpha(0.6f) }.Fill(), _inputField.At(0, 0.5f, 20, 0),
            _stampButton.At(1, 0.5f, -156, 0), _postButton.At(1, 0.5f, -20, 0));
        _stampButton.Name = "StampButton";
        _postButton.Name = "PostButton";
        Add(Ui.Panel().Fill(), band.Place(0, 0, SheetWidth, BandHeight), Ui.Text(TextStyle.Heading, kind, TextTone.Gold, name: "Kind").Place(24, 5, 200, 16),
            _roomTitle.Place(24, 20, SheetWidth - 48, 30), list, input);
        _postButton.OnClick.Add(OnClickedPostButton);
        _stampButton.OnClick.Add(OnClickedStampButton);
        Active = false;
    }

    public ScrollView ResponsesWindow => _responsesWindow;
    public InputField Input => _inputField.Field;
    public string RoomTitle => _roomTitle.Text;
    public ScrollRectPooling Rows => _scrollRectPooling;

    /// <summary>The rows on show, top first.</summary>
    public IReadOnlyList<Response> ShownRows =>
        [.. _scrollRectPooling.ShownCells.OrderBy(c => c.Key).Select(c => c.Value).OfType<Response>()];

    protected override void OnEnable()
    {
        if (_scrollAttached) return;
        _scrollAttached = true;
        _responsesWindow.OnValueChanged.Add(OnResponsesWindowChangedScroll);
    }

    /// <summary>Scrolls to the newest post; a list shorter than its view stays at rest at its top.</summary>
    protected void ScrollToNewest()
    {
        var content = _responsesWindow.Content.Height;
        _responsesWindow.VerticalNormalizedPosition = content > _responsesWindow.Viewport.Height ? 0 : 1;
        _responsesWindow.StopMovement();
    }

    public abstract void OnResponsesWindowChangedScroll(System.Numerics.Vector2 position);

    public abstract void OnClickedPostButton();

    public abstract void OnClickedStampButton();

    /// <summary>
    /// The highest (or lowest) order number of an answer, removed posts included, and the id of the first post in the
    /// answer's order that carries it; null for an answer without a post.
    /// </summary>
    protected static (int Order, string Id)? Extreme(IEnumerable<ITalkResponse?> posts, bool highest)
    {
        (int Order, string Id)? found = null;
        foreach (var post in posts)
        {
            if (post == null) continue;
            if (found is not { } best || (highest ? post.OrderNum > best.Order : post.OrderNum < best.Order))
                found = (post.OrderNum, post.Id ?? "");
        }
        return found;
    }

    /// <summary>The posts that are not removed, by ascending order number; equal numbers keep the answer's order.</summary>
    protected static List<T> Shown<T>(IEnumerable<T> posts, Func<T, ITalkResponse?> of) =>
        [.. posts.Where(p => of(p) is { Removed: false }).OrderBy(p => of(p)!.OrderNum)];
}
