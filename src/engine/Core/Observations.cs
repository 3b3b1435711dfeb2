namespace Sorvell.Engine.Core;

/// <summary>
/// What the game reports about itself for the pilot and the gallery: its screens, overlays, the sounds it played
/// and the addresses it opened. The shell fills it; nothing in the game reads it back.
/// </summary>
public sealed class Observations
{
    readonly List<string> _sounds = [];
    readonly List<string> _opened = [];

    public static Observations Of(World world) => world.Service(() => new Observations());

    /// <summary>The screens, root first; set by the shell.</summary>
    public Func<IReadOnlyList<string>> Screens { get; set; } = () => [];

    /// <summary>How many loading overlays and dialogs stand; set by the shell.</summary>
    public Func<int> Overlays { get; set; } = () => 0;

    public void SoundPlayed(string assetCode)
    {
        lock (_sounds) _sounds.Add(assetCode);
    }

    public void Opened(string address)
    {
        lock (_opened) _opened.Add(address);
    }

    /// <summary>The sounds and addresses since the last call.</summary>
    public (List<string> Sounds, List<string> Opened) Take()
    {
        lock (_sounds)
            lock (_opened)
            {
                var result = (new List<string>(_sounds), new List<string>(_opened));
                _sounds.Clear();
                _opened.Clear();
                return result;
            }
    }
}

/// <summary>Counts work under way off the main thread (decodes, conversions), so that the pilot's clock waits for it.</summary>
public sealed class BackgroundWork
{
    int _count;
    long _started;

    public static BackgroundWork Of(World world) => world.Service(() => new BackgroundWork());

    public int Count => Volatile.Read(ref _count);

    /// <summary>Pieces of work begun so far: a virtual clock knows by it that work began, however soon it ended.</summary>
    public long Started => Interlocked.Read(ref _started);

    public IDisposable Begin()
    {
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _count);
        return new End(this);
    }

    /// <summary>Counts a task until it finishes.</summary>
    public Task<T> Track<T>(Task<T> task)
    {
        var scope = Begin();
        task.ContinueWith(_ => scope.Dispose(), TaskScheduler.Default);
        return task;
    }

    sealed class End(BackgroundWork owner) : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref owner._count);
        }
    }
}
