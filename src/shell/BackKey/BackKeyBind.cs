using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.BackKey;

/// <summary>Something that answers the back key while it is active.</summary>
public interface IBackKeyBind
{
    bool IsActive { get; }

    void Execute();

    Node Node { get; }
}

/// <summary>
/// A back-key handler on a node. It is registered for the whole life of its node; the back-key service picks the
/// front-most active one of the current screen.
/// </summary>
public abstract class BackKeyBind : Behaviour, IBackKeyBind
{
    public static IReadOnlyCollection<BackKeyBind> Instances => Registry.Of(World.Current).Binds;

    public abstract bool IsActive { get; }

    public abstract void Execute();

    /// <summary>Whether the handler makes its own sound (a button does), so the key adds no "back" of its own.</summary>
    public virtual bool SoundsForItself => false;

    protected override void Start() { }

    internal void Register() => Registry.Of(World.Current).Binds.Add(this);

    protected override void OnDestroy() => Registry.Of(World.Current).Binds.Remove(this);

    sealed class Registry
    {
        public readonly HashSet<BackKeyBind> Binds = [];

        public static Registry Of(World world) => world.Service(() => new Registry());
    }
}

/// <summary>Runs an action on the back key while its node is live.</summary>
public sealed class BackKeyBindAction : BackKeyBind
{
    public BackKeyBindAction(Action onBack)
    {
        OnBack = onBack;
        Register();
    }

    public Action OnBack { get; set; }

    /// <summary>The action presses a sounding button, so the key adds no "back" of its own.</summary>
    public bool PressesButton { get; init; }

    public override bool IsActive => IsAttached && Node.ActiveInTree;

    public override void Execute() => OnBack();

    public override bool SoundsForItself => PressesButton;
}

/// <summary>Clicks a button on the back key while the button is live and interactable.</summary>
public sealed class BackKeyBindButton : BackKeyBind
{
    Button? _button;

    public BackKeyBindButton(Button? button = null)
    {
        _button = button;
        Register();
    }

    Button? Target => _button ??= IsAttached ? Node as Button ?? Node.Get<Button>() : null;

    public override bool IsActive => Target is { IsInteractable: true };

    public override void Execute() => Target?.Click();

    public override bool SoundsForItself => true;
}

public static class BackKeyBindExtensions
{
    /// <summary>Makes the back key press this button.</summary>
    public static T OnBackKey<T>(this T button) where T : Button
    {
        button.Attach(new BackKeyBindButton(button));
        return button;
    }
}
