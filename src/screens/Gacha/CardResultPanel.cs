using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The drawn cards in two rows: the top row holds max(2, ⌈n/2⌉) cards, the bottom row the rest. Only the first copy
/// of a new card carries the new mark; every copy of an album card carries the album mark.
/// </summary>
public sealed class CardResultPanel : Node
{
    public const int MinColumnCount = 2;

    readonly RowLayout _topRow = new(Space.S) { Name = "TopRow", Justify = Align.Center, CrossAlign = Align.Center };
    readonly RowLayout _bottomRow = new(Space.S) { Name = "BottomRow", Justify = Align.Center, CrossAlign = Align.Center };
    readonly List<CardResultItem> _items = [];

    public CardResultPanel(float width = 1136) : base("CardResultPanel")
    {
        Add(_topRow.Place(0, 0, width, CardResultItem.ItemHeight), _bottomRow.Place(0, CardResultItem.ItemHeight + Space.XL, width, CardResultItem.ItemHeight));
    }

    public IReadOnlyList<CardResultItem> Items => _items;

    public int TopRowCount => _topRow.Children.Count(c => c is CardResultItem);

    public bool BottomRowShown => _bottomRow.Active;

    /// <summary>Every card's picture has arrived, or failed to.</summary>
    public bool LoadedImageAssets => _items.All(i => i.LoadedImageAsset);

    public static int TopRowCapacity(int count) => Math.Max(MinColumnCount, (count + 1) / 2);

    public void Show(int[] cardIds, int[] newCardIds, int[] albumCardIds, bool[] specialCards, int[] limitBrokenCounts, Action<int> showCardView)
    {
        Active = true;
        foreach (var item in _items) item.Destroy();
        _items.Clear();
        var count = cardIds.Length;
        var top = TopRowCapacity(count);
        _bottomRow.Active = count > 2;
        var fresh = newCardIds.ToList();
        for (var i = 0; i < count; i++)
        {
            var id = cardIds[i];
            var item = (i < top ? _topRow : _bottomRow).AddChild(new CardResultItem());
            item.Show(id, fresh.Contains(id), albumCardIds.Contains(id), i < limitBrokenCounts.Length ? limitBrokenCounts[i] : 0,
                i < specialCards.Length && specialCards[i], () => showCardView(id), () => showCardView(id));
            fresh.Remove(id);
            _items.Add(item);
        }
    }

    public void Hide() => Active = false;
}

/// <summary>One drawn card: its face, the NEW and album marks and the limit-break count. A tap or a long press opens its detail.</summary>
public sealed class CardResultItem : Button
{
    public const float ItemWidth = 150;
    public const float ItemHeight = 150;
    const float PictureSize = 122, PictureLeft = (ItemWidth - PictureSize) / 2;

    readonly AsyncTextureLoader _picture = new(TextureFit.Contain, "CardPicture");
    readonly Badge _newIcon = Ui.Badge("NEW");
    readonly Badge _albumIcon = Ui.Badge("アルバム", BadgeKind.Quiet);
    readonly Node _limitBreakIcon = new("LimitBreak");
    readonly Label _limitBreakCount = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "LimitBreakCount").Middle().OneLine();
    Action? _onLongPress;
    bool _failed;

    public CardResultItem() : base("CardResultItem")
    {
        this.Sized(ItemWidth, ItemHeight);
        _limitBreakIcon.Add(new Decoration("Chip") { Radius = Box.Pill, Gradient = Palette.Bar, BorderWidth = 1, BorderColor = Palette.Gold }.Fill(),
            _limitBreakCount.Fill());
        // The face carries its rarity at the bottom left and a special card's mark at the top right, so the count and
        // the album mark stand in a row under it.
        var marks = new RowLayout(Space.XS, "Marks") { Justify = Align.Center, CrossAlign = Align.Center };
        marks.Add(_limitBreakIcon.Sized(56, 24), _albumIcon.Sized(84, 24));
        Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(),
            new Decoration("Glow") { Radius = Sizes.CardRadius, Color = Palette.Night.WithAlpha(0.3f), Shadows = Shadows.Cell }.Place(PictureLeft, 0, PictureSize, PictureSize),
            _picture.Place(PictureLeft, 0, PictureSize, PictureSize), _newIcon.Place(0, 0, 64, 24), marks.Place(0, ItemHeight - 24, ItemWidth, 24));
        // A long press opens the detail and takes the press, so its release is no second tap.
        Attach(new LongPress { Interval = 0.5f }).OnLongPress.Add(() =>
        {
            Engine.Host.FrameLoop.Current.Input.CancelPress();
            _onLongPress?.Invoke();
        });
    }

    public int CardId { get; private set; }

    public bool IsNew => _newIcon.Active;

    public bool IsAlbum => _albumIcon.Active;

    public bool LimitBreakShown => _limitBreakIcon.Active;

    public string LimitBreakText => _limitBreakCount.Text;

    public bool LoadedImageAsset => _picture.IsLoaded || _failed;

    public void Show(int cardId, bool newCard, bool albumCard, int limitBreak, bool special, Action onClick, Action onLongPress)
    {
        CardId = cardId;
        var code = Card.GetSquareFrameImageAsset(cardId, false, special);
        _failed = false;
        Vantor.Assets.AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(texture =>
        {
            if (!IsAlive) return;
            if (texture == null) _failed = true;
            else _picture.Show(code, texture);
        });
        _newIcon.Active = newCard;
        _albumIcon.Active = albumCard;
        _limitBreakIcon.Active = limitBreak > 0;
        _limitBreakCount.Text = "×" + limitBreak.ToString(CultureInfo.InvariantCulture);
        OnClick.Set(onClick);
        _onLongPress = onLongPress;
    }
}

/// <summary>The popup of a draw's bonus contents: a line each with its picture, name, description and amount.</summary>
public sealed class GachaBonusResultView : Node
{
    readonly Window _window;
    readonly ColumnLayout _contentList;
    readonly KitButton _closeButton = Ui.SecondaryButton("閉じる").Sounding(null);
    Action? _complete;

    public GachaBonusResultView(string title = "ボーナス獲得") : base("GachaBonusResultView")
    {
        _window = Ui.Window(title, WindowSize.M);
        Fill();
        var list = Ui.List(600, 250, out _contentList);
        _window.Body.Add(list.Place(0, 0, 600, 250), _closeButton.Place(222, 262, 156, 48));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _closeButton.OnClick.Add(OnClickedCloseButton);
    }

    public KitButton CloseButton => _closeButton;

    public IEnumerable<GachaBonusResultItem> Lines => _contentList.Children.OfType<GachaBonusResultItem>();

    public void Show(List<ViewContent> contents, Action onComplete)
    {
        _complete = onComplete;
        Shell.Audio.CommonAudioPlayer.PlaySE("quest_item_get");
        foreach (var line in Lines.ToList()) line.Destroy();
        Active = true;
        _window.Open();
        foreach (var content in contents)
            _contentList.AddChild(new GachaBonusResultItem()).Show(content);
    }

    public void Hide() => Active = false;

    public void OnClickedCloseButton()
    {
        Shell.Audio.CommonAudioPlayer.PlaySE("back");
        Hide();
        var once = _complete;
        _complete = null;
        once?.Invoke();
    }
}

public sealed class GachaBonusResultItem : Node
{
    readonly AsyncTextureLoader _picture = new(TextureFit.Contain, "Picture");
    readonly Label _title = Ui.Text(TextStyle.Row, name: "Title").OneLine(ellipsis: true);
    readonly Label _info = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Info").OneLine(ellipsis: true);
    readonly Label _count = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Count").Middle().OneLine();

    public GachaBonusResultItem() : base("GachaBonusResultItem")
    {
        this.Sized(580, 80);
        Add(Ui.ItemFrame().Fill(), _picture.Place(10, 8, 64, 64), _title.Place(88, 12, 360, 28), _info.Place(88, 44, 360, 22), _count.Place(450, 0, 116, 80));
    }

    public string TitleText => _title.Text;

    public void Show(ViewContent content)
    {
        // The picture's code came from the server: only an asset of the pack is shown.
        _picture.Load(Data.Assets.AssetCodes.FromServer(content.ImageAsset));
        _title.Text = content.DisplayName ?? "";
        _info.Text = content.Description ?? "";
        _count.Text = content.AmountWithSuffix ?? "";
    }
}
