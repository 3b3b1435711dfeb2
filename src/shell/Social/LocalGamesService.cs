using System.Collections;
using System.Globalization;
using System.Text.Json;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Sorvell.Shell.Social;

/// <summary>
/// The desktop's stand-in for the platform games service: the player is signed in at once, achievements and saved
/// games live in the service's own folder outside the profile (readable by its owner only: the account saved game
/// holds the link id, which takes an account over), and its screens say plainly that they are a local stand-in.
/// Answers come one frame later, as a platform's would. Profiles made before the service had a folder of its own kept its
/// files in the profile's "games-service" folder; they are moved into the service's folder at start.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string StandInNotice = "ゲームサービスはこのパソコンの中の代役です（オンラインの実績・ランキングには送られません）";

    readonly World _world;
    readonly string _folder;
    readonly OrderedDictionary<string, double> _progress = new(StringComparer.Ordinal);
    bool _signedIn;

    public LocalGamesService(World world)
    {
        _world = world;
        _folder = world.Paths.GamesService;
        LoadProgress();
        MoveFromProfile();
    }

    /// <summary>Where the service's files lived inside the profile before it had a folder of its own.</summary>
    public static string ProfileFolder(World world) => Path.Combine(world.Paths.Data, "games-service");

    /// <summary>
    /// Moves the service's files left inside the profile into the service's folder, owner-only: a saved game, not
    /// lost, keeps the account link it holds. A saved game the service already has of the same name stays the
    /// service's; the profile's one then stays where it is, readable by its owner only. Achievement progress is merged.
    /// Links are never followed, and nothing names the files' contents in the log.
    /// </summary>
    void MoveFromProfile()
    {
        var old = ProfileFolder(_world);
        if (!Directory.Exists(old) || string.Equals(Path.GetFullPath(old).TrimEnd(Path.DirectorySeparatorChar),
                Path.GetFullPath(_folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return;
        try
        {
            MakeFolder();
            foreach (var file in Directory.EnumerateFiles(old))
                MoveOne(file);
            if (!Directory.EnumerateFileSystemEntries(old).Any()) Directory.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning("games", "the stand-in's files in the profile could not all be moved (" + e.GetType().Name + ")");
        }
    }

    void MoveOne(string file)
    {
        var info = new FileInfo(file);
        var name = info.Name;
        if (info.LinkTarget != null || name.EndsWith(".part", StringComparison.Ordinal)) return;
        if (name == Path.GetFileName(ProgressPath))
        {
            if (!MergeProgress(file)) KeepPrivate(file);
            return;
        }
        var target = Path.Combine(_folder, name);
        if (File.Exists(target))
        {
            KeepPrivate(file);
            _world.Log.Warning("games", "a saved game in the profile was kept there: the service already holds one of that name");
            return;
        }
        File.Move(file, target);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, OwnerOnly);
    }

    bool MergeProgress(string file)
    {
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(file));
            if (read == null) return false;
            foreach (var (id, value) in read.OrderBy(p => p.Key, StringComparer.Ordinal))
                _progress[id] = Math.Max(value, _progress.GetValueOrDefault(id));
            SaveProgress();
            File.Delete(file);
            return true;
        }
        catch (JsonException)
        {
            _world.Log.Warning("games", "the stand-in's achievements in the profile could not be read; kept there");
            return false;
        }
    }

    static void KeepPrivate(string file)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, OwnerOnly);
    }

    public string DisplayName => "ローカルのゲームサービス";

    public bool IsSignedIn => _signedIn;

    /// <summary>For tests and the social sample: the next sign-in is refused.</summary>
    public bool RefuseSignIn { get; set; }

    /// <summary>For tests: the status the next open, read or commit answers; success when unset.</summary>
    public int? NextSavedGameStatus { get; set; }

    /// <summary>Opened screens, newest last: what a player would have seen.</summary>
    public List<string> Shown { get; } = [];

    public IReadOnlyDictionary<string, double> Progress => _progress;

    public void SignIn(Action<bool> answer) => Later(() =>
    {
        _signedIn = !RefuseSignIn;
        answer(_signedIn);
    });

    public void ReportProgress(string achievementId, double progress)
    {
        if (!_signedIn || string.IsNullOrEmpty(achievementId)) return;
        _progress[achievementId] = Math.Max(progress, _progress.GetValueOrDefault(achievementId));
        SaveProgress();
    }

    public void ReportScore(string boardId, long score) { }

    public void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>> answer) => Later(() =>
        answer(_progress.Select(p => new ServiceAchievement(p.Key, p.Value >= 100, p.Value)).ToList()));

    public void ShowAchievements()
    {
        Shown.Add("achievements");
        GamesServiceNotice.Show(DisplayName, "実績", _progress.Select(p => p.Key + "  " + p.Value.ToString("0", CultureInfo.InvariantCulture) + "%"));
    }

    public void ShowLeaderboards()
    {
        Shown.Add("leaderboards");
        GamesServiceNotice.Show(DisplayName, "ランキング", []);
    }

    public void OpenSavedGame(string name, Action<int, SavedGameHandle?> answer) => Later(() =>
    {
        var status = TakeStatus();
        if (status != IGamesService.Success || !IsSafeName(name))
        {
            answer(status == IGamesService.Success ? 0 : status, null);
            return;
        }
        var description = File.Exists(DescriptionPath(name)) ? File.ReadAllText(DescriptionPath(name)) : "";
        answer(status, new SavedGameHandle(name, description));
    });

    public void ReadSavedGame(SavedGameHandle game, Action<int, byte[]> answer) => Later(() =>
    {
        var status = TakeStatus();
        answer(status, status == IGamesService.Success && File.Exists(ContentPath(game.Name)) ? File.ReadAllBytes(ContentPath(game.Name)) : []);
    });

    public void CommitSavedGame(SavedGameHandle game, string description, byte[] content, Action<int> answer) => Later(() =>
    {
        var status = TakeStatus();
        if (status == IGamesService.Success)
        {
            MakeFolder();
            WriteAtomically(ContentPath(game.Name), content);
            WriteAtomically(DescriptionPath(game.Name), System.Text.Encoding.UTF8.GetBytes(description));
        }
        answer(status);
    });

    /// <summary>The stand-in player has no e-mail unless a test gives one.</summary>
    public string UserEmail { get; set; } = "";

    int TakeStatus()
    {
        var status = NextSavedGameStatus ?? IGamesService.Success;
        NextSavedGameStatus = null;
        return status;
    }

    static bool IsSafeName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-') && name[0] != '.';

    string ContentPath(string name) => Path.Combine(_folder, name + ".save");

    string DescriptionPath(string name) => Path.Combine(_folder, name + ".description");

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    void MakeFolder()
    {
        Directory.CreateDirectory(_folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_folder, OwnerOnly | UnixFileMode.UserExecute);
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var part = new FileStream(path + ".part", options))
            part.Write(bytes);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path + ".part", OwnerOnly);
        File.Move(path + ".part", path, overwrite: true);
    }

    string ProgressPath => Path.Combine(_folder, "achievements.json");

    void LoadProgress()
    {
        try
        {
            if (!File.Exists(ProgressPath)) return;
            var read = JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(ProgressPath))
                ?? throw new JsonException("the progress is not an object");
            foreach (var (id, value) in read.OrderBy(p => p.Key, StringComparer.Ordinal)) _progress[id] = value;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            _world.Log.Warning("games", "the stand-in's achievements could not be read; starting empty");
        }
    }

    void SaveProgress()
    {
        MakeFolder();
        WriteAtomically(ProgressPath, JsonSerializer.SerializeToUtf8Bytes(_progress));
    }

    void Later(Action answer) => AnswerHost.SharedInstance.StartRoutine(OneFrameLater(answer));

    sealed class AnswerHost : Service<AnswerHost>;

    static IEnumerator OneFrameLater(Action answer)
    {
        yield return null;
        answer();
    }
}
