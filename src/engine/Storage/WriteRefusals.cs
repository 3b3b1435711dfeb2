using Sorvell.Engine.Core;

namespace Sorvell.Engine.Storage;

/// <summary>What a write of the profile was to keep.</summary>
public enum StoredKind
{
    /// <summary>The preferences file: settings and everything else the profile remembers.</summary>
    Preferences,

    /// <summary>Downloaded files kept so that they are not fetched again.</summary>
    Downloads,
}

/// <summary>
/// Whether the disk takes the profile's writes, kind by kind. The first refusal of a kind, after the start or after a
/// write of that kind went through, raises <see cref="Refused"/>; the refusals after it stay quiet until a write of
/// that kind is taken again, so a disk that stays full is told of once however many writes it turns away. Writers
/// report from any thread, and the event is raised on the writer's.
/// </summary>
public sealed class WriteRefusals
{
    readonly Lock _lock = new();
    readonly HashSet<StoredKind> _refusing = [];

    public static WriteRefusals Of(World world) => world.Service(() => new WriteRefusals());

    /// <summary>A kind's writes began to be refused.</summary>
    public event Action<StoredKind>? Refused;

    /// <summary>Whether the last write of the kind was refused.</summary>
    public bool IsRefusing(StoredKind kind)
    {
        lock (_lock) return _refusing.Contains(kind);
    }

    /// <summary>Notes a write's outcome; true when it is the first refusal of a run (the one worth a warning).</summary>
    public bool Report(StoredKind kind, bool taken)
    {
        bool first;
        lock (_lock)
        {
            if (taken)
            {
                _refusing.Remove(kind);
                return false;
            }
            first = _refusing.Add(kind);
        }
        if (first) Refused?.Invoke(kind);
        return first;
    }
}
