/*
 * Fills the screen table with one factory for each event screen, so registering passes lambdas and
 * each call of a lambda builds a fresh controller. Entries with a ScreenName can be found by that
 * name; the others are given by controller type alone.
 */
using Sorvell.Data.Records;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens.Events;

/// <summary>The event screens in the screen table: the tops by the names data uses, their overlays by class name only.</summary>
public static class EventScreens
{
    public static void Register(ScreenTable table)
    {
        table.Add(ScreenName.EventTop, () => new EventTopController());
        table.Add(() => new EventRuleController(), serverMayName: false);
        table.Add(() => new EventRankUpAnimationController(), serverMayName: false);
        table.Add(() => new EventRankings.EventRankingController(), serverMayName: false);
        table.Add(() => new EventLimitedCardListController(), serverMayName: false);
        table.Add(ScreenName.CreationEvent, () => new CreationEvent.CreationEventController());
        table.Add(() => new CreationEvent.EventItemCreateAnimationController(), serverMayName: false);
        table.Add(ScreenName.CampaignTop, () => new CampaignTopController());
        // No ScreenName here, but serverMayName is left at its default, unlike the overlays that
        // pass false; the four entries at the end do the same.
        table.Add(() => new EventAchievedScoreRewardController());
        table.Add(() => new EventScoreResultPopupController(), serverMayName: false);
        table.Add(() => new RaidMissions.RaidMissionController());
        table.Add(() => new CreationEvent.CreationMissionController());
        table.Add(() => new RaidMissions.RaidMissionIndexController());
        table.Add(() => new StabMissions.StabMissionController());
    }
}
