
using Sorvell.Engine.Clips;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>Plays named states on several clip players; buttons and animation events call it by its operations.</summary>
public sealed class MultiAnimationActivator(params MultiAnimationActivator.Target[] targets) : Behaviour
{
    /// <summary>One clip player and the state to play on it, under a name the operations can pick it by.</summary>
    public sealed class Target(string? name, ClipPlayer? animator, string stateName)
    {
        public string? Name => name;

        public void Play() => animator?.Play(stateName);
    }

    public IReadOnlyList<Target> Targets => targets;

    /// <summary>Plays every target, in order.</summary>
    public void 全てのアニメーションを再生()
    {
        foreach (var target in targets) target.Play();
    }

    /// <summary>Plays the targets of that name (none when no target has it).</summary>
    public void 名前を指定してアニメーションを再生(string name)
    {
        foreach (var target in targets)
            if (string.Equals(target.Name, name, StringComparison.Ordinal)) target.Play();
    }
}

/// <summary>Plays a state on one child's clip player.</summary>
public sealed class AnimationActivator(ClipPlayer child) : Behaviour
{
    public void Play(string stateName) => child.Play(stateName);
}

/// <summary>Raises its event when an animation event or a button calls it.</summary>
public sealed class CallFunctionTriggerAnimation : Behaviour
{
    public event Action? Trigger;

    public void 全てのアニメーションを再生() => Trigger?.Invoke();
}

/// <summary>Shows one of its members and hides the others; an index outside them hides them all.</summary>
public sealed class ActiveGameObjectSwitch(params Node?[] members) : Behaviour
{
    public void SetActiveObject(int index)
    {
        for (var i = 0; i < members.Length; i++)
            if (members[i] is { IsAlive: true } member) member.Active = i == index;
    }
}
