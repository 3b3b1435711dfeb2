/*
 * Builds a card's description page once, hidden, and refills it from an album entry and a server
 * response at each showing. Show sets the texts, story area, voice slots and locks, lists the four
 * picture variants and selects the first. That list, the selectors, their lock labels and their
 * names share one index order, so they must change together. The selected variant is kept as the
 * current one, and both the half-size picture and the zoom take their flags from it. Zooming goes
 * out through a callback, while CardZoomView shows a full-size picture by asset code and closes
 * itself directly or through its panel's stack.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Protocol.Stories;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The card's description page: its four pictures (default, evolved, special, both) with their comments and what
/// opens each, the copies held towards the special form, the card's voices, and the jump to its story chapter.
/// </summary>
public sealed class CardDescriptionView : Node
{
    /// <summary>
    /// One picture variant as Show found it: Evolved and Special pick the asset, and Enabled
    /// decides whether SetCurrentImege accepts it. The values are fixed at creation, so a change in
    /// the album appears only after the next Show, which rebuilds the list.
    /// </summary>
    public sealed class DisplayImageInfo
    {
        public bool Enabled { get; init; }
        public bool Evolved { get; init; }
        public bool Special { get; init; }
        public string Comment { get; init; } = "";
    }

    /// <summary>
    /// Index 0 to 3 means default, evolved, special, evolved and special; Show fills
    /// _displayImageInfo in the same order.
    /// </summary>
    static readonly string[] s_variantNames = ["通常", "才能開花", "スペシャル", "開花スペシャル"];

    readonly Window _window = new("カード詳細", WindowSize.XL);
    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "Image");
    readonly Node _storyArea = new("StoryArea");
    readonly Label _chapterName = Ui.Text(TextStyle.Strong, name: "ChapterName").OneLine(ellipsis: true);
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping().ShrinksTo(TextStyle.Caption);
    readonly Label _comment = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Comment").Wrapping().ShrinksTo(TextStyle.Caption);
    readonly KitButton[] _voiceButtons = [.. Enumerable.Range(1, 3).Select(i => Ui.Button("ボイス" + i, ButtonKind.Secondary, 150, Sizes.ButtonSmall))];
    /// <summary>
    /// Shows the copies held, capped at MaxCardCount. The number still missing goes to
    /// _specialLockText.
    /// </summary>
    readonly Label _remainingCountToSpecialText = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "Held").OneLine();
    readonly ChipToggle[] _imageChangeOffButtons = [.. s_variantNames.Select(n => new ChipToggle(n, 124, 34, small: true))];
    readonly Label[] _imageChangeLockObjects = [.. s_variantNames.Select(n => Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Center, "Lock:" + n).Middle())];
    readonly Node _specialImageChangeButtonLockObject = new("SpecialLock");
    readonly Label _specialLockText = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Center, "SpecialLockText").Middle();
    readonly List<DisplayImageInfo> _displayImageInfo = new(4);
    /// <summary>
    /// One slot per voice button, replaced by Show. The click handlers look the slot up at click
    /// time, so they are attached once and still play the voice of the card shown now.
    /// </summary>
    readonly Action<IAudioAsset>[] _voiceActions = new Action<IAudioAsset>[3];
    DisplayImageInfo? _currentDisplayImageInfo;
    Chapter? _chapter;
    int _cardId;

    public CardDescriptionView() : base("CardDescriptionView")
    {
        this.Fill();
        // No click handler is attached here, so closing the page is up to the code that holds the
        // view.
        CloseButton = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back };
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _window.Add(CloseButton.At(1, 1, -14, -10));
        var body = _window.Body;
        var picture = body.AddChild(new SoundingButton("Picture"));
        picture.Place(0, 0, 300, 420);
        picture.Add(_image.Fill());
        picture.OnClick.Add(ShowCardZoomView);
        var zoom = body.AddChild(new RoundIconButton("search", 40).OnGlass());
        zoom.Name = "Zoom";
        zoom.Place(300 - 40 - 8, 8, 40, 40);
        zoom.OnClick.Add(ShowCardZoomView);
        for (var i = 0; i < 4; i++)
        {
            // Copied for the lambda: the loop variable is shared by all passes and would read 4 at
            // every later click. The selectors stand in two columns, so index 3 lands at x 316 +
            // 132 = 448, y 42.
            var index = i;
            var selector = body.AddChild(_imageChangeOffButtons[i]);
            selector.Place(316 + i % 2 * 132, i / 2 * 42, 124, 34);
            // Going off raises the event too; only the selector that goes on chooses a picture.
            selector.OnValueChanged.Add(on => { if (on) OnClickedImageChangeButton(index); });
            // A lock stands in the selector's place and says what opens it; the selector's own name gives way under it.
            body.AddChild(LockMark("Lock", _imageChangeLockObjects[i])).Place(316 + i % 2 * 132, i / 2 * 42, 124, 34);
        }
        // One lock spans both special selectors in the second row: 124 + 8 + 124 = 256 wide.
        body.Add(_specialImageChangeButtonLockObject.Place(316, 42, 256, 34));
        _specialImageChangeButtonLockObject.Add(LockMark("Mark", _specialLockText).Fill());
        body.Add(Ui.Text(TextStyle.Caption, "所持枚数", TextTone.Secondary, TextAlign.Right).Place(600, 8, 90, 18), _remainingCountToSpecialText.Place(690, 2, 90, 28));
        body.Add(Ui.ItemFrame("Note", shadow: false).Place(316, 92, 464, 178), _description.Place(332, 100, 432, 86), _comment.Place(332, 192, 432, 74));
        body.Add(Ui.Heading("ボイス").Place(316, 280, 120, 20));
        for (var i = 0; i < 3; i++) body.Add(_voiceButtons[i].Place(316 + i * 158, 304, 150, Sizes.ButtonSmall));
        _storyArea.Place(316, 356, 464, 70);
        var read = Ui.Button("ストーリーへ", ButtonKind.Dark, 140, 36);
        read.OnClick.Add(OnClickChapterButton);
        _storyArea.Add(Ui.ItemFrame("Story").Fill(), Ui.Text(TextStyle.Caption, "関連ストーリー", TextTone.Accent).Place(16, 8, 200, 18), _chapterName.Place(16, 30, 290, 28), read.At(1, 0.5f, -16, 0));
        body.Add(_storyArea);
        for (var i = 0; i < 3; i++)
        {
            var slot = i;
            _voiceButtons[i].Sound = null;
            // The stored action ignores its argument and plays the voice code it captured, which
            // is why null can be passed.
            _voiceButtons[i].OnClick.Add(() => _voiceActions[slot]?.Invoke(null!));
        }
        Active = false;
    }

    /// <summary>
    /// The label has to be a direct child of the mark, because Show and LockText reach the mark
    /// through the label's Parent.
    /// </summary>
    static Node LockMark(string name, Label text) => new Node(name).Add(
        new Decoration("Face") { Radius = Box.Pill, Color = Palette.Disabled }.Fill(),
        Ui.Icon("lock", 14, Palette.InkSecondary).At(0, 0.5f, 16, 0),
        text.Fill(26, 0, 12, 0));

    public Button CloseButton { get; }
    /// <summary>Opens a full-size picture over the detail (the overlay's one zoom view, on its panel stack).</summary>
    public Action<string>? ZoomOpener { get; set; }
    public string HeldText => _remainingCountToSpecialText.Text;
    public bool SpecialLockShown => _specialImageChangeButtonLockObject.Active;
    public string SpecialLockText => _specialLockText.Text;
    public bool StoryShown => _storyArea.Active;
    public IReadOnlyList<KitButton> VoiceButtons => _voiceButtons;
    public IReadOnlyList<ChipToggle> Selectors => _imageChangeOffButtons;
    /// <summary>
    /// Empty while the mark is hidden. The check is needed because Show writes the level into every
    /// label, shown or not.
    /// </summary>
    public string LockText(int index) => _imageChangeLockObjects[index].Parent?.Active == true ? _imageChangeLockObjects[index].Text : "";
    public DisplayImageInfo? Current => _currentDisplayImageInfo;

    /// <summary>
    /// Copes with missing data: the master card is preferred, then the owned one, and with neither
    /// the texts are empty and the count is 0. The page is made active and the window opened only
    /// after everything is filled in.
    /// </summary>
    public void Show(ViewAlbum viewAlbum, GetCardDescriptionResponse response)
    {
        _image.Load(null);
        _chapter = response.Chapter;
        var card = viewAlbum.ViewCardMaster?.Card ?? viewAlbum.ViewCard?.Card;
        _description.Text = "<color=#ffdc26>カード説明：</color>" + (card?.Description ?? "");
        _storyArea.Active = _chapter != null;
        _chapterName.Text = _chapter?.Name ?? "";
        var held = Math.Min(viewAlbum.ViewCard?.UserCard?.Count ?? 0, ServerConsts.MaxCardCount);
        _remainingCountToSpecialText.Text = held + "枚";
        // Judged again at every showing: a limit break may have made the card special since the last one.
        var album = viewAlbum.UserAlbum;
        // A missing album matches neither pattern and so counts as locked.
        var specialLocked = album is not ({ Special: true } or { EvolvedAndSpecial: true });
        _specialImageChangeButtonLockObject.Active = specialLocked;
        // Copies still to go, held at zero from below: if five were required, two held would give
        // 3 and six held would give 0.
        _specialLockText.Text = "同カードをあと" + Math.Max(0, ServerConsts.RequireCardCountToBeSpecial - held) + "枚";
        // Picks the pictures, so it must be set before SetCurrentImege(0) below. Without a card
        // record the album's card id serves, and 0 stands for no id at all.
        _cardId = card?.Id ?? viewAlbum.UserAlbum?.CardId ?? 0;
        for (var i = 0; i < _voiceButtons.Length; i++)
        {
            // The slots are fixed at three: with two voices the third button is hidden, and a
            // fourth voice would get no button.
            _voiceButtons[i].Active = i < response.Voices.Count;
            if (i >= response.Voices.Count) continue;
            var voice = response.Voices[i];
            // A voice with no entry in the map gets the enum's default value, and its button is
            // pressable unless that value is Locked.
            var status = response.VoiceStatusMap.GetValueOrDefault(voice.Id);
            _voiceButtons[i].Interactable = status != Data.Records.CharacterRooms.PlayableVoiceStatus.Locked;
            // Captured for this slot alone; a voice without an asset code leaves the click without
            // effect.
            var code = voice.VoiceAsset;
            _voiceActions[i] = _ =>
            {
                if (code != null) CommonAudioPlayer.PlayVoiceAsync(AudioAssets.SharedInstance.Of(code), 1f);
            };
        }
        // Shared by both evolved variants. The extra comment goes on a line of its own, and only
        // when the album's UsagePtMax is set and the card has such a text.
        var evolvedComment = (card?.EvolvedComment ?? "") + (album?.UsagePtMax == true && card?.UsagePtMaxComment is { } max ? "\n" + max : "");
        _displayImageInfo.Clear();
        // The default picture is enabled without condition, so SetCurrentImege(0) at the end
        // cannot be refused and the previous card's variant never stays current.
        _displayImageInfo.Add(new DisplayImageInfo { Enabled = true, Comment = card?.DefaultComment ?? "" });
        _displayImageInfo.Add(new DisplayImageInfo { Enabled = album?.Evolved == true, Evolved = true, Comment = evolvedComment });
        _displayImageInfo.Add(new DisplayImageInfo { Enabled = album?.Special == true, Special = true, Comment = card?.DefaultComment ?? "" });
        _displayImageInfo.Add(new DisplayImageInfo { Enabled = album?.EvolvedAndSpecial == true, Evolved = true, Special = true, Comment = evolvedComment });
        for (var k = 0; k < 4; k++)
        {
            _imageChangeOffButtons[k].Interactable = _displayImageInfo[k].Enabled;
            // A closed picture shows one lock, not two: while the wide special lock is up, marks 2
            // and 3 stay hidden. If Special is set but EvolvedAndSpecial is not, the wide lock
            // goes, picture 2 is open and mark 3 shows the level.
            var hidden = _displayImageInfo[k].Enabled || (k >= 2 && specialLocked);
            _imageChangeLockObjects[k].Parent!.Active = !hidden;
            _imageChangeLockObjects[k].Text = "Lv." + response.EvolvedLevel;
            _imageChangeOffButtons[k].Text = _displayImageInfo[k].Enabled ? s_variantNames[k] : "";
        }
        SetCurrentImege(0);
        Active = true;
        _window.Open();
    }

    /// <summary>
    /// Refuses an index outside the list or a variant that is not enabled, leaving picture, comment
    /// and selectors as they were. Before the first Show the list is empty, so every index is
    /// refused.
    /// </summary>
    public void SetCurrentImege(int index)
    {
        if (index < 0 || index >= _displayImageInfo.Count || !_displayImageInfo[index].Enabled) return;
        var info = _currentDisplayImageInfo = _displayImageInfo[index];
        _image.Load(Card.GetHalfsizeFrameImageAsset(_cardId, info.Evolved, info.Special));
        _comment.Text = info.Comment;
        // Set without notifying, since switching a selector on would otherwise run
        // OnClickedImageChangeButton, play the tap sound and come back here.
        for (var k = 0; k < 4; k++) _imageChangeOffButtons[k].SetIsOnWithoutNotify(k == index);
    }

    public void OnClickedImageChangeButton(int index)
    {
        CommonAudioPlayer.PlaySE("tap");
        SetCurrentImege(index);
    }

    /// <summary>
    /// Asks for the full-size, frameless asset with the same flags as the picture on the page.
    /// Nothing happens before a variant has been selected or while no ZoomOpener is set.
    /// </summary>
    public void ShowCardZoomView()
    {
        if (_currentDisplayImageInfo is not { } info) return;
        ZoomOpener?.Invoke(Card.GetFullsizeNoFrameImageAsset(_cardId, info.Evolved, info.Special));
    }

    public void OnClickChapterButton()
    {
        // Held in a local so that the answer to the dialog leads to the chapter that was asked
        // about, even if Show has replaced _chapter meanwhile.
        if (_chapter is not { } chapter) return;
        ModalDialog.ShowYesNo("確認", "ストーリー画面に移動しますか？", yes =>
        {
            if (!yes) return;
            var view = new ViewParameters { ChapterId = chapter.Id, ChapterName = chapter.Name, StoryFilterType = 4 };
            // A type other than 1 or 2 sets neither field, so both keep the values ViewParameters
            // starts with.
            if (chapter.StoryTypeId == 2) (view.StoryType, view.TopCategory) = (StoryType.Sub, TopCategory.Sub);
            else if (chapter.StoryTypeId == 1) (view.StoryType, view.TopCategory) = (StoryType.Main, TopCategory.Main);
            AppApplication.SwitchController(typeof(StoryIndexController), StoryIndexController.GenerateParameter(ViewType.StoryList, view, typeof(CardController)),
                null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        });
    }
}

/// <summary>The card's full-size picture over everything; a tap or its close button puts it away.</summary>
public sealed class CardZoomView : Node
{
    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "Image");

    public CardZoomView() : base("CardZoomView")
    {
        this.Fill();
        // The scrim and the picture are children of this one button, so a tap on the picture
        // closes the view just as a tap beside it does.
        var catcher = AddChild(new SoundingButton("Catch").Sounding(ButtonSounds.Back));
        catcher.Fill();
        catcher.Add(Ui.Scrim(0.85f), _image.Fill(40, 20, 40, 20));
        catcher.OnClick.Add(Hide);
        CloseButton = new RoundIconButton("close", 44).Sounding(ButtonSounds.Back);
        CloseButton.OnClick.Add(Hide);
        Add(CloseButton.At(1, 1, -24, -20));
        Active = false;
    }

    public Button CloseButton { get; }

    /// <summary>The panel the view stands in when a screen keeps it on its stack (so that the back key closes it first).</summary>
    public Panel? Panel { get; set; }

    /// <summary>
    /// The asset asked for, loaded or not; ImageLoaded tells whether it has arrived. Null while the
    /// view is hidden, even though the loader may still hold a code.
    /// </summary>
    public string? Shown => Active ? _image.AssetCode : null;

    public bool ImageLoaded => _image.IsLoaded;

    public void Show(int cardId, bool evoled, bool special) => Show(Card.GetFullsizeNoFrameImageAsset(cardId, evoled, special));

    /// <summary>Shows a full-size picture by its asset code.</summary>
    public void Show(string imageAsset)
    {
        _image.Load(imageAsset);
        Active = true;
    }

    public void Hide()
    {
        // A second call on a hidden view does nothing, so the stack is not asked to close twice.
        if (!Active) return;
        // With an open panel on a stack, the stack does the closing and Active is left alone here;
        // otherwise the view just switches itself off.
        if (Panel is { IsOpen: true, Stack: { } stack } panel)
        {
            stack.Close(panel);
            return;
        }
        Active = false;
    }
}
