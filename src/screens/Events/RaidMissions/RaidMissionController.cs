using Sorvell.Data.Records;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Events.RaidMissions;

/// <summary>
/// One raid mission of a normal event. Back leads to the screen the parameter names (the raids' list, the event
/// top), or to the raids' list, whose own back leads to the event top, when it names none of the game's screens; a
/// help request ends with the achievements it cleared.
/// </summary>
public sealed class RaidMissionController : EventMissionScreen
{
    Type _backControllerType = typeof(RaidMissionIndexController);
    ControllerParameter? _backControllerParameter;

    public RaidMissionController() : base("RaidMissionController", screen => new BeforeRaidMissionView(screen))
    {
    }

    public static new string SceneName => "RaidMission";

    public Type BackControllerType => _backControllerType;

    protected override QuestIndexController.EventQuestType QuestType => QuestIndexController.EventQuestType.Normal;

    protected override Type EventTopType => typeof(EventTopController);

    public static ControllerParameter GenerateParameter(string ownerUserId, string userRaidMissionId, Type? backControllerType, ControllerParameter? backControllerParameter) => new()
    {
        ["owner_user_id"] = ownerUserId,
        ["user_raid_mission_id"] = userRaidMissionId,
        ["back_controller_type"] = backControllerType?.FullName,
        ["back_controller_parameter"] = backControllerParameter,
    };

    protected override void ReadBackTarget(ControllerParameter parameter)
    {
        // A back target that names no screen of the game falls back to the raids' list on its open raids; the name is
        // looked up in the screen table, never loaded as a type.
        var back = parameter.GetValueOrDefault("back_controller_type") is string { Length: > 0 } name ? (ScreenTable.SharedInstance.Find(name) is { IsSub: false } entry ? entry.Type : null) : null;
        _backControllerType = back ?? typeof(RaidMissionIndexController);
        _backControllerParameter = back is null
            ? RaidMissionIndexController.GenerateParameter(typeof(EventTopController), RaidMissionIndexController.ViewType.ActiveMission)
            : parameter.GetValueOrDefault("back_controller_parameter") as ControllerParameter;
    }

    protected override void SwitchToBackTarget() =>
        AppApplication.SwitchController(_backControllerType, _backControllerParameter ?? new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);

    protected override void OnHelpRequested(UserModification? modification) => ClearAchievementsAnimationController.TryAddController(modification, null);
}
