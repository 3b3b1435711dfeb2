using Sorvell.Data.Settings;
using Sorvell.Engine.Rendering;
using L = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Tests;

public sealed class LoadingTests
{
    public static TheoryData<string, int, L.LoadingViewType?, bool> Sequences => new()
    {
        // Steps: D default, F full screen, I invisible, h hide, x initialize, B block the pointer, u unblock.
        { "DFh", 1, L.LoadingViewType.FullScreen, true },
        { "FIh", 1, L.LoadingViewType.FullScreen, true },
        { "FIhh", 0, null, false },
        { "DDh", 1, L.LoadingViewType.Default, true },
        { "h", 0, null, false },
        { "hD", 1, L.LoadingViewType.Default, true },
        { "DFxh", 0, null, false },
        { "IhD", 1, L.LoadingViewType.Default, true },
        // Blocking the pointer raises the overlay without loading; a loading user beside it still loads.
        { "B", 1, L.LoadingViewType.Invisible, false },
        { "BD", 2, L.LoadingViewType.Default, true },
        { "BDh", 1, L.LoadingViewType.Default, false },
        { "BDu", 1, L.LoadingViewType.Default, true },
        { "Bu", 0, null, false },
        // A block forgotten by a reset gives back nothing of the users that came after it.
        { "BxDu", 1, L.LoadingViewType.Default, true },
        { "BxBu", 1, L.LoadingViewType.Invisible, false },
        { "BxBuu", 0, null, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_overlay_is_counted_and_keeps_its_strongest_look(string steps, int count, L.LoadingViewType? look, bool loads)
    {
        using var w = new ShellWorld();
        // An unblock gives back the oldest block not yet given back.
        var blocks = new Queue<int>();
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'D': L.Show(L.LoadingViewType.Default); break;
                case 'F': L.Show(L.LoadingViewType.FullScreen); break;
                case 'I': L.Show(L.LoadingViewType.Invisible); break;
                case 'h': L.Hide(); break;
                case 'x': L.Initialize(); break;
                case 'B': blocks.Enqueue(L.BlockInput()); break;
                case 'u': L.UnblockInput(blocks.Dequeue()); break;
            }
            w.Frame();
        }
        var loading = L.SharedInstance;
        Assert.Equal((count, look, count > 0), (loading.NestCount, loading.CurrentViewType, loading.View != null));
        Assert.Equal(count > 0, L.LoadingViewExists());
        Assert.Equal(loads, L.Loads());
        // Exactly one overlay node stands while users remain; none is left behind.
        Assert.Equal(count > 0 ? 1 : 0, w.Loop.Scenes.Persistent.Roots.Count(r => r.Name.StartsWith("Loading.", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_overlay_blocks_the_pointer_and_stands_below_dialogs()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        L.Show(L.LoadingViewType.Invisible);
        w.Frame();
        var center = new System.Numerics.Vector2(Canvas.LayoutWidth / 2, Canvas.LayoutHeight / 2);
        Assert.True(w.Loop.Input.Raycast(center)?.FindAncestor<Canvas>(includeSelf: true) is { Depth: Consts.LoadingViewCameraDepth });
        Assert.True(Consts.DialogCameraDepth > Consts.LoadingViewCameraDepth);
        L.Hide();
        w.Frame();
        Assert.Equal(home.Button, w.Loop.Input.Raycast(center));
    }

    [Fact]
    public void A_hold_is_given_back_once_not_after_a_reset_and_at_the_latest_when_its_owner_goes()
    {
        using var w = new ShellWorld();
        var first = L.Hold(L.LoadingViewType.Default);
        var second = L.Hold(L.LoadingViewType.Default);
        first.Dispose();
        first.Dispose();
        Assert.Equal(1, L.SharedInstance.NestCount);
        second.Dispose();
        Assert.False(L.LoadingViewExists());

        var forgotten = L.Hold(L.LoadingViewType.Default);
        L.Initialize();
        L.Show(L.LoadingViewType.Invisible);
        forgotten.Dispose();
        Assert.Equal(1, L.SharedInstance.NestCount);
        L.Hide();

        // A screen that waits under the overlay goes away in the middle of its wait (the player switched away): its
        // routine is cut short, and the callback its animation would have called never comes.
        var owner = new Engine.Tree.Node("waiting");
        w.Loop.Scenes.Persistent.Add(owner);
        owner.StartRoutine(WaitUnderTheOverlay());
        var sliding = L.Hold(L.LoadingViewType.Invisible, owner);
        w.Frames(3);
        Assert.Equal(2, L.SharedInstance.NestCount);
        owner.Destroy();
        w.Frame();
        Assert.False(L.LoadingViewExists());
        sliding.Dispose();
        Assert.False(L.LoadingViewExists());

        // A hold asked for by a screen already gone is given back at once.
        L.Hold(L.LoadingViewType.Default, owner);
        Assert.False(L.LoadingViewExists());
    }

    static System.Collections.IEnumerator WaitUnderTheOverlay()
    {
        var loading = L.Hold(L.LoadingViewType.FullScreen);
        try
        {
            while (true) yield return null;
        }
        finally
        {
            loading.Dispose();
        }
    }
}
