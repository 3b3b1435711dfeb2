using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.QuestResult;

/// <summary>The screens that end a quest session, by the outcome of its last mission, and their lines in the screen table.</summary>
public static class QuestResults
{
    /// <summary>Opens the clear screen for a won step, the failure screen for a lost one.</summary>
    public static void Open(AfterLastMission end) =>
        AppApplication.SwitchController(end.Succeeded ? typeof(QuestResultSucceedController) : typeof(QuestResultFailedController),
            QuestResultScreen.GenerateParameter(end), null, null, LoadingView.LoadingViewType.FullScreen);

    public static void Register(ScreenTable table)
    {
        table.Add(ScreenName.QuestResultSucceed, () => new QuestResultSucceedController(), serverMayName: false);
        table.Add(ScreenName.QuestResultFailed, () => new QuestResultFailedController(), serverMayName: false);
        table.Add(() => new QuestResultController());
    }
}
