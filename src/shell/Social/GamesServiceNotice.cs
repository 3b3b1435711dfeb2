using Sorvell.Shell.Dialogs;

namespace Sorvell.Shell.Social;

/// <summary>The stand-in games service's own screen: what it holds, and plainly that it is a local stand-in.</summary>
public static class GamesServiceNotice
{
    public static void Show(string serviceName, string what, IEnumerable<string> lines)
    {
        var list = lines.Take(6).ToList();
        var body = list.Count == 0 ? "まだ記録はありません" : string.Join("\n", list);
        ModalDialog.ShowOK(serviceName + "：" + what, LocalGamesService.StandInNotice + "\n\n" + body, null, ModalDialog.SizeType.M);
    }
}
