using Sorvell.Engine.Core;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// The pause-and-resume notice for views that care (a movie, a take-over waiting on the browser): true when the
/// window is minimised, false when it comes back. The host raises it through <see cref="ApplicationEntry"/>.
/// </summary>
public sealed class ApplicationPauseNotice
{
    public static ApplicationPauseNotice Of(World world) => world.Service(() => new ApplicationPauseNotice());

    public event Action<bool>? Changed;

    public void Raise(bool paused) => Changed?.Invoke(paused);
}
