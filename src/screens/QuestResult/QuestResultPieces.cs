/*
 * Holds the building blocks of the result pages: the status line, the rows that count up a level
 * with its gauge, and the lines of a reward list. A counting row's Show turns the server's figures
 * into a LevelCount and paints its starting values; the page later calls StartAnimation, which
 * steps the count frame by frame, or SkipAnimation, which jumps to its end. The base class runs
 * the count and paints it, while each subclass supplies the level's wording, the sound, the effect
 * and the way its totals are worked out. Show must come first, since without a count a row has
 * nothing to run and reports itself completed.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Home;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.QuestResult;

/// <summary>The session's luck, tension and guts as the result pages show them.</summary>
public sealed class StatusWindow : Node
{
    /// <summary>The most luck a session can have, whatever the server sends.</summary>
    public const int LuckMax = 5;

    readonly Label _luckValue = Value("Luck");
    readonly Label _tensionValue = Value("Tension");
    readonly Label _gutsValue = Value("Guts");

    public StatusWindow() : base("StatusWindow")
    {
        // Three cells 192 wide at steps of 204 fill the width exactly: 2 * 204 + 192 = 600.
        this.Sized(600, 40);
        (string Name, Label Value)[] cells = [("評判", _luckValue), ("テンション", _tensionValue), ("ガッツ", _gutsValue)];
        for (var i = 0; i < cells.Length; i++)
            Add(new Decoration("Cell") { Radius = Box.Pill, Color = Palette.Mist }.Place(i * 204, 0, 192, 40),
                Ui.Text(TextStyle.Caption, cells[i].Name, TextTone.Secondary).Middle().Place(i * 204 + 16, 0, 90, 40),
                cells[i].Value.Place(i * 204 + 90, 0, 90, 40));
    }

    static Label Value(string name) => Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, name).Middle();

    public string LuckText => _luckValue.Text;

    public string TensionText => _tensionValue.Text;

    public string GutsText => _gutsValue.Text;

    /// <summary>Guts read from 50: stamina 40 shows "-10%", 75 shows "25%".</summary>
    public void Show(int luck, int luckMax, int tension, int tensionMax, int stamina)
    {
        _luckValue.Text = Dec(luck) + "/" + Dec(luckMax);
        _gutsValue.Text = Dec(stamina - 50) + "%";
        _tensionValue.Text = Dec(tension) + "/" + Dec(tensionMax);
    }

    /// <summary>
    /// Without a status it shows luck 0 of 5, tension 0 and guts "0%", because a missing stamina is
    /// read as 50, the point from which guts are counted. The luck maximum is the constant here and
    /// does not come from the status.
    /// </summary>
    public void Show(ViewSessionStatus? status) => Show(status?.Luck ?? 0, LuckMax, status?.Tension ?? 0, ServerConsts.QuestTensionMax, status?.Stamina ?? 50);

    /// <summary>
    /// Formats with the invariant culture, so that digits and the minus sign do not change with the
    /// device's language. The result pages use it for their figures too.
    /// </summary>
    internal static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A count-up of a level with its gauge: the base of the player's window and the card and love rows.</summary>
public abstract class CountingRow : Node
{
    /// <summary>
    /// Passed in by the subclass, which picks its text style. The base creates the other labels and
    /// the gauge but adds none of them to the tree; each subclass places them in its constructor.
    /// </summary>
    protected readonly Label _level;
    protected readonly Label _increased = Ui.Text(TextStyle.Mark, "", TextTone.Coral, TextAlign.Right, "Increased").Middle();
    protected readonly Label _value = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Right, "Value").Middle();
    protected readonly Gauge _slider;
    /// <summary>
    /// Null until a subclass's Show sets it. Rows that have nothing to gain still get a count, one
    /// that starts and ends at the same total, so that Display can paint them in the same way.
    /// </summary>
    protected LevelCount? _count;

    protected CountingRow(string name, Label level, float gaugeWidth) : base(name)
    {
        _level = level;
        _slider = Ui.Gauge(gaugeWidth);
    }

    /// <summary>Whether the row's count-up has run out (a row that does not count is complete).</summary>
    public bool Completed => _count?.Completed ?? true;

    /// <summary>How many levels the count-up has passed so far, each with its sound and effect.</summary>
    public int LevelUps { get; private set; }

    public string LevelText => _level.Text;

    public string ValueText => _value.Text;

    public string IncreasedText => _increased.Text;

    public float GaugeValue => _slider.Value;

    protected abstract string LevelLabel(int level);

    protected abstract string LevelUpSound { get; }

    /// <summary>Whether the row shows "MAX" at a top level rather than numbers.</summary>
    protected virtual bool MaxAtTop => true;

    /// <summary>
    /// Paints the count's present state without moving it, so it can be called at any time. At the
    /// top level the gauge is set full along with "MAX", in place of the count's own progress and
    /// fill.
    /// </summary>
    protected void Display()
    {
        if (_count == null) return;
        _level.Text = LevelLabel(_count.Level);
        if (MaxAtTop && _count.IsTop(_count.Level))
        {
            _value.Text = "MAX";
            _slider.Value = 1;
            return;
        }
        _value.Text = _count.Progress;
        _slider.Value = _count.Fill;
    }

    public void StartAnimation()
    {
        // The pattern also covers a missing count. A count that does not rise gets no routine, so
        // its row is completed from the start and never holds up the page.
        if (_count is not { Rising: true } count) return;
        count.Start();
        StartRoutine(Counting(count));
    }

    /// <summary>
    /// Advances the count by one step per frame. When a step passes a level, the sound and effect
    /// are played before the new figures are painted.
    /// </summary>
    IEnumerator Counting(LevelCount count)
    {
        while (true)
        {
            if (count.Step())
            {
                LevelUps++;
                CommonAudioPlayer.PlaySE(LevelUpSound);
                PlayEffect();
            }
            Display();
            // Tested after Display, so the final level and gauge are painted before the routine
            // ends.
            if (count.Completed) yield break;
            yield return null;
        }
    }

    /// <summary>Jumps to the end values, silently; the effect shows when the count passes a level.</summary>
    public void SkipAnimation()
    {
        if (_count == null) return;
        // The routine has to stop before the jump, or it would go on stepping the count and could
        // still play a level's sound after the skip.
        StopAllRoutines();
        _count.Skip();
        Display();
        // Plays a single effect however many levels were jumped, and leaves LevelUps as it was:
        // that figure covers only levels passed while counting.
        if (_count.LevelsUp) PlayEffect();
    }

    /// <summary>
    /// Called at each level passed and again after a skip, so it can run several times in one
    /// showing; the implementations here clear the previous effect before adding a new one.
    /// </summary>
    protected abstract void PlayEffect();
}

/// <summary>The player's level and experience, counting up to the new total with the level-up banner at each level passed.</summary>
public sealed class ExpWindow : CountingRow
{
    /// <summary>
    /// Holds the banner in the free space right of the gauge, from 480 to the window's edge at 600.
    /// </summary>
    readonly Node _effectRoot = new("LevelUpEffect");

    public ExpWindow() : base("ExpWindow", Ui.Text(TextStyle.Title, "", TextTone.Night, TextAlign.Center, "Level").Middle(), 360)
    {
        this.Sized(600, 84);
        Add(new Decoration("Band") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, Shadows = Shadows.Cell }.Fill(),
            new Decoration("Medal") { Radius = Box.Pill, Gradient = Palette.GoldCoin, BorderWidth = 2, BorderColor = Palette.Paper }.Place(16, 10, 64, 64),
            Ui.Text(TextStyle.Fine, "Lv", TextTone.Night, TextAlign.Center).Place(16, 16, 64, 14),
            _level.Place(16, 28, 64, 40),
            Ui.Text(TextStyle.Heading, "PLAYER", TextTone.Gold).Place(100, 14, 120, 16),
            _increased.Toned(TextTone.Gold).Place(300, 10, 180, 24),
            _value.Toned(TextTone.Mist).Place(300, 34, 180, 20),
            _slider.Place(100, 58, 380, 10),
            _effectRoot.Place(480, 0, 120, 84));
    }

    protected override string LevelLabel(int level) => StatusWindow.Dec(level);

    protected override string LevelUpSound => "level_up";

    /// <summary>
    /// The player's window keeps showing figures at the top level, where cards and students show
    /// "MAX".
    /// </summary>
    protected override bool MaxAtTop => false;

    /// <summary>A report without a level table, or none at all, shows the player's level as it stands, not counting.</summary>
    public void Show(UserModification? mod)
    {
        // The level before the quest is used so that the count can climb from it. A missing level,
        // or one of zero or below, falls back to the signed-in user's present level, and to 1 when
        // there is no user.
        var level = mod?.PreviousUserLevel is > 0 ? mod.PreviousUserLevel : UserService.SharedInstance.User?.Level ?? 1;
        var from = mod?.PreviousUserTotalExp ?? 0;
        var to = mod?.CurrentUserTotalExp ?? from;
        // Without a level table the count ends where it starts, so it does not rise. The gain in
        // the next line is taken from the totals alone and shows even then: 120 to 200 gives "+80
        // UP".
        _count = new LevelCount(mod?.LevelExpMap, LevelCount.TableKind.EndsAt, level, from, mod?.LevelExpMap == null ? from : to);
        _increased.Text = to > from ? "+" + StatusWindow.Dec(to - from) + " UP" : "";
        Display();
        // Comes after Display, which has just written the count's progress into this label;
        // without a table there is no progress to show.
        if (mod?.LevelExpMap == null) _value.Text = "";
    }

    protected override void PlayEffect()
    {
        foreach (var child in _effectRoot.Children.ToArray()) child.Destroy();
        _effectRoot.AddChild(PackedAnimationView.Bundle("compositelevelup", () => new Node("NoEffect"))).Place(0, 24, 120, 40);
    }
}

/// <summary>A deck card's level and experience: its icon, the gain, and the count-up with the level-up badge.</summary>
public sealed class CharacterExpItem : CountingRow
{
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Contain, "CardIcon");
    /// <summary>
    /// Stays inactive until the first effect, so it shows nothing for cards that pass no level.
    /// </summary>
    readonly Node _animationRoot = new("AnimationRoot");

    public CharacterExpItem() : base("CharacterExpItem", Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Level").Middle(), 250)
    {
        this.Sized(600, 52);
        Add(Ui.ItemFrame(shadow: false).Fill(), _characterImage.Place(8, 4, 44, 44), _level.Place(64, 0, 90, 52),
            _slider.Place(160, 22, 250, 8), _value.Place(416, 4, 80, 22), _increased.Place(416, 26, 80, 22), _animationRoot.Place(500, 8, 96, 36));
        _animationRoot.Active = false;
    }

    public ViewCard? Card { get; private set; }

    protected override string LevelLabel(int level) => "Lv." + StatusWindow.Dec(level);

    protected override string LevelUpSound => "level_up_card-1";

    /// <summary>A card whose level rose counts up from its old experience; one without a diff shows its level, "MAX" at its cap.</summary>
    public void Show(ViewCard card, CardDiff? diff, IReadOnlyDictionary<int, int> levelExpMap)
    {
        Card = card;
        Active = true;
        _characterImage.Load(card.SquareFrameImageAsset);
        _characterImage.SetActiveWaitLoading();
        // Turns a level and the experience within it into one running total, by adding the table's
        // figure for the level below. With 100 for level 1, level 2 with 30 gives 130, while level
        // 1 with 30 stays 30. A level missing from the table adds nothing.
        int Total(int level, int exp) => exp + (level <= 1 ? 0 : levelExpMap.GetValueOrDefault(level - 1));
        // Totals are compared because experience starts over at each level: with 100 for level 1,
        // going from level 1 with 80 to level 2 with 30 looks like a loss but is 80 to 130, shown
        // as "+50 UP". A gain within one level counts up as well.
        if (diff != null && Total(diff.PreviousLevel, diff.PreviousExp) < Total(diff.NewLevel, diff.NewExp))
        {
            var from = Total(diff.PreviousLevel, diff.PreviousExp);
            var to = Total(diff.NewLevel, diff.NewExp);
            // The table is cut at the card's new cap, so a cap of 40 drops the entries from 41 on;
            // a cap of zero or below leaves the table whole. The entries are read as the total at
            // which a level ends, which matches how Total uses them.
            _count = new LevelCount(CapAt(levelExpMap, diff.NewMaxLevel), LevelCount.TableKind.EndsAt, diff.PreviousLevel, from, to);
            _increased.Text = "+" + StatusWindow.Dec(to - from) + " UP";
        }
        else
        {
            var owned = card.UserCard;
            var level = owned?.Level ?? 1;
            // Start and end are the same total, so the row stands still but still paints its level
            // and gauge. A card without its UserCard is shown as level 1 with no experience, and
            // its level serves as the cap.
            _count = new LevelCount(CapAt(levelExpMap, owned?.CurrentMaxLevel ?? level), LevelCount.TableKind.EndsAt, level, Total(level, owned?.Exp ?? 0), Total(level, owned?.Exp ?? 0));
            _increased.Text = "";
        }
        Display();
    }

    /// <summary>The table up to the card's cap, so that the cap is its top level.</summary>
    static Dictionary<int, int> CapAt(IReadOnlyDictionary<int, int> table, int cap) =>
        table.Where(e => cap <= 0 || e.Key <= cap).ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Also activates the root, which the constructor left inactive, and replaces any badge still
    /// there so that quick level-ups do not pile up.
    /// </summary>
    protected override void PlayEffect()
    {
        _animationRoot.Active = true;
        foreach (var child in _animationRoot.Children.ToArray()) child.Destroy();
        _animationRoot.AddChild(PackedAnimationView.Bundle("compositelevelup", () => new Node("NoEffect"))).Fill();
    }
}

/// <summary>A student's love level: her picture and name, and the count-up with a heart at each level passed.</summary>
public sealed class CharacterLovePtItem : CountingRow
{
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Contain, "CharacterIcon");
    readonly Label _name = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Name").Middle().OneLine(ellipsis: true);
    readonly Node _animationRoot = new("AnimationRoot");

    public CharacterLovePtItem() : base("CharacterLovePtItem", Ui.Text(TextStyle.Caption, "", TextTone.Accent, name: "LoveLevel").Middle(), 220)
    {
        this.Sized(600, 60);
        Add(Ui.ItemFrame(shadow: false).Fill(), _characterImage.Place(8, 6, 48, 48), _name.Place(66, 4, 180, 30), _level.Place(66, 32, 100, 22),
            Ui.Icon("heart", 18, Palette.Coral).Place(250, 21, 18, 18), _slider.Place(274, 26, 180, 8), _value.Place(460, 6, 130, 22),
            _increased.Place(460, 30, 130, 22), _animationRoot.Place(220, 4, 52, 52));
        _animationRoot.Active = false;
    }

    public CharacterDiff? Diff { get; private set; }

    public string NameText => _name.Text;

    protected override string LevelLabel(int level) => "Lv. " + StatusWindow.Dec(level);

    protected override string LevelUpSound => "level_up_love";

    public void Show(CharacterDiff diff)
    {
        Diff = diff;
        Active = true;
        var character = diff.UserCharacter;
        if (character != null) _characterImage.Load(character.ThumbnailImageAsset);
        _characterImage.SetActiveWaitLoading();
        _name.Text = diff.FirstName ?? "";
        // A missing table is treated as empty. Every level then counts as the top, so the row
        // shows no gain and does not count.
        var table = diff.LoveLevelPtMap ?? new OrderedDictionary<int, int>();
        // Without the student's own record the total stays at the previous one, which also means
        // nothing to count.
        var current = character?.LovePt ?? diff.PreviousTotalLovePt;
        var previousLevel = Math.Max(1, diff.PreviousLoveLevel);
        // The table gives the total at which each level begins, so a level is the top one when the
        // next has no entry. With entries for levels 1 to 3, a student already at level 3 shows no
        // gain even if her points rose.
        var top = !table.ContainsKey(previousLevel + 1);
        if (!top && diff.PreviousTotalLovePt < current)
        {
            // Unlike the experience tables, this one is read as where levels begin. With level 3
            // beginning at 120, going from 60 at level 2 to 130 passes into level 3 and shows "+70
            // UP".
            _count = new LevelCount(table, LevelCount.TableKind.BeginsAt, previousLevel, diff.PreviousTotalLovePt, current);
            _increased.Text = "+" + StatusWindow.Dec(current - diff.PreviousTotalLovePt) + " UP";
        }
        else
        {
            // A standing row shows the student's present level, and the previous one only when her
            // record is missing.
            _count = new LevelCount(table, LevelCount.TableKind.BeginsAt, character?.LoveLevel ?? previousLevel, current, current);
            _increased.Text = "";
        }
        Display();
    }

    /// <summary>
    /// Hiding also takes the row out of the page's count, because page 2 asks active rows only.
    /// </summary>
    public void Hide() => Active = false;

    protected override void PlayEffect()
    {
        _animationRoot.Active = true;
        foreach (var child in _animationRoot.Children.ToArray()) child.Destroy();
        _animationRoot.AddChild(PackedAnimationView.Bundle("loveup", () => new Node("NoEffect"))).Fill();
    }
}

/// <summary>One reward of a result list: its picture, name, amount and description.</summary>
public sealed class ItemListItem : Node
{
    readonly AsyncTextureLoader _itemImage = new(TextureFit.Contain, "ItemImage");
    readonly Label _name = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Name").OneLine(ellipsis: true);
    readonly Label _amount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").OneLine();
    readonly Label _discription = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Description").OneLine(ellipsis: true);

    public ItemListItem() : base("ItemListItem")
    {
        this.Sized(640, 64);
        Add(Ui.ItemFrame(shadow: false).Fill(), _itemImage.Place(10, 6, 52, 52), _name.Place(76, 8, 400, 26), _amount.Place(480, 8, 140, 26),
            _discription.Place(76, 36, 540, 20));
    }

    public string NameText => _name.Text;

    public string AmountText => _amount.Text;

    /// <summary>
    /// Missing texts become empty, so a row that is set again does not keep words from its last
    /// content. The image name is handed on as it is, null included.
    /// </summary>
    public void Set(string? imageAsset, string? itemName, string? itemAmount, string? itemDescription)
    {
        _itemImage.Load(imageAsset);
        _name.Text = itemName ?? "";
        _amount.Text = itemAmount ?? "";
        _discription.Text = itemDescription ?? "";
    }

    public void Set(ViewContent content) => Set(content.ImageAsset, content.DisplayName, content.AmountWithSuffix, content.Description);
}

/// <summary>A reward group's heading, with the tension reward's message when it has one.</summary>
public sealed class CategoryItem : Node
{
    readonly Label _categoryName = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "CategoryName").Middle();
    readonly Label _lastTension = Ui.Text(TextStyle.Caption, "", TextTone.Accent, TextAlign.Right, "LastTension").Middle().OneLine(ellipsis: true);

    public CategoryItem() : base("CategoryItem")
    {
        this.Sized(640, 40);
        Add(new Ribbon(Palette.Violet, "Band").Place(0, 2, 260, 36), _categoryName.Place(20, 2, 220, 36), _lastTension.Place(270, 2, 360, 36));
    }

    public string CategoryName => _categoryName.Text;

    public string LastTension => _lastTension.Text;

    /// <summary>
    /// Expects an empty string, not null, when there is no message: the reward popup checks the
    /// length of LastTension to decide whether to add it to a line.
    /// </summary>
    public void Show(string categoryName, string lastTensionMessage)
    {
        _categoryName.Text = categoryName;
        _lastTension.Text = lastTensionMessage;
    }
}
