using Sorvell.Data.Records.Sessions;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.QuestResult;

/// <summary>The screens that end a quest session, by the outcome of its last mission.</summary>
public static class QuestResults
{
    /// <summary>Opens the result of a session's end.</summary>
    public static void Open(AfterLastMission end) =>
        AppApplication.SwitchController(typeof(QuestIndex.QuestIndexController), null, null, null, LoadingView.LoadingViewType.FullScreen);
}
