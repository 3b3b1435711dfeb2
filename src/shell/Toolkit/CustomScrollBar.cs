/*
 * Hooks the base scrollbar's drag signals in the constructor and turns them into a flag and two
 * optional callbacks.
 */
using Sorvell.Engine.Controls;

namespace Sorvell.Shell.Toolkit;

/// <summary>A scrollbar that tells when the player starts and stops dragging its handle.</summary>
public class CustomScrollBar : Scrollbar
{
    public CustomScrollBar(SlideDirection direction = SlideDirection.BottomToTop, string? name = null) : base(direction, name ?? "CustomScrollBar")
    {
        OnBeginDragging.Add(() =>
        {
            // Set before the callback runs, so DragBegan already reads true here, and DragEnded
            // reads false.
            IsDraging = true;
            DragBegan?.Invoke();
        });
        OnEndDragging.Add(() =>
        {
            IsDraging = false;
            DragEnded?.Invoke();
        });
    }

    public bool IsDraging { get; private set; }

    public Action? DragBegan { get; set; }

    public Action? DragEnded { get; set; }
}
