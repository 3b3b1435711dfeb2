using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Shell.App;

namespace Sorvell.Shell.Notifications;

public enum NotificationType
{
    RecoverSt = 1,
    RecoverBp = 2,
    RecoverPvpPt = 3,
}

/// <summary>
/// The local notifications the game schedules itself (AP and BP full). Entries are handed to the notifier when set
/// and again at every pause, with the delay counted on the server's clock, since the due times are the server's.
/// Offline nothing is scheduled.
/// </summary>
public sealed class LocalNotificationManager
{
    readonly OrderedDictionary<NotificationType, Entry> _entries = new();

    public static LocalNotificationManager SharedInstance => World.Current.Service(() => new LocalNotificationManager());

    public IReadOnlyDictionary<NotificationType, Entry> Entries => _entries;

    public sealed class Entry(string message, DateTimeOffset willNotifyTime, string title)
    {
        public string Message { get; } = message;
        public DateTimeOffset WillNotifyTime { get; } = willNotifyTime;
        public string Title { get; } = title;

        /// <summary>Whole seconds from the server's now to the due time, truncated; negative when past.</summary>
        public int Delay => (int)Math.Truncate((WillNotifyTime - TimeService.SharedInstance.ServerDateTime).TotalSeconds);
    }

    public void SetNotification(NotificationType type, string message, DateTimeOffset willNotifyTime, string title)
    {
        if (ServerConsts.IsOfflineMode) return;
        var entry = new Entry(message, willNotifyTime, title);
        _entries[type] = entry;
        Notifier.SetLocalNotification((int)type, entry.Title, entry.Message, entry.Delay);
    }

    public void CancelNotification(NotificationType type)
    {
        Notifier.CancelNotification((int)type);
        _entries.Remove(type);
    }

    /// <summary>Cancels the scheduled notifications as well as the received ones, and forgets every entry.</summary>
    public void CancelAllNotifications()
    {
        foreach (var type in _entries.Keys.ToList()) Notifier.CancelNotification((int)type);
        Notifier.ClearAllReceivedNotifications();
        _entries.Clear();
    }

    /// <summary>At a pause: every entry is handed over again with its delay from now.</summary>
    public void Enable()
    {
        foreach (var (type, entry) in _entries)
            Notifier.SetLocalNotification((int)type, entry.Title, entry.Message, entry.Delay);
    }

    /// <summary>At a resume: received notifications are cleared; the entries stay.</summary>
    public void Disable() => Notifier.ClearAllReceivedNotifications();

    static DesktopNotifier Notifier => DesktopNotifier.Of(World.Current);
}

/// <summary>
/// The desktop's notifier: each notification is a timer that, when due, flashes the game's window with its title and
/// message (through the platform action the desktop sets). One timer per id; a new one replaces the old.
/// </summary>
public sealed class DesktopNotifier : IDisposable
{
    readonly Dictionary<int, Timer> _timers = [];
    readonly World _world;

    DesktopNotifier(World world) => _world = world;

    public static DesktopNotifier Of(World world) => world.Service(() => new DesktopNotifier(world));

    /// <summary>Ids with a timer running.</summary>
    public IReadOnlyCollection<int> Scheduled
    {
        get { lock (_timers) return [.. _timers.Keys]; }
    }

    /// <summary>Notifications that came due and were shown.</summary>
    public int Shown { get; private set; }

    public void SetLocalNotification(int id, string title, string message, int delaySeconds)
    {
        lock (_timers)
        {
            if (_timers.Remove(id, out var old)) old.Dispose();
            if (delaySeconds > 4_000_000) return; // past what a timer can wait (about 49 days): nothing to flash this run
            Timer? timer = null;
            timer = new Timer(_ => Fire(id, timer!, title, message), null, TimeSpan.FromSeconds(Math.Max(0, delaySeconds)), Timeout.InfiniteTimeSpan);
            _timers[id] = timer;
        }
    }

    void Fire(int id, Timer timer, string title, string message)
    {
        lock (_timers)
        {
            if (!_timers.TryGetValue(id, out var current) || current != timer) return;
            _timers.Remove(id);
            timer.Dispose();
            Shown++;
        }
        using (World.Enter(_world)) ShellEnvironment.Current.FlashWindowAction?.Invoke(title, message);
    }

    public void CancelNotification(int id)
    {
        lock (_timers)
            if (_timers.Remove(id, out var timer)) timer.Dispose();
    }

    /// <summary>Received notifications leave nothing behind on the desktop: the flash has already passed.</summary>
    public void ClearAllReceivedNotifications() { }

    public void Dispose()
    {
        lock (_timers)
        {
            foreach (var t in _timers.Values) t.Dispose();
            _timers.Clear();
        }
    }
}
