/*
 * Lets the player look through trophies and see what each one needs. Show sends one request, keeps
 * the answer in _viweTitles and goes on to Open, which fills the grid before it puts the panel on
 * the stack; later calls go straight to Open. SetTitleIcons builds an icon for each trophy of a
 * page and chooses the first, and a tap on another moves the choice through OnClickedIcon. Both
 * end in SetInfomation, which fills the side column. _selectedItem ties the steps together: it is
 * the icon that carries the gold frame while the window is open.
 */
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using AchievementApi = Sorvell.Protocol.Achievements;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// The trophy (title) window: the first page of trophy icons and, for the chosen one, its name, its effect and the
/// achievement that opens it or raises it. The list is asked for once a visit.
/// </summary>
public sealed class TitleListView : Node
{
    /// <summary>
    /// Three rows of the grid's five columns: three 84-high icons with two gaps of 12 take 276, the
    /// height the grid is given below.
    /// </summary>
    public const int PageItemLimit = 15;
    const float W = 780;
    const float H = 470;

    readonly Node _listViewMain = new GridLayout(new System.Numerics.Vector2(84, 84), new System.Numerics.Vector2(12, 12), 5, "Icons");
    readonly Label _titleName = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "TitleName").OneLine(ellipsis: true);
    readonly Label _titleEffect = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "TitleEffect").Wrapping();
    readonly Label _achievementName = Ui.Text(TextStyle.Label, "", TextTone.Accent, name: "NextAchievement").Wrapping();
    /// <summary>
    /// Shares its place in the side column with _lockedMissionIcon, so the two must not be on
    /// together; SetInfomation keeps to that.
    /// </summary>
    readonly Node _lockedTitleIcon = new("LockedTitle");
    readonly Node _lockedMissionIcon = new("LockedMission");
    readonly RoundIconButton _close = new RoundIconButton("close", 44).Sounding(ButtonSounds.Back);
    readonly Panel _panel;
    /// <summary>
    /// Null until the server has answered. An empty list counts as an answer, so a player without
    /// trophies does not cause another request.
    /// </summary>
    List<ViewTrophy>? _viweTitles;
    TitleListItem? _selectedItem;

    public TitleListView() : base("TitleListView")
    {
        Fill();
        Active = false;
        // Centred on a 1136 by 640 screen, then 20 lower: x is (1136 - 780) / 2 = 178 and y is
        // (640 - 470) / 2 + 20 = 105.
        var window = new Node("Window").Place((1136 - W) / 2, (640 - H) / 2 + 20, W, H);
        var info = new Node("Information").Place(500, 70, 256, 370);
        info.Add(Ui.ItemFrame("InfoFrame", shadow: false).Fill(), _titleName.Place(16, 16, 224, 30), Ui.Divider(224).Place(16, 52, 224, 1),
            _titleEffect.Place(16, 62, 224, 120), _achievementName.Place(16, 200, 224, 90),
            Lock(_lockedTitleIcon, "称号は未獲得です").Place(16, 300, 224, 52), Lock(_lockedMissionIcon, "課題はまだ挑戦できません").Place(16, 300, 224, 52));
        window.Add(Ui.GoldPanel().Fill(), new IconView("crest", Palette.Gold, 26).Place(24, 20, 26, 26),
            Ui.Text(TextStyle.Title, "称号一覧", TextTone.Ink).Place(60, 14, 300, 36), _close.Place(W - 60, 14, 44, 44),
            _listViewMain.Place(24, 70, 456, 276), info);
        Add(new Box("Scrim") { Color = Palette.Night.WithAlpha(0.55f) }.Fill(), window);
        _panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close, Closed = OnClosed };
    }

    public IReadOnlyList<TitleListItem> Icons => [.. _listViewMain.Children.OfType<TitleListItem>().Where(i => i.IsAlive)];

    public TitleListItem? SelectedItem => _selectedItem;

    public string TitleNameText => _titleName.Text;

    public string AchievementNameText => _achievementName.Text;

    public bool LockedTitleShown => _lockedTitleIcon.Active;

    public bool LockedMissionShown => _lockedMissionIcon.Active;

    public Panel Panel => _panel;

    /// <summary>
    /// Fills the given node and hands the same node back, so the caller can place it in one
    /// expression while the field still refers to it.
    /// </summary>
    static Node Lock(Node node, string text)
    {
        node.Add(new Decoration("Plate") { Radius = Sizes.PanelRadius, Color = Palette.Mist }.Fill(),
            new IconView("lock", Palette.Violet, 22).Place(12, 15, 22, 22), Ui.Text(TextStyle.Caption, text, TextTone.Secondary).Middle().Place(42, 0, 176, 52));
        return node;
    }

    /// <summary>Opens the window, asking for the trophies the first time.</summary>
    public void Show(AppSceneController screen)
    {
        if (_viweTitles != null)
        {
            Open(screen);
            return;
        }
        screen.CommunicateServer<AchievementApi.GetTrophiesResponse>(new AchievementApi.GetTrophiesRequest(), response =>
        {
            // Kept before Open runs, because SetTitleIcons reads the list from this field.
            _viweTitles = response.ViewTrophies;
            Open(screen);
        });
    }

    void Open(AppSceneController screen)
    {
        // Rebuilding at each opening chooses the first trophy again and brings back the frame that
        // OnClosed took off.
        SetTitleIcons(0);
        screen.Panels.Open(_panel);
        CommonAudioPlayer.PlaySE("alert");
    }

    /// <summary>
    /// Pages count from 0. With 20 trophies, page 1 runs from 15 to min(20, 30) = 20 and shows five
    /// icons; page 2 would start at 30, past the end, so the grid stays empty and the side column
    /// is cleared.
    /// </summary>
    public void SetTitleIcons(int page)
    {
        foreach (var child in _listViewMain.Children.ToList())
            child.Destroy();
        // The icon it referred to has just been destroyed.
        _selectedItem = null;
        var titles = _viweTitles ?? [];
        var end = Math.Min(titles.Count, page * PageItemLimit + PageItemLimit);
        for (var i = page * PageItemLimit; i < end; i++)
        {
            // Declared inside the loop, so each click action captures its own icon and trophy.
            var item = _listViewMain.AddChild(new TitleListItem());
            var trophy = titles[i];
            item.Show(trophy, () => OnClickedIcon(item, trophy));
            if (i == page * PageItemLimit)
            {
                item.SetFrame(true);
                _selectedItem = item;
                SetInfomation(trophy);
            }
        }
        if (end <= page * PageItemLimit)
            SetInfomation(null);
    }

    void OnClickedIcon(TitleListItem item, ViewTrophy trophy)
    {
        // The old frame goes off before the new one comes on. A tap on the icon already chosen
        // therefore leaves it framed; the other way round it would lose its frame.
        _selectedItem?.SetFrame(false);
        SetInfomation(trophy);
        item.SetFrame(true);
        _selectedItem = item;
        CommonAudioPlayer.PlaySE("tap");
    }

    /// <summary>
    /// Null clears the texts and hides both notes, since a property pattern does not match null. An
    /// open trophy shows neither note; a closed one shows the title note when its next achievement
    /// is open and the mission note when it is not.
    /// </summary>
    public void SetInfomation(ViewTrophy? trophy)
    {
        _achievementName.Text = trophy?.NextAchievementName is { } next ? (trophy.IsTrophyOpen ? "LvUP課題：" : "課題内容：") + next : "";
        _titleName.Text = trophy?.Trophy?.Name ?? "";
        _titleEffect.Text = trophy?.Trophy?.Description ?? "";
        _lockedMissionIcon.Active = trophy is { IsTrophyOpen: false, IsNextAchievementOpen: false };
        _lockedTitleIcon.Active = trophy is { IsTrophyOpen: false, IsNextAchievementOpen: true };
    }

    public void OnClickedCloseButton()
    {
        if (_panel.IsTop)
            _panel.Stack!.Back();
    }

    /// <summary>
    /// Takes off only the frame; the icons and the loaded list stay until the next opening.
    /// </summary>
    void OnClosed() => _selectedItem?.SetFrame(false);
}

/// <summary>One trophy icon of the window, framed while chosen.</summary>
public sealed class TitleListItem : Button
{
    readonly Node _frameOn = new Decoration("FrameOn") { Radius = Sizes.PanelRadius, Color = Palette.Paper, BorderWidth = 3, BorderColor = Palette.Gold, Shadows = Shadows.Button };
    readonly Node _frameOff = new Decoration("FrameOff") { Radius = Sizes.PanelRadius, Color = Palette.Paper, BorderWidth = 1, BorderColor = Palette.CellEdge };
    readonly AsyncTextureLoader _titleImage = new(TextureFit.Contain, "TitleImage");
    readonly Node _dim = new Decoration("Locked") { Radius = Sizes.PanelRadius, Color = Palette.Night.WithAlpha(0.45f) };
    Action? _onClick;

    public TitleListItem() : base("TitleListItem")
    {
        this.Sized(84, 84);
        Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill(), _frameOff.Fill(), _frameOn.Fill(), _titleImage.Fill(8, 8, 8, 8), _dim.Fill());
        SetFrame(false);
        OnClick.Add(OnClickIcon);
    }

    public ViewTrophy? Trophy { get; private set; }

    public bool Framed => _frameOn.Active;

    public void Show(ViewTrophy trophy, Action onClick)
    {
        Trophy = trophy;
        // Read at the moment of the click by OnClickIcon, which is registered once in the
        // constructor, so another Show replaces the action instead of adding a second.
        _onClick = onClick;
        _titleImage.Load(trophy.IconAsset);
        _dim.Active = !trophy.IsTrophyOpen;
    }

    public void OnClickIcon() => _onClick?.Invoke();

    /// <summary>
    /// Keeps exactly one of the two frames on, which is why Framed can read _frameOn alone.
    /// </summary>
    public void SetFrame(bool on)
    {
        _frameOn.Active = on;
        _frameOff.Active = !on;
    }
}
