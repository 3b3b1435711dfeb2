/*
 * Fills the screen table with the quest screen, its animation overlays and the sample screens,
 * each given as a factory, so registering builds no screen.
 */
using Sorvell.Data.Records;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens.Quest;

/// <summary>The quest screen and the overlays its views stack.</summary>
public static class QuestScreens
{
    public static void Register(ScreenTable table)
    {
        table.Add(ScreenName.Quest, () => new QuestController());
        // Unlike the quest screen, the entries from here on are added without a ScreenName and
        // with serverMayName off.
        table.Add(() => new MissionEncounterAnimationController(), serverMayName: false);
        table.Add(() => new MissionAnimationSubController(), serverMayName: false);
        table.Add(() => new QuestRiskyEventAnimationController(), serverMayName: false);
        table.Add(() => new QuestEventSampleController(), serverMayName: false);
        table.Add(() => new MissionAnimationSampleController(), serverMayName: false);
        table.Add(() => new QuestRiskyEventAnimationSampleController(), serverMayName: false);
    }
}
