using Sorvell.Protocol.Core;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Home;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The achievements screen from home over the stand-in server, and its rows and tabs on answers of our own.</summary>
public sealed class AchievementFlowTests
{
    static AchievementController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(AchievementController.SceneName)!.Roots.OfType<AchievementController>().Single(c => c.IsAlive);

    static Pilot.Pilot OpenFromHome(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        return game.Tap("課題").UntilScreen<AchievementController>();
    }

    [Fact]
    public void The_days_visit_is_received_then_rows_open_with_their_hint_lead_to_their_screen_and_the_trophies_show()
    {
        using var game = Games.Start(online: true);
        OpenFromHome(game);
        // Home's visit cleared the daily one: the overlay lists it before the list fills.
        game.Until("今日も登校").Tap("閉じる").UntilTrue(() => Screen(game).ListView.ShownRows.Any(), "the list").Wait(0.3);
        var list = Screen(game).ListView;
        Assert.Equal(AchievementListView.FilterType.Daily, list.CurrentFilterType);
        var visit = list.ShownRows.First().Row;
        Assert.Equal(("今日も登校", "1 / 1", true, false), (visit.NameText, visit.RateText, visit.AchievedMarkShown, visit.ChallengeButton.Active));
        Assert.Equal("1/4", list.TotalCountText);

        game.Tap("通常").Wait(0.3);
        Assert.Equal(AchievementListView.FilterType.Normal, list.CurrentFilterType);
        Assert.Null(list.SelectIndex);
        // Every row stands whole across its list, inside the mask that the scrollbar's strip narrows.
        var viewport = list.ActiveList.ScrollRect.Viewport.WorldBounds;
        Assert.All(list.ShownRows, r => Assert.True(r.Row.WorldBounds.X >= viewport.X && r.Row.WorldBounds.XMax <= viewport.XMax, $"row {r.Index} cut at the side"));

        // A tap opens a row and slides the hint up; a tap on another moves both; a tap on the open one closes it.
        game.Tap("はじめの一話").Wait(0.5);
        Assert.Equal((0, "ストーリーを1話読む", AchievementListView.DescriptionShowPos), (list.SelectIndex, list.HintText, list.HintY));
        Assert.True(list.ShownRows.First().Row.SubViewShown);
        game.Tap("ひとつの章").Wait(0.5);
        Assert.Equal((1, "ひとつのチャプターを読み終える"), (list.SelectIndex, list.HintText));
        Assert.False(list.ShownRows.First().Row.SubViewShown);
        Assert.Equal(AchievementListItem.SubViewOpenHeight, list.ShownRows.ElementAt(1).Row.Height);
        game.Tap("ひとつの章").Wait(0.5);
        Assert.Null(list.SelectIndex);
        Assert.True(list.HintY > 640, "the hint went below the screen");
        Assert.NotNull(list.HintAnimation);

        // The trophies: asked once, the first chosen; another icon shows its own; back closes the window only.
        game.Tap("称号一覧").UntilTrue(() => Screen(game).TitleList.ActiveInTree, "the trophies").Wait(0.3);
        var titles = Screen(game).TitleList;
        Assert.True(titles.Icons[0].Framed);
        Assert.Equal(("しおり", "課題内容：はじめの一話", true), (titles.TitleNameText, titles.AchievementNameText, titles.LockedTitleShown || titles.LockedMissionShown));
        titles.Icons[^1].Click();
        game.Wait(0.2);
        Assert.Equal("新入生", titles.TitleNameText);
        Assert.Equal((false, false, true), (titles.LockedTitleShown, titles.LockedMissionShown, titles.Icons[^1].Framed));
        game.Key(Engine.Input.Key.Escape).Wait(0.4);
        Assert.False(titles.ActiveInTree);
        Assert.IsType<AchievementController>(Screen(game));

        // The challenge button leads to the screen where the achievement is worked on.
        game.TapInRow("はじめの一話", "挑戦する").UntilScreen<StoryIndexController>();
        game.AssertNoUnexpectedErrors();
    }

    static OrderedDictionary<string, object?> Row(int id, string name, int category, int progress, int condition, bool content, bool trophy, string? link) => new()
    {
        ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = id, ["name"] = name, ["description"] = name + "の説明", ["category"] = category, ["kind"] = 9 },
        ["progress_value"] = progress,
        ["condition_value"] = condition,
        // The picture is absent from the pack: the row must not depend on it.
        ["content"] = content ? new OrderedDictionary<string, object?> { ["display_name"] = "チケット", ["amount"] = 2, ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = "web:res/images/item/frame/content/901.jpg" } } : null,
        ["trophy"] = trophy ? new OrderedDictionary<string, object?> { ["id"] = id, ["name"] = "称号" + id } : null,
        ["link_controller_name"] = link,
    };

    [Fact]
    public void Rows_of_a_trophy_only_entry_a_goal_passed_and_a_missing_tab_read_right()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        LocalAnswers.Of(game.World).Answer("/achievements/", new OrderedDictionary<string, object?>
        {
            ["view_achievements"] = new List<object?>
            {
                Row(1, "称号だけ", 1, 0, 0, content: false, trophy: true, link: null),
                Row(2, "超えた課題", 1, 1200, 1000, content: true, trophy: true, link: "Sorvell.StoryIndexController"),
                Row(3, "知らない画面", 1, 0, 5, content: true, trophy: false, link: "Sorvell.NoSuchController"),
                Row(4, "途中の課題", 1, 3, 5, content: true, trophy: false, link: "Sorvell.StoryIndexController"),
            },
            ["event_joinable"] = true,
            ["trophy_enable"] = false,
        });
        // Asked for the event tab with neither event nor daily entries: the normal tab, in the daily tab's place.
        AppApplication.SwitchController(typeof(AchievementController), AchievementController.GenerateParameter(AchievementListView.FilterType.Event), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<AchievementController>().UntilTrue(() => Screen(game).ListView.ShownRows.Count() == 4, "the rows").Wait(0.3);
        var screen = Screen(game);
        var list = screen.ListView;
        Assert.Equal(AchievementListView.FilterType.Normal, list.CurrentFilterType);
        Assert.Equal((false, true, false), (list.Tabs.Tabs[0].Active, list.Tabs.Tabs[1].Active, list.Tabs.Tabs[2].Active));
        Assert.False(screen.TitleListButton.Active);
        Assert.Equal("2/4", list.TotalCountText);

        var rows = list.ShownRows.Select(r => r.Row).ToList();
        // The trophy-only entry: no picture frame, a full bar (0 / 0 is met, not NaN), the reward text the trophy alone.
        Assert.Equal((false, 1f, "0 / 0", true), (rows[0].RewardImageShown, rows[0].RateValue, rows[0].RateText, rows[0].AchievedMarkShown));
        Assert.Equal("\n課題報酬：<color=\"#fe6072\">【称号】称号1</color>", rows[0].RewardText);
        Assert.Equal((true, 1f, "1,200 / 1,000", true, false), (rows[1].RewardImageShown, rows[1].RateValue, rows[1].RateText, rows[1].AchievedMarkShown, rows[1].ChallengeButton.Active));
        Assert.Equal("\n課題報酬：<color=\"#fe6072\">チケット × 2\n\u3000\u3000\u3000\u3000\u3000【称号】称号2</color>", rows[1].RewardText);
        Assert.Equal((0.6f, true), (rows[3].RateValue, rows[3].ChallengeButton.Active));

        // A link to a screen the system does not have is ignored; a known one opens.
        rows[2].ChallengeButton.Click();
        game.Wait(0.5);
        Assert.IsType<AchievementController>(Screen(game));
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();

        // Event entries with no event in the answer: "not joinable" speaks of an event, so they stand and no notice shows.
        LocalAnswers.Of(game.World).Answer("/achievements/", new OrderedDictionary<string, object?>
        {
            ["view_achievements"] = new List<object?> { Row(5, "イベントの課題", 3, 1, 5, content: true, trophy: false, link: null) },
            ["event_joinable"] = false,
            ["trophy_enable"] = false,
        });
        AppApplication.SwitchController(typeof(AchievementController), AchievementController.GenerateParameter(AchievementListView.FilterType.Event), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<AchievementController>().UntilTrue(() => Screen(game).ListView.ShownRows.Count() == 1, "the event row").Wait(0.3);
        Assert.Equal(AchievementListView.FilterType.Event, Screen(game).ListView.CurrentFilterType);
        Assert.False(Screen(game).ListView.EventNoticeShown);
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }
}
