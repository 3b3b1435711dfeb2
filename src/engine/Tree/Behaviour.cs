using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Scheduling;

namespace Sorvell.Engine.Tree;

/// <summary>
/// A small piece of behaviour attached to a node: a gesture, a loader, a back-key bind. It lives while its node
/// lives and has the same hooks; its routines stop when it is disabled, its node leaves the tree, or it is destroyed.
/// It may implement the pointer handler interfaces, and then takes events for its node.
/// </summary>
public abstract class Behaviour : IRoutineOwner
{
    bool _enabled = true;
    bool _hooksOn;
    bool _started;
    bool _destroyed;
    Node? _node;
    List<Routine>? _routines;

    public Node Node => _node ?? throw new InvalidOperationException("The behaviour is not attached.");

    public bool IsAttached => _node != null;

    public bool IsAlive => !_destroyed && _node is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshHooks();
        }
    }

    public bool IsLive => _hooksOn;

    internal void AttachTo(Node node)
    {
        _node = node;
        RefreshHooks();
    }

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// For a behaviour with an <see cref="Update"/> or <see cref="LateUpdate"/>: true while neither would change anything
    /// until something from outside them does (see <see cref="Node"/>'s own). A behaviour without them is at rest once started.
    /// </summary>
    protected virtual bool UpdatesAtRest => false;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_hasUpdates = new();

    /// <summary>Whether this behaviour's hooks let the loop go without frames: started, and without updates or at rest.</summary>
    internal bool HooksAtRest => _started && (!s_hasUpdates.GetOrAdd(GetType(), HasUpdates) || UpdatesAtRest);

    static bool HasUpdates(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        return type.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)
            || type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    public void Destroy()
    {
        if (_destroyed || _node == null) return;
        DestroyFromNode();
        _node.DetachBehaviour(this);
    }

    internal void DestroyFromNode()
    {
        if (_destroyed) return;
        _enabled = false;
        RefreshHooks();
        _destroyed = true;
        try { OnDestroy(); }
        catch (Exception e) { _node?.LogHookError(GetType().Name + ".OnDestroy", e); }
    }

    internal void RefreshHooks()
    {
        var on = !_destroyed && _enabled && _node is { ActiveInTree: true };
        if (on == _hooksOn) return;
        _hooksOn = on;
        var loop = FrameLoop.Of(World.CurrentOrNull);
        if (on)
        {
            loop?.BehaviourUpdaters.Add(this);
            try { OnEnable(); }
            catch (Exception e) { _node?.LogHookError(GetType().Name + ".OnEnable", e); }
        }
        else
        {
            loop?.BehaviourUpdaters.Remove(this);
            StopAllRoutines();
            try { OnDisable(); }
            catch (Exception e) { _node?.LogHookError(GetType().Name + ".OnDisable", e); }
        }
    }

    internal void RunUpdate()
    {
        if (!_hooksOn) return;
        if (!_started)
        {
            _started = true;
            try { Start(); }
            catch (Exception e) { _node?.LogHookError(GetType().Name + ".Start", e); }
            if (!_hooksOn) return;
        }
        try { Update(); }
        catch (Exception e) { _node?.LogHookError(GetType().Name + ".Update", e); }
    }

    internal void RunLateUpdate()
    {
        if (!_hooksOn) return;
        try { LateUpdate(); }
        catch (Exception e) { _node?.LogHookError(GetType().Name + ".LateUpdate", e); }
    }

    // ---- routines ---------------------------------------------------------------------------------------

    bool IRoutineOwner.CanRunRoutines => _hooksOn;

    List<Routine> IRoutineOwner.Routines => _routines ??= [];

    string IRoutineOwner.OwnerName => $"{GetType().Name} on '{_node?.Name}'";

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);
}
