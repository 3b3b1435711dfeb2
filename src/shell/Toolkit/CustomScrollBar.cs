using Sorvell.Engine.Controls;

namespace Sorvell.Shell.Toolkit;

/// <summary>A scrollbar that tells when the player starts and stops dragging its handle.</summary>
public class CustomScrollBar : Scrollbar
{
    public CustomScrollBar(SlideDirection direction = SlideDirection.BottomToTop, string? name = null) : base(direction, name ?? "CustomScrollBar")
    {
        OnBeginDragging.Add(() =>
        {
            IsDraging = true;
            onBeginDrag?.Invoke();
        });
        OnEndDragging.Add(() =>
        {
            IsDraging = false;
            onEndDrag?.Invoke();
        });
    }

    public bool IsDraging { get; private set; }

#pragma warning disable IDE1006 // the callers' names for these hooks
    public Action? onBeginDrag { get; set; }

    public Action? onEndDrag { get; set; }
#pragma warning restore IDE1006
}
