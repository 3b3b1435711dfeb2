namespace Sorvell.Shell.Social;

/// <summary>
/// The platform games service, as the game uses it: sign-in, achievements, leaderboards and saved games. Every answer
/// arrives later, on the main thread. A status of <see cref="Success"/> is success; every other value is a failure.
/// </summary>
public interface IGamesService
{
    public const int Success = 1;

    /// <summary>Shown wherever the service shows itself: the desktop has no platform service, only this stand-in.</summary>
    string DisplayName { get; }

    bool IsSignedIn { get; }

    void SignIn(Action<bool> answer);

    void ReportProgress(string achievementId, double progress);

    void ReportScore(string boardId, long score);

    void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>> answer);

    void ShowAchievements();

    void ShowLeaderboards();

    void OpenSavedGame(string name, Action<int, SavedGameHandle?> answer);

    void ReadSavedGame(SavedGameHandle game, Action<int, byte[]> answer);

    void CommitSavedGame(SavedGameHandle game, string description, byte[] content, Action<int> answer);

    /// <summary>The signed-in user's e-mail; empty when there is none.</summary>
    string UserEmail { get; }
}

/// <summary>One achievement as the games service keeps it.</summary>
public sealed class ServiceAchievement(string id, bool completed, double progress)
{
    public string Id { get; } = id;
    public bool Completed { get; } = completed;
    public double Progress { get; } = progress;
}

/// <summary>An opened saved game: its name and description.</summary>
public sealed class SavedGameHandle(string name, string description)
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}
