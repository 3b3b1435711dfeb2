using System.Collections;
using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// One achievement: kind icon, name, reward, progress, the achieved mark or the challenge button, the reward's
/// picture; a tap expands it to show what it asks for.
/// </summary>
public sealed class AchievementListItem : Button
{
    public const float SubViewCloseHeight = 90;
    public const float SubViewOpenHeight = 155;

    /// <summary>The list's viewport, less the pooled list's padding of 4 at either side, so that no row reaches under its mask.</summary>
    public const float RowWidth = AchievementListView.ListWidth - Ui.ScrollAreaGutter - 8;
    const float EaseSeconds = 0.2f;

    /// <summary>The kind icons, by kind - 1.</summary>
    static readonly string[] s_typeIconSprites = ["story", "talk", "quest", "settings"];

    readonly Label _achievementName = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _reward = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Reward");
    readonly Label _rateValue = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Right, "Rate").OneLine();
    readonly Gauge _rateSlider = Ui.Gauge(140);
    readonly IconView _typeIcon = new("story", Palette.OnDark, 22);
    readonly Node _typeIconDisc = new Decoration("KindDisc") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo };
    readonly Node _achievedMark = new("AchievedMark");
    readonly AsyncTextureLoader _rewardImage = new(TextureFit.Cover, "RewardImage");
    readonly Node _rewardFrame = new("RewardFrame") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius };
    readonly KitButton _charrangeButton = Ui.DarkButton("挑戦する");
    readonly Node _mainView = new("MainView");
    readonly Node _subView = new("SubView");
    readonly Node _frame;
    readonly Label _subText = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "SubText").OneLine(ellipsis: true);
    Action? _onCllick;

    public AchievementListItem() : base("AchievementListItem")
    {
        this.Sized(RowWidth, SubViewCloseHeight);
        _frame = Ui.ItemFrame();
        _achievedMark.Add(new Decoration("Seal") { Radius = Box.Pill, Color = Palette.Coral }.Fill(),
            Ui.Text(TextStyle.Label, "達成", TextTone.OnAccent, TextAlign.Center).Middle().Fill());
        _rewardFrame.Add(_rewardImage.Fill());
        _mainView.Add(_typeIconDisc.Place(16, 25, 40, 40), _typeIcon.Place(25, 34, 22, 22), _achievementName.Place(70, 8, 420, 28),
            _reward.Place(70, 12, 420, 70), _rateValue.Place(494, 18, 140, 22), _rateSlider.Place(494, 48, 140, 8),
            _achievedMark.Place(544, 62, 90, 22), _charrangeButton.Place(544, 58, 90, 28), _rewardFrame.Place(RowWidth - 82, 12, 66, 66));
        _subView.Add(new Decoration("Strip") { Radius = Sizes.PanelRadius, Color = Palette.Mist }.Place(16, 6, RowWidth - 32, 48),
            new IconView("info", Palette.Violet, 18).Place(28, 21, 18, 18), _subText.Place(54, 18, RowWidth - 90, 24));
        // The frame is drawn for its look only: this clear box takes the row's presses.
        Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill(), _frame, _subView, _mainView);
        _frame.Place(0, 0, RowWidth, SubViewCloseHeight);
        _mainView.Place(0, 0, RowWidth, SubViewCloseHeight);
        _charrangeButton.Sounding();
        OnClick.Add(OnClickAchievement);
    }

    public ViewAchievement? Entry { get; private set; }

    public string NameText => _achievementName.Text;

    public string RewardText => _reward.Text;

    public string RateText => _rateValue.Text;

    public float RateValue => _rateSlider.Value;

    public bool AchievedMarkShown => _achievedMark.Active;

    public bool RewardImageShown => _rewardFrame.Active;

    public KitButton ChallengeButton => _charrangeButton;

    public bool SubViewShown => _subView.Active;

    public void Set(ViewAchievement entry, float height, Action onClick)
    {
        Entry = entry;
        var kind = entry.Achievement?.Kind ?? 0;
        // A kind past the known icons keeps a plain disc.
        _typeIcon.Active = kind >= 1 && kind <= s_typeIconSprites.Length;
        if (_typeIcon.Active)
            _typeIcon.Icon = s_typeIconSprites[kind - 1];
        _onCllick = onClick;
        _achievementName.Text = entry.Achievement?.Name ?? "";
        _reward.Text = RewardLine(entry);
        _achievedMark.Active = entry.Cleared;
        SetProgress(entry.ProgressValue, entry.ConditionValue);
        // A reward of a trophy alone has no picture to show, so the frame stays away rather than show an empty box.
        _rewardFrame.Active = entry.Content?.ImageAsset is { Length: > 0 };
        if (_rewardFrame.Active)
            _rewardImage.Load(entry.Content!.ImageAsset);
        _charrangeButton.Active = !entry.Cleared && !string.IsNullOrEmpty(entry.LinkControllerName);
        _charrangeButton.OnClick.Set(() => OpenLinkedScreen(entry));
        _subText.Text = "達成条件：" + (entry.Achievement?.Description ?? "");
        SetHeight(height);
    }

    /// <summary>The reward as the row writes it: the item and amount, the trophy on its own line below.</summary>
    public static string RewardLine(ViewAchievement entry)
    {
        var text = "\n課題報酬：<color=\"#fe6072\">";
        if (entry.Content is { } content)
            text += string.Format(CultureInfo.InvariantCulture, "{0} × {1}", content.DisplayName, content.Amount);
        if (entry.Trophy is { } trophy)
        {
            if (entry.Content != null)
                text += "\n\u3000\u3000\u3000\u3000\u3000";
            text += string.Format(CultureInfo.InvariantCulture, "【称号】{0}", trophy.Name);
        }
        return text + "</color>";
    }

    public void SetProgress(int progress, int condition)
    {
        _rateValue.Text = string.Format(CultureInfo.InvariantCulture, "{0:#,0} / {1:#,0}", progress, condition);
        _rateSlider.Value = Fill(progress, condition);
    }

    /// <summary>
    /// The bar's fill, at most full. A goal of 0 (an entry that only hands out a trophy) is met from the start: a full
    /// bar, never the NaN that 0 / 0 makes.
    /// </summary>
    public static float Fill(int progress, int condition) => condition <= 0 ? 1f : Math.Clamp((float)progress / condition, 0f, 1f);

    /// <summary>Opens the screen the achievement is worked on, when the system has a screen of that name.</summary>
    static void OpenLinkedScreen(ViewAchievement entry)
    {
        var screen = ScreenTable.SharedInstance.FindNamedByServer(entry.LinkControllerName);
        if (screen == null)
            return;
        var parameter = new ControllerParameter();
        if (entry.LinkControllerParams is { } given)
            foreach (var (key, value) in given)
                parameter[key] = value;
        AppApplication.Redirect(screen.Type, parameter);
    }

    public void SetHeight(float h)
    {
        var t = (h - SubViewCloseHeight) / (SubViewOpenHeight - SubViewCloseHeight);
        _subView.Active = t > 0.01f;
        // The strip slides down from under the row's top part as the row grows.
        _subView.Place(0, SubViewCloseHeight - 4 - (SubViewOpenHeight - SubViewCloseHeight) * (1 - t), RowWidth, SubViewOpenHeight - SubViewCloseHeight);
        _frame.Place(0, 0, RowWidth, h);
        this.Sized(RowWidth, h);
    }

    public void OnClickAchievement() => _onCllick?.Invoke();

    /// <summary>A row's expand or collapse: the height eased in over 0.2 s of game time, each new height handed on.</summary>
    public static IEnumerator Ease(float from, float to, Action<float> value, Action end)
    {
        var ease = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInQuad };
        ease.Ease(from, to, EaseSeconds);
        while (ease.Progress < 1)
        {
            value(ease.Value);
            yield return null;
        }
        value(to);
        end();
    }
}
