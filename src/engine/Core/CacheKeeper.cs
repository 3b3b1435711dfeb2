namespace Sorvell.Engine.Core;

/// <summary>
/// What the world's weak caches (shared assets, loaded objects) keep, as seen by a driver that must repeat a run
/// exactly. Normally nothing: an entry lives while something else uses it, and the collector decides when it is gone,
/// which depends on the other threads' allocations. Made <see cref="Steady"/>, every kept object is also held here
/// until the next <see cref="Settle"/>, where one full collection decides which of them live on; so an entry can only
/// go at a settle, and whether it goes depends only on what the game still uses then.
/// </summary>
public sealed class CacheKeeper
{
    readonly List<object> _held = [];

    public static CacheKeeper Of(World world) => world.Service(() => new CacheKeeper());

    public bool Steady { get; set; }

    /// <summary>Called by a weak cache for each object it keeps.</summary>
    public void Keep(object item)
    {
        if (!Steady) return;
        lock (_held) _held.Add(item);
    }

    /// <summary>Lets go of every held object, collects, and holds again those that something else still uses.</summary>
    public void Settle()
    {
        if (!Steady) return;
        var weak = LetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        lock (_held)
            foreach (var w in weak)
                if (w.Target is { } alive) _held.Add(alive);
    }

    // Its own frame, so that no temporary of it still holds an object during the collection.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    List<WeakReference> LetGo()
    {
        lock (_held)
        {
            var weak = _held.Distinct(ReferenceEqualityComparer.Instance).Select(o => new WeakReference(o)).ToList();
            _held.Clear();
            return weak;
        }
    }

    public int Count
    {
        get { lock (_held) return _held.Count; }
    }
}
