/*
 * Shows the deck part of the mission confirmation and the choices of how much BP to spend. Set
 * stores the mission structure and fills in the name, card icons and power type; SetBp then works
 * out the previewed power from that stored structure, so Set has to come first. Set leaves the
 * preview number alone, and a caller follows it with SetBp to bring the two in line. The BP gauge
 * runs on its own: Update compares the player's BP with the last one shown, redraws on a change
 * and sets a timer for the next healed point.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Quest;

/// <summary>The confirmation's deck: its name and card icons, the power the mission asks for, its preview with the BP chosen, and the player's BP.</summary>
public sealed class DeckWindow : Node
{
    readonly AsyncTextureLoader[] _cardImages = new AsyncTextureLoader[BeforeMissionView.CardSlotCount];
    readonly Node[] _bpGauges;
    readonly Label _poewr = Ui.Text(TextStyle.Title, "0", TextTone.Ink, TextAlign.Right, "Power").Middle();
    readonly Label _deckName = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Left, "DeckName").Middle().OneLine(ellipsis: true);
    readonly Label _powerType = Ui.Text(TextStyle.Label, "", TextTone.OnAccent, TextAlign.Center, "PowerType").Middle();
    readonly Node _powerTypePlate = new("PowerTypePlate");
    /// <summary>
    /// Null until the first refresh, so that even a BP of 0 counts as a change then and sets the
    /// gauges.
    /// </summary>
    int? _prevBP;
    BeforeMission? _structure;

    public DeckWindow() : base("BeforeMissionViews.DeckWindow")
    {
        // At least one gauge is built, even if the server's maximum is 0.
        var max = Math.Max(1, ServerConsts.MaxBpCount);
        _bpGauges = new Node[max];
        var cards = new Node("Cards").Place(12, 44, 504, 96);
        for (var i = 0; i < _cardImages.Length; i++)
        {
            _cardImages[i] = new AsyncTextureLoader(TextureFit.Contain, "Card" + i);
            cards.Add(_cardImages[i].Place(i * 100 + 6, 2, 92, 92));
        }
        var bp = new Node("Bp").Place(12, 176, 300, 28);
        bp.Add(Ui.Icon("bp", 22).Place(0, 3, 22, 22));
        for (var i = 0; i < _bpGauges.Length; i++)
        {
            _bpGauges[i] = new Decoration("BpPoint" + i) { Radius = Box.Pill, Gradient = Palette.CoralAction };
            // The grey slot goes in before the coloured gauge at the same place, so switching a
            // gauge off leaves its empty slot in view. Gauge 2 stands at x = 30 + 2 * 30 = 90.
            bp.Add(new Decoration("BpSlot" + i) { Radius = Box.Pill, Color = Palette.Mist }.Place(30 + i * 30, 6, 24, 16), _bpGauges[i].Place(30 + i * 30, 6, 24, 16));
        }
        _powerTypePlate.Place(12, 144, 110, 28).Add(new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo }.Fill(), _powerType.Fill());
        Add(
            Ui.ItemFrame().Fill(),
            Ui.Icon("card", 20).Place(14, 12, 20, 20), _deckName.Place(42, 6, 300, 32),
            cards, _powerTypePlate,
            Ui.Text(TextStyle.Caption, "予想パワー", TextTone.Secondary, TextAlign.Right, "PowerCaption").Place(300, 148, 80, 20),
            _poewr.Place(330, 164, 180, 40), bp);
    }

    public string PowerText => _poewr.Text;
    public string DeckName => _deckName.Text;
    public int ShownBp => _bpGauges.Count(g => g.Active);

    public void Set(UserQuestSession? session, BeforeMission structure)
    {
        Active = true;
        _structure = structure;
        var deck = structure.ViewDeck;
        _deckName.Text = deck?.UserDeck?.Name ?? "";
        for (var i = 0; i < _cardImages.Length; i++)
        {
            // Slots past the end of the deck get no id. Load is still called for them with null,
            // as it is for an id that has no match among the view cards.
            var id = deck?.UserDeck is { } user && i < user.CardIds.Count ? user.CardIds[i] : null;
            var card = id == null ? null : deck!.ViewCards.FirstOrDefault(c => c?.Card?.Id == id);
            _cardImages[i].Load(card?.SquareFrameImageAsset);
        }
        RefleshUserCurrentBp();
        var type = structure.Mission?.Mission?.BattleDeckType.GetPowerType() ?? 0;
        _powerTypePlate.Active = type != 0;
        // The power's name as the cards and decks call it.
        _powerType.Text = type is >= BattleDeckPowerType.Offense and <= BattleDeckPowerType.Total ? Cards.Decks.DeckIcons.PowerNames[(int)type - 1] : "";
    }

    public void RefleshUserCurrentBp()
    {
        var user = UserService.SharedInstance.User;
        var bp = user?.Bp ?? 0;
        // With the BP unchanged, the gauges and the heal timer already running are left as they
        // are.
        if (_prevBP == bp)
            return;
        // A BP of 3 lights gauges 0 to 2; a BP above the number of gauges lights them all.
        for (var i = 0; i < _bpGauges.Length; i++)
            _bpGauges[i].Active = i < bp;
        _prevBP = bp;
        WakeAtNextHeal(user);
    }

    protected override void Update() => RefleshUserCurrentBp();

    // The player's BP changes by an answer, which lands in a frame, or by a point healed on the server's clock, whose
    // time wakes the frames: in between, while the gauge shows it, the confirmation rests.
    protected override bool UpdatesAtRest => _prevBP == (UserService.SharedInstance.User?.Bp ?? 0);

    /// <summary>
    /// The wait now pending, kept so that the next BP change can stop it before another begins.
    /// </summary>
    Routine? _healDue;

    void WakeAtNextHeal(User? user)
    {
        // The old wait ends before the checks below, so none is left over once the BP is full.
        StopRoutine(_healDue);
        _healDue = null;
        var interval = ServerConsts.HealBpInterval.TotalSeconds;
        // An interval of 0 or less has to leave here, as the remainder below needs a positive one.
        if (user == null || user.BpIsMax || interval <= 0 || !IsAlive)
            return;
        var since = (TimeService.SharedInstance.ServerDateTime - user.BpUpdatedAt).TotalSeconds;
        // Healing repeats every interval from BpUpdatedAt. With an interval of 300 and 720 seconds
        // gone, 120 belong to the current point and 180 remain. Adding the interval before the
        // second remainder covers a negative time: -20 becomes 280, which leaves 20.
        var due = interval - (since % interval + interval) % interval;
        _healDue = StartRoutine(Until(due));
    }

    static IEnumerator Until(double seconds)
    {
        yield return Wait.RealSeconds(seconds);
    }

    /// <summary>
    /// 0 while there is no structure or deck. A missing mission still asks the deck, with power
    /// type 0.
    /// </summary>
    public int Power => _structure?.ViewDeck?.GetPower(_structure.Mission?.Mission?.BattleDeckType.GetPowerType() ?? 0) ?? 0;

    public void SetBp(int bp)
    {
        if (_structure == null)
            return;
        // A BP without an entry in the map counts as a boost of 1. A power of 12000 with boosts of
        // 1.5 and 2 gives 36000, shown as "36,000".
        var preview = Power * _structure.BpBoostMap.GetValueOrDefault(bp, 1f) * _structure.StaminaBoost;
        _poewr.Text = preview.ToString("N0", CultureInfo.InvariantCulture);
    }
}

/// <summary>One BP choice: the BP it spends and the boost it gives.</summary>
public sealed class BpToggle
{
    readonly ChipToggle _toggle;

    public BpToggle(int cost)
    {
        BpCost = cost;
        _toggle = new ChipToggle("BP" + cost.ToString(CultureInfo.InvariantCulture), 96, 44) { Name = "BpToggle" + cost.ToString(CultureInfo.InvariantCulture) };
    }

    public int BpCost { get; }

    public Toggle Toggle => _toggle;

    public string RateText { get; private set; } = "";

    /// <summary>
    /// Until this is called the chip shows its cost alone. A cost of 2 with a rate of 1.5 turns
    /// "BP2" into "BP2  ×1.5倍".
    /// </summary>
    public void SetRate(float rate)
    {
        RateText = rate.ToString(CultureInfo.InvariantCulture) + "倍";
        _toggle.Text = "BP" + BpCost.ToString(CultureInfo.InvariantCulture) + "  ×" + RateText;
    }
}
