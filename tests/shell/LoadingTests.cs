using Sorvell.Data.Settings;
using Sorvell.Engine;
using L = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Tests;

public sealed class LoadingTests
{
    public static TheoryData<string, int, L.LoadingViewType?> Sequences => new()
    {
        // Steps: D default, F full screen, I invisible, h hide, x initialize.
        { "DFh", 1, L.LoadingViewType.FullScreen },
        { "FIh", 1, L.LoadingViewType.FullScreen },
        { "FIhh", 0, null },
        { "DDh", 1, L.LoadingViewType.Default },
        { "h", 0, null },
        { "hD", 1, L.LoadingViewType.Default },
        { "DFxh", 0, null },
        { "IhD", 1, L.LoadingViewType.Default },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_overlay_is_counted_and_keeps_its_strongest_look(string steps, int count, L.LoadingViewType? look)
    {
        using var w = new ShellWorld();
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'D': L.Show(L.LoadingViewType.Default); break;
                case 'F': L.Show(L.LoadingViewType.FullScreen); break;
                case 'I': L.Show(L.LoadingViewType.Invisible); break;
                case 'h': L.Hide(); break;
                case 'x': L.Initialize(); break;
            }
            w.Frame();
        }
        var loading = L.SharedInstance;
        Assert.Equal((count, look, count > 0), (loading.NestCount, loading.CurrentViewType, loading.View != null));
        Assert.Equal(count > 0, L.LoadingViewExists());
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
}
