using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Animation;

/// <summary>
/// The start of an animation that lives on a node: activating the node starts it; its timeline reports named events
/// and its end through <see cref="AnimationEvent"/> and <see cref="AnimationFinisher"/> below it. The completion runs
/// at most once per <see cref="Play"/>, and events after the end are dropped.
/// </summary>
public sealed class AnimationStarter : Behaviour
{
    Action? _completion;
    Action<string>? _eventCallback;

    public bool HasCompletion => _completion != null;

    public void Play(Action? completion, Action<string>? eventCallback)
    {
        _completion = completion;
        _eventCallback = eventCallback;
        Node.Active = true;
    }

    public void InvokeEvent(string eventName) => _eventCallback?.Invoke(eventName);

    public void Finish()
    {
        var completion = _completion;
        if (completion == null) return;
        _completion = null;
        _eventCallback = null;
        completion();
    }

    /// <summary>Asks every skippable state in the animation to jump ahead; true when one did.</summary>
    public bool TrySkip()
    {
        var skipped = false;
        foreach (var node in Node.FindAll<Node>(includeSelf: true))
            foreach (var b in node.Behaviours)
                if (b is SkippableState s && s.TrySkip()) skipped = true;
        return skipped;
    }

    /// <summary>The nearest starter on <paramref name="node"/> or above it.</summary>
    public static AnimationStarter? Above(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<AnimationStarter>() is { } starter) return starter;
        return null;
    }
}

/// <summary>Passes a timeline's named event to the starter above.</summary>
public sealed class AnimationEvent : Behaviour
{
    public void InvokeEvent(string eventName) => AnimationStarter.Above(Node)?.InvokeEvent(eventName);
}

/// <summary>The timeline's last event: ends the run of the starter above.</summary>
public sealed class AnimationFinisher : Behaviour
{
    public void Finish() => AnimationStarter.Above(Node)?.Finish();
}

/// <summary>Three lists of actions a timeline can call by name: current, begin and end.</summary>
public sealed class AnimationEventCall : Behaviour
{
    public Action? Current { get; set; }
    public Action? Begin { get; set; }
    public Action? End { get; set; }

    public void CallCurrent() => Current?.Invoke();
    public void CallBegin() => Begin?.Invoke();
    public void CallEnd() => End?.Invoke();
}

/// <summary>A state of an animation that may be skipped: while it is current, a skip jumps to another.</summary>
public sealed class SkippableState(Func<string?> currentState, string skipFrom, Action jump) : Behaviour
{
    public string SkipFrom { get; } = skipFrom;

    public bool TrySkip()
    {
        if (currentState() != SkipFrom) return false;
        jump();
        return true;
    }
}
