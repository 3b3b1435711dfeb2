using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Shell.Controllers;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Social;

/// <summary>The account link to the games service: the global id kept in the saved game, the take-over, the link's kind and flag.</summary>
public static class GamePlatform
{
    public const string IsGameCenterAccountConnectedKey = "IsGameCenterAccountConnectedKey";

    public enum Type
    {
        None = 0,
        GameCenter = 1,
        SavedGame = 2,
    }

    /// <summary>
    /// The id kept in the account saved game; a new one is made and written only when the saved game was read and is
    /// empty. A failed read gives null and writes nothing, so an id the read did not deliver is never replaced unseen.
    /// </summary>
    public static void GetGlobalId(Action<string?> completion) => new SavedGameTask().Read(read =>
    {
        if (!read.IsSuccess)
        {
            completion(null);
            return;
        }
        if (!string.IsNullOrEmpty(read.ReadedValue))
        {
            completion(read.ReadedValue);
            return;
        }
        var id = NewGlobalId();
        new SavedGameTask().Write(id, written => completion(written.IsSuccess ? id : null));
    });

    /// <summary>A new id in the 36-character form (lower-case hex groups of 8-4-4-4-12); it names an account, so it is not guessable.</summary>
    public static string NewGlobalId() => Guid.NewGuid().ToString("D");

    public static void TakeOver(string globalId, Action? completion) =>
        ServerRequests.Communicate<EmptyResponse>(new SynchronizeSocialTakeOverSettingRequest(globalId), LoadingView.LoadingViewType.Default,
            _ => completion?.Invoke(), null);

    public static Type GetGameCenterType() => Type.SavedGame;

    public static bool IsAccountConnected() => !ServerConsts.IsOfflineMode && PrefUtil.GetBool(IsGameCenterAccountConnectedKey, true);

    public static void SetAccountConnected(bool connected) => PrefUtil.SetBool(IsGameCenterAccountConnectedKey, connected);
}
