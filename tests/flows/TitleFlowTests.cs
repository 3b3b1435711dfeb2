using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class TitleFlowTests
{
    [Fact]
    public void An_empty_profile_sets_up_the_assets_behind_the_bar_and_the_title_is_ready()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        game.Until("%").Shot("/tmp/title-bar.png");
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
        game.Shot("/tmp/title-ready.png");
        var state = game.State();
        Assert.Equal(0, state.Overlay);
        Assert.Contains("sound/bgm/title", state.Sounds);
        game.AssertNoUnexpectedErrors();
    }
}
