/*
 * Draws the quest's status bar and keeps it in step with the session. The constructor builds the
 * node tree once, and later calls change what its nodes show. Set hands tension and stamina to two
 * easing values and shows stars and items at once; Refresh then draws both gauges from the current
 * eased values. Update repeats Refresh while the values glide, so numbers, glows and arrows follow
 * the moving value and not the target. The turn count, the collection and the visibility of the
 * groups have their own calls and do not pass through Set.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The quest's status bar: tension as a gauge with its value, guts as the offset from the neutral 50 with its trend,
/// reputation as a row of stars (chance time at five), the turns left (the number drops with a flip), the items found
/// and an event quest's collection. The gauges glide to each new value; the first one is shown at once.
/// </summary>
public sealed class QuestHeader : Node
{
    /// <summary>
    /// Handed to each glide as it is, whatever the distance, so a change of 1 and a change of 40
    /// take equally long.
    /// </summary>
    public const float DurationPerOneGaugeAnimation = 0.4f;
    public const int ReputationIconCount = 5;
    public const int FoundItemSlotCount = 5;

    readonly Node _frontHeader = new("FrontHeader");
    readonly Node _detailGroup = new("DetailGroup");
    readonly Gauge _tensionGauge = new(Palette.CoralGauge, 150, 10, Palette.Night.WithAlpha(0.5f));
    readonly Label _tensionLabel = Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right, "TensionValue").Middle();
    readonly Node _tensionMax = new("TensionMax");
    readonly Label _gutsValue = Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Center, "GutsValue").Middle();
    readonly Label _gutsUpValue = Ui.Text(TextStyle.Number, "0", TextTone.Gold, TextAlign.Center, "GutsUpValue").Middle();
    readonly Label _gutsDownValue = Ui.Text(TextStyle.Number, "0", TextTone.Mist, TextAlign.Center, "GutsDownValue").Middle();
    readonly Label _gutsUpArrow = Ui.Text(TextStyle.Mark, "▲", TextTone.Gold, TextAlign.Center, "GutsUpArrow").Middle();
    readonly Label _gutsDownArrow = Ui.Text(TextStyle.Mark, "▼", TextTone.Mist, TextAlign.Center, "GutsDownArrow").Middle();
    readonly Node _gutsMax = new("GutsMax");
    readonly Node _gutsMin = new("GutsMin");
    readonly Node _reputationGaugeRoot = new("ReputationGauge");
    readonly Sparkle[] _reputationIcons = new Sparkle[ReputationIconCount];
    readonly Node _chanceTime = new("ChanceTime");
    readonly Label _turnLabel = Ui.Text(TextStyle.Title, "", TextTone.OnDark, TextAlign.Center, "TurnCount").Middle();
    readonly Node _turnRoot = new("TurnRoot");
    readonly Decoration _foundItemFrame = new("FoundItemFrame") { Radius = Sizes.CellRadius, Color = Palette.Night.WithAlpha(0.5f), BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.5f) };
    readonly AsyncTextureLoader[] _foundItems = new AsyncTextureLoader[FoundItemSlotCount];
    readonly Node _foundCollectionFrame = new("FoundCollection") { Active = false };
    readonly AsyncTextureLoader _foundCollectionImage = new(TextureFit.Contain, "CollectionImage");
    readonly Label _foundCollectionAmount = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Left, "CollectionAmount").Middle();
    readonly TimeEasingValue _tension = new(TimeEasingValue.TimeType.DefaultTime);
    readonly TimeEasingValue _stamina = new(TimeEasingValue.TimeType.DefaultTime);
    /// <summary>
    /// False until the first Set, which jumps to its values; from then on each Set glides.
    /// </summary>
    bool _eased;
    int _reputation;
    /// <summary>
    /// The count shown last, null before the first one, so the first count appears without a flip.
    /// </summary>
    int? _prevTurn;

    public QuestHeader() : base("Quests.Header")
    {
        Place(0, 0, 1136, 72);
        BlocksInput = false;
        _frontHeader.Fill();
        _detailGroup.Fill();
        var glass = new Decoration("Glass") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.82f), Palette.Night.WithAlpha(0.5f)) };
        var hairline = new Decoration("Hairline") { Color = Palette.Gold.WithAlpha(0.6f) };
        _frontHeader.Add(glass.Fill(0, 0, 0, 8), hairline.Place(0, 63, 1136, 1));

        // The turns left stand first, largest: they are what the player plans by.
        _turnRoot.Place(16, 6, 120, 52);
        // The root sits in the header itself and not in the detail group, so the turns stay on
        // screen when ShowForMission hides the rest.
        _turnRoot.Add(
            new Decoration("Plate") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, BorderWidth = 1.5f, BorderColor = Palette.Gold }.Fill(),
            Ui.Text(TextStyle.Caption, "のこり", TextTone.Gold, TextAlign.Left, "TurnCaption").Place(10, 4, 50, 16),
            _turnLabel.Place(30, 8, 60, 40),
            Ui.Text(TextStyle.Caption, "ターン", TextTone.Paper, TextAlign.Right, "TurnUnit").Place(70, 32, 44, 16));

        var tension = new Node("TensionWindow").Place(152, 8, 230, 48);
        _tensionMax.Fill();
        _tensionMax.Add(new Decoration("Glow") { Radius = Sizes.CellRadius, Color = Palette.Coral.WithAlpha(0.28f), BorderWidth = 1.5f, BorderColor = Palette.CoralLight }.Fill());
        tension.Add(
            _tensionMax,
            Ui.Icon("heart", 18, Palette.CoralLight).Place(8, 4, 18, 18),
            Ui.Text(TextStyle.Label, "テンション", TextTone.Paper, TextAlign.Left, "TensionCaption").Place(30, 2, 120, 22),
            _tensionLabel.Place(150, 2, 70, 22),
            _tensionGauge.Place(14, 30, 206, 10));
        TensionWindow = tension;

        var guts = new Node("GutsWindow").Place(396, 8, 150, 48);
        _gutsMax.Fill();
        _gutsMax.Add(new Decoration("Glow") { Radius = Sizes.CellRadius, Color = Palette.Gold.WithAlpha(0.22f), BorderWidth = 1.5f, BorderColor = Palette.Gold }.Fill());
        _gutsMin.Fill();
        _gutsMin.Add(new Decoration("Dim") { Radius = Sizes.CellRadius, Color = Palette.Night.WithAlpha(0.4f), BorderWidth = 1.5f, BorderColor = Palette.MistDeep }.Fill());
        // The three value labels share one place, as do the two arrows; UpdateGuts shows one label
        // and at most one arrow at a time.
        guts.Add(
            _gutsMax, _gutsMin,
            Ui.Icon("grow", 18).Place(8, 4, 18, 18),
            Ui.Text(TextStyle.Label, "ガッツ", TextTone.Paper, TextAlign.Left, "GutsCaption").Place(30, 2, 80, 22),
            _gutsUpArrow.Place(24, 24, 20, 22), _gutsDownArrow.Place(24, 24, 20, 22),
            _gutsValue.Place(44, 24, 80, 22), _gutsUpValue.Place(44, 24, 80, 22), _gutsDownValue.Place(44, 24, 80, 22));
        GutsWindow = guts;

        var reputation = new Node("ReputationWindow").Place(560, 8, 190, 48);
        _reputationGaugeRoot.Place(0, 24, 190, 24);
        for (var i = 0; i < ReputationIconCount; i++)
        {
            var slot = new Sparkle(Palette.Night.WithAlpha(0.6f), 18) { Name = "ReputationSlot" + i };
            // Each star lies on a dark slot of the same size, 32 apart (x = 14, 46, 78, 110, 142).
            // Set switches the star alone, so a missing star leaves its empty slot visible.
            _reputationIcons[i] = Ui.Star(18);
            _reputationIcons[i].Name = "Reputation" + i;
            _reputationGaugeRoot.Add(slot.Place(14 + i * 32, 2, 20, 20), _reputationIcons[i].Place(14 + i * 32, 2, 20, 20));
        }
        // The ribbon covers nearly the same area as the star row, so Set shows one or the other.
        _chanceTime.Place(0, 22, 190, 26);
        _chanceTime.Add(
            new Decoration("Ribbon") { Radius = Box.Pill, Gradient = Palette.CoralAction, BorderWidth = 1, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            Ui.Text(TextStyle.Label, "チャンスタイム！", TextTone.OnAccent, TextAlign.Center, "ChanceTimeLabel").Middle().Fill());
        reputation.Add(
            Ui.Icon("crest", 18, Palette.Gold).Place(8, 4, 18, 18),
            Ui.Text(TextStyle.Label, "評判", TextTone.Paper, TextAlign.Left, "ReputationCaption").Place(30, 2, 80, 22),
            _reputationGaugeRoot, _chanceTime);

        var found = new Node("FoundItems").Place(764, 10, 230, 44);
        found.Add(_foundItemFrame.Fill());
        for (var i = 0; i < FoundItemSlotCount; i++)
        {
            _foundItems[i] = new AsyncTextureLoader(TextureFit.Contain, "FoundItem" + i) { Active = false };
            // Slots are 44 apart and 36 wide: the fifth starts at 8 + 4 * 44 = 184 and ends at
            // 220, inside the frame's 230.
            found.Add(_foundItems[i].Place(8 + i * 44, 4, 36, 36));
        }
        _foundItemFrame.Active = false;
        _foundCollectionFrame.Place(764, 58, 150, 30);
        _foundCollectionFrame.Add(
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Night.WithAlpha(0.7f) }.Fill(),
            _foundCollectionImage.Place(6, 3, 24, 24), _foundCollectionAmount.Place(34, 0, 110, 30));

        _detailGroup.Add(tension, guts, reputation, found, _foundCollectionFrame);
        Add(_frontHeader, _turnRoot, _detailGroup);
        _tensionMax.Active = false;
        _chanceTime.Active = false;
        _gutsMax.Active = _gutsMin.Active = false;
    }

    /// <summary>The windows the tutorial points at.</summary>
    public Node TensionWindow { get; }
    public Node GutsWindow { get; }

    public string TensionText => _tensionLabel.Text;
    /// <summary>
    /// Reads whichever of the three labels UpdateGuts left active, since that one alone got the
    /// current text.
    /// </summary>
    public string GutsText => _gutsValue.Active ? _gutsValue.Text : _gutsUpValue.Active ? _gutsUpValue.Text : _gutsDownValue.Text;
    public bool GutsUp => _gutsUpArrow.Active;
    public bool GutsDown => _gutsDownArrow.Active;
    public int ShownReputation => _reputationIcons.Count(i => i.Active);
    public bool ChanceTime => _chanceTime.Active;
    public string TurnText => _turnLabel.Text;
    public int ShownItems => _foundItems.Count(i => i.Active);
    public bool DetailShown => _detailGroup.Active;

    /// <summary>
    /// The record's Stamina is what the bar shows as guts, and its Luck is the reputation.
    /// </summary>
    public void Set(ViewSessionStatus status) =>
        Set(status.Tension, status.Stamina, status.Luck, 0, status.ItemIds, status.ItemImageAssets);

    /// <summary>
    /// A session carries item ids but the pictures come from the caller, in the same order as the
    /// ids.
    /// </summary>
    public void Set(UserQuestSession session, List<string> itemImageAssets) =>
        Set(session.Tension, session.Stamina, session.Luck, 0, session.ItemIds, itemImageAssets);

    /// <summary>
    /// Entry i of both lists belongs to slot i; items past the fifth are not shown. Neither list
    /// may be null, as both counts are read without a check.
    /// </summary>
    public void Set(float tension, float stamina, int reputation, int bp, List<int> itemIds, List<string> itemImageAssets)
    {
        if (_eased)
        {
            _tension.EaseTo(tension, DurationPerOneGaugeAnimation);
            _stamina.EaseTo(stamina, DurationPerOneGaugeAnimation);
        }
        else
        {
            _tension.JumpTo(tension);
            _stamina.JumpTo(stamina);
            _eased = true;
        }
        _reputation = reputation;
        for (var i = 0; i < _reputationIcons.Length; i++)
            _reputationIcons[i].Active = i < reputation;
        // At exactly five the ribbon replaces the star row; with four, four stars stand over five
        // slots and the ribbon is off.
        _chanceTime.Active = reputation == 5;
        _reputationGaugeRoot.Active = reputation != 5;
        for (var i = 0; i < _foundItems.Length; i++)
        {
            if (itemIds.Count > 0)
                _foundItemFrame.Active = true;
            if (i < itemIds.Count)
            {
                // The picture list may be shorter than the id list or hold empty names. Such a
                // slot is left as it was; only slots past the last id are switched off. With three
                // ids and two pictures, slots 0 and 1 load, slot 2 is untouched, and 3 and 4 go
                // dark.
                if (i < itemImageAssets.Count && itemImageAssets[i] is { Length: > 0 } picture)
                {
                    _foundItems[i].Load(picture);
                    _foundItems[i].Active = true;
                }
            }
            else
                _foundItems[i].Active = false;
        }
        // Draws at once, so jumped values are on screen without waiting for the next Update.
        Refresh();
    }

    public int Reputation => _reputation;

    public void ShowCollection(string? amountText, string? collectionAsset)
    {
        // An empty or null asset hides the frame and leaves its old picture and text in place,
        // unseen. A null amount with an asset shows the bare "×".
        _foundCollectionFrame.Active = !string.IsNullOrEmpty(collectionAsset);
        if (string.IsNullOrEmpty(collectionAsset))
            return;
        _foundCollectionImage.Load(collectionAsset);
        _foundCollectionAmount.Text = "×" + amountText;
    }

    /// <summary>The turns left; a count lower than the last one flips in.</summary>
    public void SetRemainingTurnCount(int value)
    {
        // Only a fall counts: 5 to 4 flips, while 4 to 4, 4 to 5 and the first count just replace
        // the text.
        var drops = _prevTurn is { } previous && value < previous;
        _turnLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        if (drops)
        {
            // An earlier flip still running is completed first, or two tweens would drive the same
            // scale. The label is then squashed to a tenth of its height and grows back.
            Tween.StopAll(_turnLabel, complete: true);
            _turnLabel.Scale = new Vector2(1, 0.1f);
            Tween.Scale(_turnLabel, Vector2.One, 0.3f);
        }
        _prevTurn = value;
    }

    public void ShowForSelectLocation() => ShowAll();

    /// <summary>
    /// Sets the same two nodes that ShowForMission clears, so the calls can come in any order and
    /// be repeated.
    /// </summary>
    public void ShowAll() => _frontHeader.Active = _detailGroup.Active = true;

    public void ShowForMission() => _frontHeader.Active = _detailGroup.Active = false;

    protected override void Update() => Refresh();

    // Once both gauges show their values, nothing changes until the next Set: a session waiting for the player rests.
    protected override bool UpdatesAtRest => _settled && _tension.Completed && _stamina.Completed;

    /// <summary>
    /// Whether the last Refresh drew final values. Completed alone would not do: a glide can
    /// complete after the last drawing, and resting then would leave the value before the end on
    /// screen.
    /// </summary>
    bool _settled;

    void Refresh()
    {
        // Taken before the values are read, so true means that what is drawn below is already the
        // end of both glides.
        _settled = _tension.Completed && _stamina.Completed;
        UpdateTension(_tension.Value);
        UpdateGuts(_stamina.Value);
    }

    void UpdateTension(float value)
    {
        // The floor of 1 keeps the division valid when the server's maximum is zero or less.
        var max = Math.Max(1, ServerConsts.QuestTensionMax);
        _tensionGauge.Value = value / max;
        // The label drops the fraction while the gauge keeps it: at 37.8 it reads 37 and the bar
        // is filled to 37.8 / max.
        _tensionLabel.Text = ((int)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture);
        // The rank comes from the eased value, so the glow appears when the gauge reaches the top
        // band and not when Set is called.
        _tensionMax.Active = ServerConsts.GetTensionRank(value) == ServerConsts.TensionRankMax;
    }

    /// <summary>Guts read as the offset from the neutral 50: the arrows and the glow follow the rank band.</summary>
    void UpdateGuts(float value)
    {
        // Ranks 4 and up show the gold label with the up arrow, 2 and below the pale one with the
        // down arrow, and 3 the plain label. The frames mark the ends: rank 0 and GutsRankMax.
        var rank = ServerConsts.GetGutsRank(value);
        // Floored before 50 is taken off: 62.7 gives 12 and 49.5 gives -1. A positive offset has
        // no plus sign; colour and arrow tell the direction.
        var text = ((int)MathF.Floor(value) - 50).ToString(CultureInfo.InvariantCulture);
        var up = rank >= 4;
        var down = rank <= 2;
        _gutsMin.Active = rank == 0;
        _gutsMax.Active = rank == ServerConsts.GutsRankMax;
        _gutsUpArrow.Active = up;
        _gutsDownArrow.Active = down;
        _gutsValue.Active = !up && !down;
        _gutsUpValue.Active = up;
        _gutsDownValue.Active = down;
        (up ? _gutsUpValue : down ? _gutsDownValue : _gutsValue).Text = text;
    }
}
