using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Sorvell.Shell.Social;

/// <summary>
/// A second way into the games service's saved games and the signed-in player's e-mail, kept beside the account link.
/// The game itself keeps the account's id through <see cref="SavedGameTask"/>; nothing calls this yet.
/// </summary>
public sealed class PlayGames
{
    public const string SaveName = "sorvell2.playgames.save";
    const double EmailWaitSeconds = 30;

    string _userEmail = "";
    Action<string>? _getUserEmailComplete;

    public static PlayGames Instance => World.Current.Service(() => new PlayGames());

    static IGamesService Service => GamesService.Of(World.Current);

    /// <summary>Opens the save; the completion gets the status and, on success, the opened save.</summary>
    public void OpenSavedGame(Action<int, SavedGameHandle?> completion) => Service.OpenSavedGame(SaveName, (status, game) =>
    {
        if (status != IGamesService.Success) World.Current.Log.Error("social", "Error: Not open PlayGames data");
        completion(status, status == IGamesService.Success ? game : null);
    });

    /// <summary>Writes <paramref name="savedData"/> into the save, its description unchanged.</summary>
    public void SaveGameData(byte[] savedData, Action<int> completion) => OpenSavedGame((status, game) =>
    {
        if (game == null)
        {
            completion(status);
            return;
        }
        Service.CommitSavedGame(game, game.Description, savedData, committed =>
        {
            if (committed != IGamesService.Success) World.Current.Log.Error("social", "Error: Not Save PlayGames data");
            completion(committed);
        });
    });

    /// <summary>Reads the save; a failed open or read gives its status and no bytes.</summary>
    public void LoadGameData(Action<int, byte[]> completion) => OpenSavedGame((status, game) =>
    {
        if (game == null)
        {
            completion(status, []);
            return;
        }
        Service.ReadSavedGame(game, (read, bytes) =>
        {
            if (read != IGamesService.Success) World.Current.Log.Error("social", "Error: Not Load PlayGames data");
            completion(read, read == IGamesService.Success ? bytes : []);
        });
    });

    /// <summary>
    /// The signed-in player's e-mail: the empty text at once when nobody is signed in; otherwise asked for each frame
    /// for up to 30 seconds, and once known it is kept, so a later call answers at once.
    /// </summary>
    public void GetUserEmail(Action<string> complete)
    {
        if (!Service.IsSignedIn)
        {
            complete("");
            return;
        }
        _getUserEmailComplete = complete;
        AsyncTaskRunner.RunMainThreadCoroutine(AskForEmail(), () => _getUserEmailComplete?.Invoke(_userEmail));
    }

    IEnumerator AskForEmail()
    {
        var time = World.Current.Time;
        var started = time.RealTime;
        while (_userEmail.Length == 0 && time.RealTime - started < EmailWaitSeconds)
        {
            _userEmail = Service.UserEmail;
            yield return null;
        }
    }
}
