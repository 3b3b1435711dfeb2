using Sorvell.Data.Settings;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.App;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Screens.Events;

/// <summary>
/// An event's rules over the screen: its rule pictures a page at a time (round in both directions), a button that opens
/// the event's help page in the browser, and the close button, which runs the completion the overlay was given. The
/// back key closes it the same way, so a chain that opened the rules goes on either way.
/// </summary>
public sealed class EventRuleController : AppSceneSubController
{
    readonly RuleView _eventRuleView = new();
    readonly KitButton _detail = Ui.SecondaryButton("詳しく見る", Sizes.ButtonSmall);
    int _eventId;
    Action? _onCompletion;
    bool _closed;

    public EventRuleController() : base("EventRuleController")
    {
        _detail.Name = "Detail";
        _detail.At(0, 0, 28, 14).Sized(150, 36);
        _detail.Pivot = new System.Numerics.Vector2(0, 0);
        _detail.OnClick.Add(OnClickedDetailButton);
        _eventRuleView.Frame.Add(_detail);
        // The back key presses the close button, whose sound is the key's.
        _eventRuleView.Close.OnBackKey();
        Add(new Canvas("EventRule") { Depth = 20 }.Add(_eventRuleView));
    }

    public static new string SceneName => "EventRule";

    public RuleView View => _eventRuleView;

    public int EventId => _eventId;

    public static ControllerParameter GenerateParameter(int ruleImageCount, int eventId, Action? onCompletion) => new()
    {
        ["rule_page_count"] = ruleImageCount,
        ["event_id"] = eventId,
        ["on_completion"] = onCompletion,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (parameter.Count == 0)
            parameter = GenerateParameter(4, 0, null);
        _eventId = parameter.GetValue<int>("event_id");
        _onCompletion = parameter.GetValueOrDefault("on_completion") as Action;
        Show(parameter.GetValue<int>("rule_page_count"), _eventId);
        completion(ControllerTransitionStatus.Completed);
    }

    void Show(int count, int eventId) =>
        _eventRuleView.Show("イベントルール", count, page => Tutorial.GetStillImageAssetEvent(page, eventId), OnClickedCloseButton);

    /// <summary>The completion runs before the overlay goes, once.</summary>
    public void OnClickedCloseButton()
    {
        if (_closed) return;
        _closed = true;
        var once = _onCompletion;
        _onCompletion = null;
        once?.Invoke();
        _eventRuleView.Active = false;
        AppApplication.RemoveController(this);
    }

    /// <summary>Back is the close button (its sound included), so that a chain waiting on the rules is not dropped.</summary>
    public override void OnClickedBackButton() => _eventRuleView.Close.Click();

    public void OnClickedDetailButton() =>
        ShellEnvironment.OpenUrl(UrlUtil.Combine(AppConfig.Config.APIBaseURL, "web_browser/events/helps?event_id=" + _eventId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
