using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// One popup layout of the overlay: the achievement's name and description, its reward, its kind and category icons,
/// and, where the layout carries them, the trophy picture and name and the next achievement to try.
/// </summary>
public sealed class AchievementClearItem : Node
{
    /// <summary>Kind and category icons, by value − 1.</summary>
    public static readonly string[] KindIcons = ["story", "quest", "card", "student", "heart"];
    public static readonly string[] CategoryIcons = ["calendar", "crest", "gift"];

    readonly Label _achievementName = Ui.Label(TextStyle.Title, "", align: TextAlign.Center);
    readonly Label _achievementDescription = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);
    readonly Label? _nextAchievementName;
    readonly Label _rewardAmount = Ui.Label(TextStyle.Number);
    readonly Picture _categoryIcon = new(null, "CategoryIcon") { PreserveAspect = true };
    readonly Picture _kindIcon = new(null, "KindIcon") { PreserveAspect = true };
    readonly AsyncTextureLoader _rewardImage = new(TextureFit.Contain, "RewardImage");
    readonly AsyncTextureLoader? _trophyImage;
    readonly Label? _trophyName;

    public AchievementClearItem(ClearAchievementsAnimationController.PopupType type) : base("AchievementClearItem:" + type)
    {
        var withTrophy = type is ClearAchievementsAnimationController.PopupType.OnNextTrophy or ClearAchievementsAnimationController.PopupType.OnTrophy;
        var withNext = type is ClearAchievementsAnimationController.PopupType.OnNextTrophy or ClearAchievementsAnimationController.PopupType.OnNext;
        if (withTrophy)
        {
            _trophyImage = new AsyncTextureLoader(TextureFit.Contain, "TrophyImage");
            _trophyImage.Sized(96, 96);
            // Gold is for text on dark; the popup's paper takes ink.
            _trophyName = Ui.Label(TextStyle.Row, "", TextTone.Ink, TextAlign.Center);
        }
        if (withNext) _nextAchievementName = Ui.Label(TextStyle.Label, "", TextTone.Secondary, TextAlign.Center);
        _rewardImage.Sized(56, 56);
        _kindIcon.Sized(40, 40);
        _categoryIcon.Sized(28, 28);
        var iconRow = Ui.Row(Space.S, _kindIcon, _categoryIcon);
        var reward = Ui.Row(Space.S, _rewardImage, _rewardAmount);
        iconRow.FitWidth = iconRow.FitHeight = reward.FitWidth = reward.FitHeight = true;
        // The trophy and the next achievement together need the tall window: in the middle one the last line fell out.
        var size = withTrophy && withNext ? WindowSize.L : withTrophy ? WindowSize.M : WindowSize.S;
        var window = Ui.Window("実績達成", size, Ui.Column(Space.M,
            iconRow,
            _achievementName,
            _achievementDescription,
            _trophyImage,
            _trophyName,
            reward,
            _nextAchievementName));
        // A tap anywhere goes on, as the hint under the window says; the close control in the header does the same.
        var close = new RoundIconButton("close", 36) { Name = "CloseButton" }.OnGlass();
        close.OnClick.Add(() => OnClose?.Invoke());
        window.AddChild(close).At(1, 1, -(Window.HeaderHeight - 36) / 2, -(Window.HeaderHeight - 36) / 2);
        var hint = Ui.Label(TextStyle.Caption, TapHint, TextTone.OnDark, TextAlign.Center);
        hint.Name = "TapHint";
        window.AddChild(hint).At(0.5f, 0, 0, -26);
        hint.Size = new Vector2(320, 20);
        Add(window.At(0.5f, 0.5f));
        Active = false;
    }

    public const string TapHint = "タップで閉じる";

    /// <summary>What the close control does: the overlay goes on as a tap anywhere does.</summary>
    public Action? OnClose { get; set; }

    /// <summary>Where the stamp lands: the kind icon.</summary>
    public Node ClearIconTargetTransform() => _kindIcon;

    public string ShownName => _achievementName.Text;

    public void Show(ClearAchievement entry) =>
        Show(entry.Achievement, entry.Content, entry.TrophyName, entry.TrophyAsset, entry.NextAchievementName);

    public void Show(Achievement? achievement, ViewContent? content, string? trophyName, string? trophyAsset, string? nextAchievementName)
    {
        _achievementName.Text = achievement?.Name ?? "";
        _achievementDescription.Text = achievement?.Description ?? "";
        Fit(_achievementName);
        Fit(_achievementDescription);
        _rewardAmount.Text = "×" + (content?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        Ui.FitLabel(_rewardAmount);
        LoadReward(_rewardImage, content);
        if (_trophyImage != null && trophyAsset != null) _trophyImage.Load(trophyAsset);
        if (_trophyName != null && trophyName != null)
        {
            _trophyName.Text = string.Format(CultureInfo.InvariantCulture, "称号【{0}】を獲得！", trophyName);
            Fit(_trophyName);
        }
        SetIcon(_kindIcon, achievement?.Kind ?? 0, KindIcons, Palette.Indigo);
        SetIcon(_categoryIcon, achievement?.Category ?? 0, CategoryIcons, Palette.Violet);
        if (_nextAchievementName != null && nextAchievementName != null)
        {
            _nextAchievementName.Text = string.Format(CultureInfo.InvariantCulture, "「{0}」に挑戦しよう！", nextAchievementName);
            Fit(_nextAchievementName);
        }
        Active = true;
    }

    /// <summary>The reward's picture; a reward that names none (an empty code included) shows the kit's gem rather than a hole.</summary>
    public static void LoadReward(AsyncTextureLoader image, ViewContent? content)
    {
        var code = content?.ImageAsset;
        image.Load(string.IsNullOrEmpty(code) ? null : code);
        if (string.IsNullOrEmpty(code) && Icons.Image("gem", Palette.Violet, (int)(image.Size.X * 2)) is { } gem)
            image.Picture.Sprite = new Sprite(new Texture(gem, 2f, "gem"));
    }

    static void Fit(Label label)
    {
        label.Size = Vector2.Zero;
        var s = label.PreferredSize;
        label.Size = new Vector2(Math.Min(Math.Max(s.X, 1), 560), Math.Max(s.Y, 1));
    }

    /// <summary>A value in 1 .. the number of sprites shows that sprite; anything else hides the icon.</summary>
    static void SetIcon(Picture icon, int value, string[] sprites, Color tint)
    {
        icon.Active = value >= 1 && value <= sprites.Length;
        if (!icon.Active) return;
        var pixels = (int)(icon.Size.X * 2);
        icon.Sprite = Icons.Image(sprites[value - 1], tint, pixels) is { } image ? new Sprite(new Texture(image, 2f, sprites[value - 1])) : null;
    }

    public bool KindIconShown => _kindIcon.Active;

    public bool CategoryIconShown => _categoryIcon.Active;
}
