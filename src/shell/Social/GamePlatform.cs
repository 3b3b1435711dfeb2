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

    /// <summary>Said when the saved game could not be read: the service may answer another time.</summary>
    public const string ReadFailedMessage = "ゲームサービスのセーブデータを読み込めなかったため、連携できませんでした。時間をおいてもう一度お試しください";

    /// <summary>Said when the saved game holds no id of ours: it is left as it is, never written over.</summary>
    public const string DamagedMessage = "ゲームサービスのセーブデータが壊れているため、連携できませんでした。セーブデータはそのまま残してあります";

    /// <summary>
    /// The id kept in the account saved game; a new one is made and written only when the saved game was read and is
    /// empty. A failed read, or a saved game that holds something other than an id of this game (a damaged file), gives
    /// <paramref name="failed"/> the message to show and writes nothing, so an id the read did not deliver is never
    /// replaced unseen, nor a damaged one used to link an account.
    /// </summary>
    public static void GetGlobalId(Action<string> found, Action<string> failed) => new SavedGameTask().Read(read =>
    {
        if (!read.IsSuccess)
        {
            failed(ReadFailedMessage);
            return;
        }
        if (!string.IsNullOrEmpty(read.ReadedValue))
        {
            if (IsGlobalId(read.ReadedValue))
                found(read.ReadedValue);
            else
            {
                Engine.Core.World.Current.Log.Warning("games", "the account saved game holds no id of this game; left as it is");
                failed(DamagedMessage);
            }
            return;
        }
        var id = NewGlobalId();
        new SavedGameTask().Write(id, written =>
        {
            if (written.IsSuccess) found(id);
            else failed(ReadFailedMessage);
        });
    });

    /// <summary>An id as <see cref="NewGlobalId"/> makes them.</summary>
    public static bool IsGlobalId(string text) => text.Length == 36 && Guid.TryParseExact(text, "D", out _);

    /// <summary>A new id in the 36-character form (lower-case hex groups of 8-4-4-4-12); it names an account, so it is not guessable.</summary>
    public static string NewGlobalId() => Guid.NewGuid().ToString("D");

    public static void TakeOver(string globalId, Action? completion) =>
        ServerRequests.Communicate<EmptyResponse>(new SynchronizeSocialTakeOverSettingRequest(globalId), LoadingView.LoadingViewType.Default,
            _ => completion?.Invoke(), null);

    public static Type GetGameCenterType() => Type.SavedGame;

    public static bool IsAccountConnected() => !ServerConsts.IsOfflineMode && PrefUtil.GetBool(IsGameCenterAccountConnectedKey, true);

    public static void SetAccountConnected(bool connected) => PrefUtil.SetBool(IsGameCenterAccountConnectedKey, connected);
}
