using Sorvell.Data.Settings;
using Sorvell.Engine.Core;

namespace Sorvell.Shell.Social;

/// <summary>
/// The one entry to the games service: one sign-in at a time (a second caller meanwhile hears false at once), reports
/// only while signed in, and the service's own screens. In the second store's build nothing reaches the service.
/// </summary>
public sealed class GameSocial
{
    readonly IGamesService? _service;

    GameSocial(IGamesService? service) => _service = service;

    public static GameSocial SharedInstance => World.Current.Service(() => new GameSocial(LocalConfig.Amazon ? null : GamesService.Of(World.Current)));

    /// <summary>Sign-ins under way: 0 or 1.</summary>
    public int ProcessingCount { get; private set; }

    public bool IsAuthenticated => _service?.IsSignedIn == true;

    public void AuthenticateAsync(Action<bool>? callback)
    {
        if (ProcessingCount >= 1 || _service == null)
        {
            callback?.Invoke(false);
            return;
        }
        ProcessingCount++;
        _service.SignIn(ok =>
        {
            ProcessingCount--;
            callback?.Invoke(ok);
        });
    }

    public void ReportAchievement(string achievementId, double progress)
    {
        if (IsAuthenticated) _service!.ReportProgress(achievementId, progress);
    }

    public void ReportLeaderboard(string board, long score)
    {
        if (IsAuthenticated) _service!.ReportScore(board, score);
    }

    /// <summary>Reports every entry the service does not already hold as completed, in the map's order.</summary>
    public void ReportAchievements(IDictionary<string, double> reportAchievements)
    {
        if (!IsAuthenticated) return;
        var pending = new OrderedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, progress) in reportAchievements) pending[id] = progress;
        _service!.LoadAchievements(loaded =>
        {
            foreach (var done in loaded)
                if (done.Completed) pending.Remove(done.Id);
            foreach (var (id, progress) in pending) ReportAchievement(id, progress);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>>? callback)
    {
        if (IsAuthenticated)
        {
            _service!.LoadAchievements(a => callback?.Invoke(a));
            return;
        }
        AuthenticateAsync(ok =>
        {
            if (ok) _service!.LoadAchievements(a => callback?.Invoke(a));
        });
    }

    public void ShowAchievementAsync(Action<bool>? callback) => ShowAsync(() => _service!.ShowAchievements(), callback);

    public void ShowLeaderboardAsync(Action<bool>? callback) => ShowAsync(() => _service!.ShowLeaderboards(), callback);

    void ShowAsync(Action show, Action<bool>? callback)
    {
        if (IsAuthenticated)
        {
            show();
            callback?.Invoke(true);
            return;
        }
        AuthenticateAsync(ok =>
        {
            if (ok) show();
            callback?.Invoke(ok);
        });
    }
}

/// <summary>The world's games service: the local stand-in unless a test or host puts another in.</summary>
public static class GamesService
{
    public static IGamesService Of(World world) => world.Find<IGamesService>() ?? Use(world, new LocalGamesService(world));

    public static IGamesService Use(World world, IGamesService service)
    {
        world.Set(service);
        return service;
    }
}
