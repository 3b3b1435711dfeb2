using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.RaidMissions;

/// <summary>
/// The opponent of an event mission: its student, its line in a speech box, and the plate with level, name, size
/// and deck-power marks and HP. It stands beside the mission's panel, or further in when it stands alone.
/// </summary>
public sealed class MissionBossView : Node
{
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Contain, "CharacterImage");
    readonly Label _characterNameText = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, TextAlign.Left, "CharacterName").Middle().OneLine(ellipsis: true);
    readonly Label _messageText = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Left, "Message").Middle().Wrapping();
    readonly Label _levelText = Ui.Text(TextStyle.Strong, "", TextTone.Gold, TextAlign.Left, "Level").Middle().OneLine();
    readonly Gauge _hpSlider = new(Palette.CoralGauge, 460, 12, Palette.Night.WithAlpha(0.6f));
    readonly Label _hpText = Ui.Text(TextStyle.Title, "0", TextTone.OnDark, TextAlign.Right, "Hp").Middle().OneLine();
    readonly Label _maxHpText = Ui.Text(TextStyle.Strong, "/0", TextTone.Mist, TextAlign.Left, "MaxHp").Middle().OneLine();
    readonly Vector2 _beside;
    readonly Vector2 _alone;

    public MissionBossView() : base("EnemyView")
    {
        Character.Fill().Add(_characterImage.Place(20, 0, 460, 430));
        var hp = new Node("HpPlate").Place(0, 440, 500, 100).Add(
            new Decoration("Plate") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f) }.Fill(),
            _levelText.Place(20, 6, 64, 32), _characterNameText.Place(84, 6, 396, 32),
            Ui.Text(TextStyle.Caption, "HP", TextTone.Gold, TextAlign.Left, "HpCaption").Place(20, 50, 30, 20), Marks.Place(56, 48, 160, RaidMarks.MarkHeight),
            _hpText.Place(216, 38, 170, 38), _maxHpText.Place(390, 38, 96, 38),
            _hpSlider.Place(20, 80, 460, 12));
        var speech = new Node("Speech").Place(0, 364, 500, 66).Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            _messageText.Fill(18, 6, 18, 6));
        Place(40, 60, 500, 540).Add(Character, speech, hp);
        _beside = AnchoredPosition;
        _alone = _beside + new Vector2(210, 0);
    }

    /// <summary>The student's group, under the speech and the plate.</summary>
    public Node Character { get; } = new("EnemyCharacter");

    public AsyncTextureLoader CharacterImage => _characterImage;

    public RaidMarks Marks { get; } = new RaidMarks().OnDark();

    public string Message { get => _messageText.Text; set => _messageText.Text = value; }

    public string HpText => _hpText.Text;

    public string MaxHpText => _maxHpText.Text;

    public string LevelText => _levelText.Text;

    public float HpGauge => _hpSlider.Value;

    /// <summary>Whether it stands beside the panel (an open mission) rather than alone further in.</summary>
    public bool Beside => AnchoredPosition == _beside;

    public void StandBeside() => AnchoredPosition = _beside;

    public void StandAlone() => AnchoredPosition = _alone;

    /// <summary>Name, level, HP of the maximum (with the reward's suffix), the gauge and the marks.</summary>
    public void ShowStatus(string? name, int level, int hp, int maxHp, string? suffix, string? sizeName, BattleDeckType? deckType)
    {
        _characterNameText.Text = name ?? "";
        _levelText.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        _maxHpText.Text = "/" + maxHp.ToString("#,0", CultureInfo.InvariantCulture) + (suffix ?? "");
        _hpText.Text = hp.ToString("#,0", CultureInfo.InvariantCulture);
        _hpSlider.Value = maxHp > 0 ? (float)hp / maxHp : 0;
        Marks.Show(sizeName, deckType);
    }
}

/// <summary>The card pictures of a deck, one slot a card, each with the mark of a card the event favours.</summary>
public sealed class DeckCardSlots : Node
{
    public const int Slots = 5;

    readonly AsyncTextureLoader[] _images = new AsyncTextureLoader[Slots];
    readonly Node[] _specialMarks = new Node[Slots];

    public DeckCardSlots() : base("Cards")
    {
        for (var i = 0; i < Slots; i++)
        {
            _images[i] = new AsyncTextureLoader(TextureFit.Contain, "Card" + i.ToString(CultureInfo.InvariantCulture));
            _specialMarks[i] = Ui.Star(16);
            _specialMarks[i].Active = false;
            Add(_images[i].Place(i * 90, 0, 84, 84), _specialMarks[i].Place(i * 90 + 64, 4, 16, 16));
        }
    }

    /// <summary>Draws slot <paramref name="slot"/>; slots past the deck's cards keep what they showed.</summary>
    public void Show(int slot, string? picture, bool special)
    {
        if (slot < 0 || slot >= Slots)
            return;
        _images[slot].Load(picture);
        _specialMarks[slot].Active = special;
    }
}

/// <summary>The BP lamps, one a point, lit below the player's BP; they follow regeneration and heals frame by frame.</summary>
public sealed class BpLamps : Node
{
    readonly Node[] _lamps;
    int? _prevBP;

    public BpLamps() : base("BpLamps")
    {
        Add(Ui.Icon("bp", 22).Place(0, 3, 22, 22));
        var max = Math.Max(1, Data.Settings.ServerConsts.MaxBpCount);
        _lamps = new Node[max];
        for (var i = 0; i < max; i++)
        {
            _lamps[i] = new Decoration("BpPoint" + i.ToString(CultureInfo.InvariantCulture)) { Radius = Box.Pill, Gradient = Palette.CoralAction };
            Add(new Decoration("BpSlot" + i.ToString(CultureInfo.InvariantCulture)) { Radius = Box.Pill, Color = Palette.Mist }.Place(30 + i * 30, 6, 24, 16),
                _lamps[i].Place(30 + i * 30, 6, 24, 16));
        }
    }

    public int Lit => _lamps.Count(g => g.Active);

    /// <summary>Lights the lamps below the current BP; nothing is touched while the value stands.</summary>
    public void Refresh()
    {
        var bp = UserService.SharedInstance.User?.Bp ?? 0;
        if (_prevBP == bp)
            return;
        _prevBP = bp;
        for (var i = 0; i < _lamps.Length; i++)
            _lamps[i].Active = i < bp;
    }

    protected override void Update()
    {
        base.Update();
        Refresh();
    }
}
