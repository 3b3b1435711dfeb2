/*
 * Lets the player choose how a card list is sorted and filtered. The controller takes the list's
 * ViewCards.Collection from its parameter, resets the collection's temporary state, has the view
 * build its chips from that state, and opens the window after a short wait. Chip changes are
 * written straight into the temporary sort status, which controller and view share through the
 * collection. The decision button commits that status and then runs the caller's callback; closing
 * or going back skips both. The temporary state must be set up before the view is initialized,
 * because the chips read it.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Tasks;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The sort and filter popup of every card list: it edits the list's temporary state and, on the decision, commits it
/// and calls the list back. Closing it commits nothing; the next opening starts from the committed state again.
/// </summary>
public sealed class CardSortSubController : AppSceneSubController
{
    readonly CardSortView _cardSortView = new();
    ViewCards.Collection? _viewCards;
    Action? _submit;
    /// <summary>
    /// Kept so that going back can stop an opening that is still waiting.
    /// </summary>
    AsyncTask? _popup;

    public CardSortSubController() : base("CardSort")
    {
        Add(new Canvas("CardSort") { Depth = 19 }.Add(new Node("Root").Fill().Add(Ui.Curtain(), _cardSortView.Fill())));
        _cardSortView.Submit.OnClick.Add(OnClickedSubmitButton);
        _cardSortView.Close.OnClick.Add(OnClickedCloseButton);
    }

    public static new string SceneName => "CardSort";

    public CardSortView View => _cardSortView;

    /// <summary>The popup over <paramref name="viewCardsCollection"/>; the stored order only where the list has one.</summary>
    public static ControllerParameter GenerateParameter(ViewCards.Collection viewCardsCollection, bool useStoredAt, List<int>? advantageAbilityIds, Action? callback) =>
        new() { ["view_cards"] = viewCardsCollection, ["use_stored_at"] = useStoredAt, ["advantage_ability_ids"] = advantageAbilityIds, ["callback"] = callback };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Without a collection there is nothing to edit, so the transition is canceled before any
        // field is set. The other parameters are optional: a missing flag counts as false, a
        // missing ability list as empty, and a missing callback as no call.
        if (parameter?.GetValueOrDefault("view_cards") is not ViewCards.Collection collection)
        {
            completion(ControllerTransitionStatus.Canceled);
            return;
        }
        _viewCards = collection;
        var useStoredAt = parameter.GetValueOrDefault("use_stored_at") is true;
        var abilities = parameter.GetValueOrDefault("advantage_ability_ids") as List<int> ?? [];
        collection.InitializeTemporary();
        _submit = parameter.GetValueOrDefault("callback") as Action;
        _cardSortView.Initialize(collection, useStoredAt, abilities);
        // Initialize leaves the window inactive, and this chain opens it after the wait. The
        // transition is reported as completed without waiting for that.
        _popup = ActionChainManager.Create().Wait(0.1f).Add(_cardSortView.Popup).Execute();
        completion(ControllerTransitionStatus.Completed);
    }

    public void OnClickedSubmitButton()
    {
        // Commit comes before the callback, so a callback that reloads the list reads the new
        // order and filters.
        _viewCards?.Commit();
        _submit?.Invoke();
        AppApplication.RemoveController(this);
    }

    public void OnClickedCloseButton() => OnClickedBackButton();

    public override void OnClickedBackButton()
    {
        // Stopping the chain first keeps a pending Popup from opening a window whose controller is
        // being removed.
        _popup?.Stop();
        AppApplication.RemoveController(this);
    }
}

/// <summary>The popup's window: the sort keys (one at a time) and the year, rarity, quest-skill and ability filters.</summary>
public sealed class CardSortView : Node
{
    const float Left = 0;
    readonly Window _popupWindow = new("並び替え・絞り込み", WindowSize.XL);
    readonly ToggleGroup _sortToggleGroup = new() { AllowSwitchOff = false };
    readonly RowLayout _sortGroup = Grid(), _sortGroup2 = Grid(), _yearTypeGroup = Grid(), _rareTypeGroup = Grid(), _skillTypeGroup = Grid(), _abilityTypeGroup = Grid();
    readonly Node _abilityTypeArea = new("AbilityArea");
    ViewCards.Collection? _viewCardsCollection;
    /// <summary>
    /// False until Initialize has finished, which keeps Sound quiet up to then.
    /// </summary>
    bool _mayBePlaySE;

    public CardSortView() : base("CardSortView")
    {
        Add(_popupWindow.At(0.5f, 0.5f));
        var body = _popupWindow.Body;
        body.Add(Ui.Heading("並び替え").Place(Left, 0, 200, 20), _sortGroup.Place(Left, 24, 794, 40), _sortGroup2.Place(Left, 70, 794, 40));
        body.Add(Ui.Heading("学年").Place(Left, 126, 200, 20), _yearTypeGroup.Place(Left, 150, 380, 40));
        _abilityTypeArea.Place(400, 126, 394, 64);
        _abilityTypeArea.Add(Ui.Heading("有利属性アビリティ").Place(0, 0, 300, 20), _abilityTypeGroup.Place(0, 24, 394, 40));
        body.Add(_abilityTypeArea);
        body.Add(Ui.Heading("レア度").Place(Left, 206, 200, 20), _rareTypeGroup.Place(Left, 230, 794, 40));
        body.Add(Ui.Heading("解決スキル").Place(Left, 286, 200, 20), _skillTypeGroup.Place(Left, 310, 794, 40));
        Close = Ui.SecondaryButton("閉じる");
        Close.Sound = ButtonSounds.Back;
        Submit = Ui.PrimaryButton("決定");
        Submit.Sound = ButtonSounds.Ok;
        body.Add(Close.At(0.5f, 0, -110, 0), Submit.At(0.5f, 0, 110, 0));
        _popupWindow.Active = false;
    }

    public KitButton Close { get; }
    public KitButton Submit { get; }
    public bool WindowShown => _popupWindow.Active;
    public IEnumerable<ChipToggle> SortToggles => _sortGroup.Children.Concat(_sortGroup2.Children).OfType<ChipToggle>();
    public bool AbilityShown => _abilityTypeArea.Active;

    static RowLayout Grid() => new(Space.S) { CrossAlign = Align.Center, Justify = Align.Start };

    /// <summary>
    /// The range takes each key whose value lies from レア度順 to 解決スキル順, so a key inserted between
    /// them in the enum becomes valid without an edit here. 取得順 is accepted by name, 保存順 depends on
    /// the caller's flag, and other values are refused.
    /// </summary>
    public static bool IsValidSortType(ViewCard.CardSortType type, bool useStoredAt) => type switch
    {
        >= ViewCard.CardSortType.レア度順 and <= ViewCard.CardSortType.解決スキル順 or ViewCard.CardSortType.取得順 => true,
        ViewCard.CardSortType.保存順 => useStoredAt,
        _ => false,
    };

    /// <summary>
    /// Builds the chips from the temporary status. They are appended to the rows and nothing is
    /// cleared first, so a view expects a single call.
    /// </summary>
    public void Initialize(ViewCards.Collection collection, bool useStoredAt, List<int> abilityIds)
    {
        _viewCardsCollection = collection;
        var temporary = collection.TemporarySortStatus;
        var keys = Enum.GetValues<ViewCard.CardSortType>().Where(k => IsValidSortType(k, useStoredAt)).ToList();
        for (var i = 0; i < keys.Count; i++)
        {
            // The lambda below must keep its own key, and i is shared by all passes, hence a local
            // for each pass.
            var key = keys[i];
            // The first four valid keys go on the first row and the rest on the second; seven keys
            // would split into indexes 0 to 3 and 4 to 6. Both rows join one toggle group, so the
            // choice is exclusive across them.
            var toggle = (i < 4 ? _sortGroup : _sortGroup2).AddChild(new ChipToggle(key.ToString(), 188));
            toggle.Group = _sortToggleGroup;
            // Set before the listener is added, so marking the present key neither sounds nor
            // writes back to the status.
            toggle.IsOn = temporary.SortType == key;
            toggle.OnValueChanged.Add(on => OnChangedSortToggle(key, on));
        }
        foreach (var year in new[] { YearType.First, YearType.Second, YearType.Third })
            Filter(_yearTypeGroup, year.ToLabel(), temporary.FilterYearTypes.Contains(year), on => OnChangedYearTypeFilterToggle(year, on), 116);
        foreach (var rare in Enum.GetValues<RareType>())
            Filter(_rareTypeGroup, rare.ToLabel(), temporary.FilterRareTypes.Contains(rare), on => OnChangedRareTypeFilterToggle(rare, on), 118);
        foreach (var skill in Enum.GetValues<PassiveSkillType>())
            Filter(_skillTypeGroup, skill.ToLabel(), temporary.FilterSkillTypes.Contains(skill), on => OnChangedSkillTypeFilterToggle(skill, on), 92, small: true);
        // The ids themselves are not read here: an empty list hides the whole ability area, and
        // any other list shows the same three chips.
        _abilityTypeArea.Active = abilityIds.Count > 0;
        if (abilityIds.Count > 0)
            for (var count = 0; count <= 2; count++)
            {
                // The lambda needs a copy for each pass, since count has reached 3 by the time a
                // chip is pressed. The labels come out as なし for 0, 20%UP for 1 and 40%UP for 2.
                var n = count;
                Filter(_abilityTypeGroup, n == 0 ? "なし" : (n * 20).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%UP",
                    temporary.FilterAbilityCounts.Contains(n), on => OnChangedAbilityCountsFilterToggle(n, on), 116);
            }
        _popupWindow.Active = false;
        Active = true;
        _mayBePlaySE = true;
    }

    static void Filter(RowLayout grid, string label, bool on, Action<bool> changed, float width, bool small = false)
    {
        var toggle = grid.AddChild(new ChipToggle(label, width, 40, small));
        toggle.IsOn = on;
        toggle.OnValueChanged.Add(changed);
    }

    public void Popup() => _popupWindow.Open();

    void Sound(bool on)
    {
        if (_mayBePlaySE) CommonAudioPlayer.PlaySE(on ? "tap" : "back");
    }

    /// <summary>
    /// Valid after Initialize; before that the collection is null and the access throws.
    /// </summary>
    ViewCards.SortStatus Temporary => _viewCardsCollection!.TemporarySortStatus;

    public void OnChangedSortToggle(ViewCard.CardSortType type, bool on)
    {
        // Choosing a key switches the old one off, and that event is dropped. The new key's event
        // alone sets SortType, whichever of the two comes first.
        if (!on) return;
        Sound(true);
        Temporary.SortType = type;
    }

    public void OnChangedYearTypeFilterToggle(YearType value, bool on) => Change(Temporary.FilterYearTypes, value, on);
    public void OnChangedRareTypeFilterToggle(RareType value, bool on) => Change(Temporary.FilterRareTypes, value, on);
    public void OnChangedSkillTypeFilterToggle(PassiveSkillType value, bool on) => Change(Temporary.FilterSkillTypes, value, on);
    public void OnChangedAbilityCountsFilterToggle(int value, bool on) => Change(Temporary.FilterAbilityCounts, value, on);

    /// <summary>
    /// Edits the temporary status's own set in place, so the choice is there for Commit without a
    /// further step. Adding a value twice or removing a missing one leaves a HashSet as it was.
    /// </summary>
    void Change<T>(HashSet<T> set, T value, bool on)
    {
        Sound(on);
        if (on) set.Add(value);
        else set.Remove(value);
    }
}
