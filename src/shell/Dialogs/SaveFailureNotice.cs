using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Storage;
using Vantor.Tasks;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// Tells the player when the disk stops keeping the settings or the downloaded files: the engine reports the first
/// refused write of a run (from whatever thread wrote), and this shows <see cref="SaveFailedDialog"/> for it on the next
/// frame. The settings are told again only once one of their saves went through and a later one was refused. Downloads
/// cost no more than a second fetch, so they are told once a session, and not at all while the settings' notice already
/// stands for the same disk. While one notice is open another waits for its answer; nothing else waits on them.
/// </summary>
public sealed class SaveFailureNotice : Service<SaveFailureNotice>
{
    WriteRefusals? _refusals;
    FrameLoop? _loop;
    int _pending;
    bool _opening;
    bool _downloadsTold;

    /// <summary>Starts watching; refusals that came before are told too.</summary>
    public static void Install(World world)
    {
        var notice = SharedInstance;
        if (notice._refusals != null) return;
        var refusals = notice._refusals = WriteRefusals.Of(world);
        notice._loop = FrameLoop.Of(world);
        refusals.Refused += notice.OnRefused;
        // Subscribed first, then caught up: a refusal in between marks the same kind twice, which is told once.
        foreach (var kind in Enum.GetValues<StoredKind>())
            if (refusals.IsRefusing(kind)) notice.OnRefused(kind);
    }

    /// <summary>How many notices have been opened in this world.</summary>
    public int Shown { get; private set; }

    void OnRefused(StoredKind kind)
    {
        var bit = 1 << (int)kind;
        Interlocked.Or(ref _pending, bit);
        _loop?.Wake();
    }

    // A refusal on another thread wakes the loop; one waiting behind an open notice waits for an answer, which is input.
    protected override bool UpdatesAtRest =>
        Volatile.Read(ref _pending) == 0 || _opening || ModalDialog.Instances.Any(static d => d is SaveFailedDialog);

    protected override void Update()
    {
        if (Volatile.Read(ref _pending) == 0 || _opening || ModalDialog.Instances.Any(d => d is SaveFailedDialog)) return;
        foreach (var kind in Enum.GetValues<StoredKind>())
        {
            var bit = 1 << (int)kind;
            if ((Interlocked.And(ref _pending, ~bit) & bit) == 0) continue;
            if (kind == StoredKind.Downloads)
            {
                if (_downloadsTold || _refusals!.IsRefusing(StoredKind.Preferences)) continue;
                _downloadsTold = true;
            }
            _opening = true;
            Shown++;
            SaveFailedDialog.Show(kind, () => _opening = false);
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (_refusals != null) _refusals.Refused -= OnRefused;
    }
}
