using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Records;

/// <summary>What a home banner does when tapped: an expired one only sounds "empty"; others open a page or a screen.</summary>
public static class BannerScreens
{
    public static void OnClicked(this Banner banner)
    {
        if (banner.IsExpired(TimeService.SharedInstance.ServerDateTime))
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        if (banner.OpensBrowser) banner.OpenBrowser();
        else banner.SwitchScene();
    }

    public static void OpenBrowser(this Banner banner)
    {
        // The address comes from the server: only a web page opens, never a mail, a file or another scheme.
        BrowserOpening.OpenWebPage(banner.BrowserUrl);
    }

    /// <summary>Only the game's own screens that data may name open; a stacked screen stacks, a full screen replaces the root.</summary>
    public static void SwitchScene(this Banner banner)
    {
        var entry = ScreenTable.SharedInstance.FindNamedByServer(banner.ControllerType);
        if (entry == null) return;
        var parameter = new ControllerParameter();
        foreach (var (key, value) in banner.CopyParameters()) parameter[key] = value;
        if (entry.IsSub) AppApplication.AddSubController(entry.Type, parameter, null, LoadingView.LoadingViewType.Default);
        else AppApplication.SwitchController(entry.Type, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }
}

/// <summary>The change report's one piece of behaviour: the evolution bonus items, one dialog after another.</summary>
public static class UserModificationScreens
{
    public const string EvolutionBonusCaption = "イベントカード才能開花報酬";

    public static void ShowEvolutionBonusItems(this UserModification modification, Action? completion) => Show(modification.BonusItemDiffs, 0, completion);

    static void Show(IReadOnlyList<CardEvolvedBonusItemDiff?>? diffs, int index, Action? completion)
    {
        // An entry without an item is skipped: there is nothing to show for it.
        while (diffs != null && index < diffs.Count && diffs[index]?.Item == null) index++;
        if (diffs == null || index >= diffs.Count)
        {
            completion?.Invoke();
            return;
        }
        var diff = diffs[index]!;
        SingleGetItemDialog.CreateAndShow(diff.Item!, EvolutionBonusCaption, diff.NewAmount - diff.PreviousAmount, diff.NewAmount,
            () => Show(diffs, index + 1, completion));
    }
}

/// <summary>The screen of an event kind, from the screen table.</summary>
public static class EventQuetTypeScreens
{
    public static Type? ControllerType(this EventQuetType type)
    {
        var table = ScreenTable.SharedInstance;
        return type switch
        {
            EventQuetType.Normal => table.Find(ScreenName.EventTop)?.Type,
            EventQuetType.Creation => table.Find(ScreenName.CreationEvent)?.Type,
            _ => table.Title,
        };
    }
}
