using Sorvell.Engine;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Marks a button as what the back key (Escape) presses while it is live. Binds register with the world's
/// <see cref="BackKeys"/> in the order they become live; the shell's back-key service decides when the key is
/// honoured and presses the newest one.
/// </summary>
public sealed class BackKeyBind(Button button) : Behaviour
{
    public Button Button { get; } = button;

    protected override void OnEnable() => BackKeys.Of(World.Current).Add(this);

    protected override void OnDisable() => BackKeys.Of(World.Current).Remove(this);
}

/// <summary>The live back-key binds of a world, newest last.</summary>
public sealed class BackKeys
{
    readonly List<BackKeyBind> _binds = [];

    public static BackKeys Of(World world) => world.Service(() => new BackKeys());

    public IReadOnlyList<BackKeyBind> Binds => _binds;

    /// <summary>The bind that the back key would press now, or null.</summary>
    public BackKeyBind? Top => _binds.Count == 0 ? null : _binds[^1];

    internal void Add(BackKeyBind bind)
    {
        _binds.Remove(bind);
        _binds.Add(bind);
    }

    internal void Remove(BackKeyBind bind) => _binds.Remove(bind);
}

public static class BackKeyExtensions
{
    /// <summary>Lets the back key press this button while it is live.</summary>
    public static T OnBackKey<T>(this T button) where T : Button
    {
        button.Attach(new BackKeyBind(button));
        return button;
    }
}
