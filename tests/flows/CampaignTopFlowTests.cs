using Sorvell.Engine.Input;
using Sorvell.Screens.Events;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The campaign from home's banner: the count collected, the collection by its three filters, and back home.</summary>
public sealed class CampaignTopFlowTests
{
    [Fact]
    public void The_collection_is_asked_for_once_and_filtered_from_its_top_and_back_leads_home()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        var banners = Games.Home(game).MainView.BannerList;
        // Two turns back from the first banner: the creation event's, then the campaign's.
        game.Drag(60, 248, 300, 248).UntilTrue(() => !banners.Strip.IsMoving, "the banners resting");
        game.Drag(60, 248, 300, 248).UntilTrue(() => !banners.Strip.IsMoving, "the banners resting");
        Assert.Equal(6, banners.CurrentBanner!.Banner!.Id);
        game.Wait(0.5).TapAt(184, 248).UntilScreen<CampaignTopController>().Wait(0.5);
        var top = game.World.Loop.Scenes.Find(CampaignTopController.SceneName)!.Roots.OfType<CampaignTopController>().Single(c => c.IsAlive);
        Assert.EndsWith("枚", top.AmountText, StringComparison.Ordinal);
        var held = int.Parse(top.AmountText.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);

        game.Tap("コレクションを見る").UntilTrue(() => top.Collection.Active, "the collection");
        var all = top.Collection.Shown.Count;
        Assert.Equal(top.AmountText, held + "/" + all + "枚");
        game.Tap("獲得済み").Wait(0.3);
        Assert.Equal(held, top.Collection.Shown.Count);
        Assert.All(top.Collection.Shown, c => Assert.True(c.Amount > 0));
        game.Tap("未獲得").Wait(0.3);
        Assert.Equal(all - held, top.Collection.Shown.Count);
        Assert.Equal(all == held, top.Collection.EmptyShown);

        // Closed and opened again: no second request, and the list starts on all of it.
        game.Key(Key.Escape).UntilTrue(() => !top.Collection.Active, "the collection closed");
        Protocol.Core.LocalAnswers.Of(game.World).Fail("campaigns/detail");
        game.Tap("コレクションを見る").UntilTrue(() => top.Collection.Active, "the collection again");
        Assert.Equal((CampaignCollectionListView.FilterType.All, all), (top.Collection.Selected, top.Collection.Shown.Count));
        game.Key(Key.Escape).Wait(0.3).Key(Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }
}
