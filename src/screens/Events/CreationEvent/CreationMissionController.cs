using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>
/// One mission of a creation event: the raid mission's screen, on the same requests and records, whose panel also
/// shows the event material the mission brings. It leads to the creation event's top and quests, and a help
/// request ends with its notice alone.
/// </summary>
public sealed class CreationMissionController : EventMissionScreen
{
    ControllerParameter? _backControllerParameter;

    public CreationMissionController() : base("CreationMissionController", screen => new BeforeMissionView(screen))
    {
    }

    public static new string SceneName => "CreationMission";

    public new BeforeMissionView BeforeView => (BeforeMissionView)base.BeforeView;

    public ControllerParameter? BackControllerParameter => _backControllerParameter;

    protected override QuestIndexController.EventQuestType QuestType => QuestIndexController.EventQuestType.Creation;

    protected override Type EventTopType => typeof(CreationEventController);

    public static ControllerParameter GenerateParameter(string ownerUserId, string userRaidMissionId, ControllerParameter? backControllerParameter) => new()
    {
        ["owner_user_id"] = ownerUserId,
        ["user_raid_mission_id"] = userRaidMissionId,
        ["back_controller_parameter"] = backControllerParameter,
    };

    // A parameter given is kept as it came, also when it is empty.
    protected override void ReadBackTarget(ControllerParameter parameter) =>
        _backControllerParameter = parameter.TryGetValue("back_controller_parameter", out var back) ? back as ControllerParameter : DefaultBackParameter();

    static ControllerParameter DefaultBackParameter() =>
        RaidMissionIndexController.GenerateParameter(typeof(CreationEventController), RaidMissionIndexController.ViewType.ActiveMission);

    // Back always leads to the missions' list, whose own back leads to the creation event's top.
    protected override void SwitchToBackTarget() =>
        AppApplication.SwitchController(typeof(RaidMissionIndexController), _backControllerParameter ?? new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);
}
