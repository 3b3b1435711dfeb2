using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class CardDetailFlowTests
{
    static CardViewSceneController? Detail(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(CardViewSceneController.SceneName)?.Roots.OfType<CardViewSceneController>().FirstOrDefault(c => c.IsAlive);

    static Pilot.Pilot Online()
    {
        var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        return game;
    }

    [Fact]
    public void Locking_and_storing_a_card_tell_the_opener_the_latest_entry_once_on_close()
    {
        using var game = Online();
        var modified = new List<ViewAlbum>();
        var closed = 0;
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1019, true, modified.Add, () => closed++, false), null);
        game.Until("ロック").Wait(0.5);
        var view = Detail(game)!.CardView;
        Assert.True(view.MixerGachaInteractable);
        game.Tap("アルバムへ").Until("アルバムに保存しました").Tap("OK").Until("取り出す").Wait(0.3);
        game.Tap("ロック").Until("ロック解除").Wait(0.3);
        Assert.False(view.MixerGachaInteractable);
        Assert.Empty(modified);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Detail(game));
        Assert.Equal(1, closed);
        var album = Assert.Single(modified);
        Assert.True(album.Stored);
        Assert.True(album.ViewCard?.UserCard?.Locked);
    }

    [Fact]
    public void A_card_at_its_cap_shows_max_and_a_full_gauge_and_closing_unchanged_only_calls_the_close()
    {
        using var game = Online();
        var modified = 0;
        var closed = 0;
        // The third card of the sample collection stands at its level cap.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1003, false, _ => modified++, () => closed++, false), null);
        game.Until("MAX").Wait(0.3);
        var view = Detail(game)!.CardView;
        Assert.Equal(1f, view.ExpValue);
        Assert.False(view.MixerGachaInteractable);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Equal((0, 1), (modified, closed));
    }

    [Theory]
    [InlineData(2, 5, 30, 100, "熟練度 Lv 2/5 (30/100)")]
    [InlineData(5, 5, 0, 0, "熟練度 Lv 5/5 (MAX)")]
    public void The_usage_rank_line_shows_points_until_the_top_rank(int rank, int max, int points, int required, string line) =>
        Assert.Equal(line, CardView.UsageRankLine(rank, max, points, required));

    [Theory]
    [InlineData("宵凪の屋上で", "汐路 みのは", "汐路 みのは", "[宵凪の屋上で]汐路 みのは")]
    [InlineData("", "みのはの一番星", "汐路 みのは", "みのはの一番星（汐路 みのは）")]
    public void A_cards_name_gets_its_students_name_only_when_it_lacks_it(string sub, string main, string student, string shown) =>
        Assert.Equal(shown, CardPanel.NameOf(new ViewAlbum
        {
            ViewCardMaster = new ViewCardMaster { Card = new Card { MainName = main, SubName = sub } },
            Character = new Character { Name = student },
        }));
}
