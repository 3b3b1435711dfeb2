using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Records;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>
/// Presents a change report over the current screen in one fixed order: the evolutions, the level-ups (when the opener
/// asks), the evolution bonus items, the list of cards whose amount changed, the cleared achievements, and last the
/// opener's completion, once. Every reward path runs its report through here.
/// </summary>
public sealed class CardModificationAnimationSubController : AppSceneSubController
{
    readonly CardModificationView _compositeResultView = new();
    bool _levelUpAnimetionEnabled;

    public CardModificationAnimationSubController() : base("CardModificationAnimation")
    {
        Add(new Canvas("CardModificationAnimation") { Depth = 21 }.Add(_compositeResultView));
        _compositeResultView.Active = false;
    }

    public static new string SceneName => "CardModificationAnimation";

    public UserModification? Result { get; private set; }

    public Action? Completion { get; private set; }

    public CardModificationView CompositeResultView => _compositeResultView;

    /// <summary>The sequence's parameter: the report, whether to play the level-ups, and what runs once it has ended.</summary>
    public static ControllerParameter GenerateParameter(UserModification? result, bool levelUpAnimetionEnabled, Action? completion) =>
        new() { ["result"] = result, ["level_up_animetion_enabled"] = levelUpAnimetionEnabled, ["completion"] = completion };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        Result = parameter.GetValueOrDefault("result") as UserModification ?? new UserModification();
        _levelUpAnimetionEnabled = parameter.GetValueOrDefault("level_up_animetion_enabled") is true;
        Completion = parameter.GetValueOrDefault("completion") as Action;
        completion(ControllerTransitionStatus.Completed);
    }

    // The first overlay is added a frame on: one screen's activation runs at a time, and this one is still finishing.
    protected override void onAppear() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        yield return null;
        Evolution();
    }

    void Evolution()
    {
        if (CardEvolutionAnimationController.TryGenerateParameter(Result!.CardDiffs, LevelUp, out var parameter))
            AppApplication.AddSubController<CardEvolutionAnimationController>(parameter, null);
        else LevelUp();
    }

    void LevelUp()
    {
        if (!IsAlive) return;
        if (_levelUpAnimetionEnabled && CardLevelUpAnimationController.TryGenerateParameter(Result!.CardDiffs, BonusItems, out var parameter))
            AppApplication.AddSubController<CardLevelUpAnimationController>(parameter, null);
        else BonusItems();
    }

    void BonusItems()
    {
        if (!IsAlive) return;
        Result!.ShowEvolutionBonusItems(AmountList);
    }

    void AmountList()
    {
        if (!IsAlive) return;
        _compositeResultView.Show(Result!, Achievements);
    }

    void Achievements()
    {
        if (!IsAlive) return;
        var list = Result!.ClearAchievements?.OfType<ClearAchievement>().ToList();
        if (ClearAchievementsAnimationController.TryGenerateParameter(list, Finish, out var parameter))
            AppApplication.AddSubController<ClearAchievementsAnimationController>(parameter, null);
        else Finish();
    }

    void Finish()
    {
        var once = Completion;
        Completion = null;
        once?.Invoke();
        if (IsAlive) AppApplication.RemoveController(this);
    }

    /// <summary>Back closes the amount list when it is up; before that there is nothing to close.</summary>
    public override void OnClickedBackButton()
    {
        if (!_compositeResultView.Active) return;
        _compositeResultView.OnClickedCloseButton();
    }
}

/// <summary>The window that lists the cards whose owned amount changed, shown once every item's effect has loaded.</summary>
public sealed class CardModificationView : Node
{
    readonly ColumnLayout _content;
    readonly Window _window;
    readonly List<CardModificationItem> _items = [];
    Action? _completion;

    public CardModificationView() : base("CardModificationView")
    {
        this.Fill();
        var list = Ui.List(560, 262, out _content, Space.S);
        var close = Ui.PrimaryButton("OK");
        close.OnClick.Add(OnClickedCloseButton);
        _window = Ui.Window("獲得カード", WindowSize.M, Ui.Column(Space.L, list, close));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
    }

    public IReadOnlyList<CardModificationItem> Items => _items;

    public Window Window => _window;

    /// <summary>Whether the window has opened (it waits for the items' effects).</summary>
    public bool Opened { get; private set; }

    public void Show(UserModification modification, Action? completion)
    {
        var diffs = modification.GetCompositeDiffs();
        if (diffs.Count == 0)
        {
            Active = false;
            completion?.Invoke();
            return;
        }
        Active = true;
        _completion = completion;
        foreach (var diff in diffs)
        {
            var item = _content.AddChild(new CardModificationItem());
            item.Show(diff);
            _items.Add(item);
        }
        // The window stays in the tree, unseen, so that the items' effects load; it opens once they have.
        _window.GroupAlpha = 0;
        _window.Active = true;
        StartRoutine(OpenWhenLoaded());
    }

    IEnumerator OpenWhenLoaded()
    {
        while (_items.Any(i => !i.LoadedAsset)) yield return null;
        yield return Wait.Seconds(0.1);
        Opened = true;
        _window.Open();
    }

    /// <summary>Closes the list and calls its completion, once however often it is asked.</summary>
    public void OnClickedCloseButton()
    {
        Active = false;
        Opened = false;
        foreach (var child in _content.Children.ToList()) child.Destroy();
        _items.Clear();
        var once = _completion;
        _completion = null;
        once?.Invoke();
    }
}

/// <summary>One card of the amount list: its icon, names, level and limit breaks before and after.</summary>
public sealed class CardModificationItem : Node
{
    readonly AsyncTextureLoader _card = new(TextureFit.Contain, "Card");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _nickName = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "NickName").OneLine(ellipsis: true);
    readonly Label _prevLevel = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right, "PrevLevel").OneLine();
    readonly Label _newLevel = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "NewLevel").OneLine();
    readonly Label _prevCount = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right, "PrevCount").OneLine();
    readonly Label _newCount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "NewCount").OneLine();
    bool _loadingLevelUpAnimation;

    public CardModificationItem() : base("CardModificationItem")
    {
        this.Sized(540, 92);
        Add(Ui.ItemFrame().Fill());
        Add(_card.Place(10, 6, 80, 80));
        Add(_nickName.Place(104, 12, 250, 18), _name.Place(104, 32, 250, 28));
        Add(Ui.Text(TextStyle.Caption, "レベル", TextTone.Secondary).Place(104, 62, 48, 18));
        Add(_prevLevel.Place(150, 60, 56, 22), Ui.Text(TextStyle.Label, "→", TextTone.Accent, TextAlign.Center).Place(206, 60, 20, 22), _newLevel.Place(226, 58, 70, 24));
        Add(Ui.Text(TextStyle.Caption, "限界突破", TextTone.Secondary).Place(364, 36, 64, 18));
        Add(_prevCount.Place(364, 58, 40, 22), Ui.Text(TextStyle.Label, "→", TextTone.Accent, TextAlign.Center).Place(404, 58, 20, 22), _newCount.Place(424, 56, 50, 24));
    }

    public bool LoadedAsset => !_loadingLevelUpAnimation;

    /// <summary>The level-up badge over the icon, when the level rose.</summary>
    public PackedAnimationView? Effect { get; private set; }

    public string CardName => _name.Text;

    public string Levels => _prevLevel.Text + "→" + _newLevel.Text;

    public void Show(CardDiff diff)
    {
        var id = diff.UserCard?.CardId ?? diff.Card?.Id ?? 0;
        _card.Load(Card.GetSquareFrameImageAsset(id, diff.PreviousEvolved, diff.NewSpecial));
        _name.Text = diff.Card?.MainName ?? "";
        _nickName.Text = diff.Card?.SubName ?? "";
        _prevLevel.Text = Dec(diff.PreviousLevel) + "/" + Dec(diff.PreviousMaxLevel);
        _newLevel.Text = Dec(diff.NewLevel) + "/" + Dec(diff.NewMaxLevel);
        _prevCount.Text = Dec(diff.PreviousLimitBrokenCount);
        _newCount.Text = Dec(diff.NewLimitBrokenCount);
        if (diff.NewLevel == diff.PreviousLevel) return;
        _loadingLevelUpAnimation = true;
        Effect = AddChild(PackedAnimationView.Bundle("compositelevelup", () => new Node("NoEffect")));
        // Low enough in the row that the badge's pop stays inside the list's clip on the first row.
        Effect.Place(436, 12, 96, 34);
        StartRoutine(WaitEffect());
    }

    IEnumerator WaitEffect()
    {
        while (Effect is { Animation: null, UsesFallback: false }) yield return null;
        _loadingLevelUpAnimation = false;
    }

    static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
