/*
 * Checks the story player's rules on small scripts: which story comes next, what an empty
 * parameter leads to, how auto play is timed and handed on, how rewinding rebuilds the characters,
 * and how the panels bind their buttons. Game sets up an empty pilot and a script loader that
 * answers at once and notes the ids asked for; Current finds the live controller of a scene, and
 * PastTheCard gets a test from the title card into the story. The loader is static and the screen
 * table shared, so Game must run before a player is opened.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Screens;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;
using Driver = Sorvell.Pilot.Pilot;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

/// <summary>The players' rules for what they read, what comes next and how, each on a small script without a pack.</summary>
public sealed class StoryPlayerRulesFlowTests
{
    /// <summary>
    /// The left slot is set before the right one and then again, now inactive, all before the first
    /// line. The rewinding test relies on this: left must keep its first place and its inactive
    /// look.
    /// </summary>
    const string Script = """
        [ {"command": "set_background", "id": "nowhere"},
          {"command": "update_character", "id": "left", "character": "1", "dress": "default", "pose": "1"},
          {"command": "update_character", "id": "right", "character": "2", "dress": "default", "pose": "1"},
          {"command": "update_character", "id": "left", "character": "1", "dress": "default", "pose": "1", "expression": "smile", "active": false},
          {"command": "talk", "speaker": "みのは", "text": "一行目"},
          {"command": "talk", "text": "二行目"} ]
        """;

    /// <summary>A game without a pack whose story route reads <see cref="Script"/> for every story, noting the ids asked for.</summary>
    static (Driver pilot, List<int> asked) Game(string script = Script)
    {
        var pilot = Driver.Empty();
        ScreenCatalog.Fill(ScreenTable.SharedInstance);
        var asked = new List<int>();
        StoryScripts.Loader = (id, done) =>
        {
            // Ids are kept in the order of the requests, so a test can check both which stories
            // were read and that none was read twice.
            asked.Add(id);
            // Parsed anew on each request, and handed over within the call, so no waiting for a
            // load comes in between.
            done(StoryPlayer.ParseScript(script), null);
        };
        return (pilot, asked);
    }

    /// <summary>
    /// Null when the scene is not loaded or holds no live controller of the type. Dead ones are
    /// passed over, since a replaced player may still be among the roots; two live ones make it
    /// throw.
    /// </summary>
    static T? Current<T>(Driver pilot, string scene) where T : AppSceneController =>
        pilot.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().SingleOrDefault(c => c.IsAlive);

    /// <summary>Past the title card and the failed download of the made-up place.</summary>
    static void PastTheCard(Driver pilot)
    {
        pilot.Until("written by");
        // The dialog has to be closed before the taps below can reach the card.
        pilot.UntilTrue(() => Sorvell.Shell.Dialogs.ModalDialog.Instances.Count == 1, "the download dialog").Tap("OK").Wait(0.5);
        // Taps until the card's controller is unloaded, at most 20 times, since one tap may come
        // too early to end it.
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<StoryOpeningAnimationController>(); i++) pilot.TapAt(568, 300).Wait(0.5);
    }

    /// <summary>
    /// Ids are positions in the array, and -1 stands for no next story. With orders 5, 3, 4 and
    /// current 2, the smallest later number is 3, at position 1. An equal number is not later, so
    /// 1, 1, 1 with current 1 gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 1, 1)]
    [InlineData(new[] { 5, 3, 4 }, 2, 1)]
    // Equal order numbers: the first in the map's order.
    [InlineData(new[] { 1, 3, 2, 2 }, 1, 2)]
    [InlineData(new[] { 1, 1, 1 }, 1, -1)]
    [InlineData(new[] { 4, 2 }, 4, -1)]
    [InlineData(new int[0], 0, -1)]
    public void The_next_story_has_the_smallest_later_order_number(int[] orders, int current, int expected)
    {
        var stories = orders.Select((order, i) => new StoryRecord { Id = i, OrderNum = order }).ToList();
        Assert.Equal(expected, StoryPlayer.NextStoryOf(stories, current)?.Id ?? -1);
    }

    [Fact]
    public void Without_a_parameter_the_full_screen_player_reads_story_10_and_leads_to_the_story_index()
    {
        var (pilot, asked) = Game();
        using var _ = pilot;
        AppApplication.SwitchController<StoryController>([]);
        pilot.UntilTrue(() => Current<StoryController>(pilot, StoryController.SceneName) != null, "the player");
        // One request only: the default story is not loaded a second time while the player is set
        // up.
        Assert.Equal([10], asked);
        var player = Current<StoryController>(pilot, StoryController.SceneName)!.Player;
        Assert.Equal(typeof(StoryIndexController), player.NextControllerType);
        Assert.Empty(player.NextControllerParameter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_story_opens_in_a_new_player_with_the_auto_play_it_ended_in(bool fullScreen)
    {
        var (pilot, asked) = Game();
        using var _ = pilot;
        var first = new StoryRecord { Id = 1, Title = "屋上の鐘", SubTitle = "第1話", OrderNum = 1 };
        var second = new StoryRecord { Id = 2, Title = "屋上の鐘", SubTitle = "第2話", OrderNum = 2 };
        // Both stories are in the map, so the first has a successor and the second, with the
        // highest order number, has none.
        var map = new OrderedDictionary<StoryRecord, StoryIndices.Status> { [first] = StoryIndices.Status.Read, [second] = StoryIndices.Status.Read };
        var closed = 0;
        // Auto play carries the first story to its end without taps, and speed3 is the value the
        // second player must take over.
        var parameter = StoryPlayer.GenerateParameter("第1章", first, map, typeof(TitleController), null, false, StoryView.AutoPlay.speed3);
        if (fullScreen) AppApplication.SwitchController<StoryController>(parameter);
        else AppApplication.AddSubController<SubSceneStoryController>(parameter, c => c.OnClosed = () => closed++);
        PastTheCard(pilot);
        // The first title card carries 第1話, so this text means the next-story panel has come up.
        pilot.Until("第2話");
        pilot.Tap("続けて読む");
        // The reload screen may be gone again when the second script is asked for, so each poll
        // looks for it and the flag keeps a sighting.
        var passedReload = false;
        pilot.UntilTrue(() =>
        {
            passedReload |= Current<ReloadController>(pilot, ReloadController.SceneName) != null;
            return asked.Count == 2;
        }, "the second story's script");
        Assert.Equal([1, 2], asked);
        // The full-screen player is replaced by way of the reload screen; the sub-screen one must
        // not pass through it.
        Assert.Equal(fullScreen, passedReload);
        PastTheCard(pilot);
        // Looked up again, because the second story runs in a new controller with its own player.
        var player = fullScreen
            ? Current<StoryController>(pilot, StoryController.SceneName)!.Player
            : Current<SubSceneStoryController>(pilot, SubSceneStoryController.SceneName)!.Player;
        Assert.Equal(("第2話", StoryView.AutoPlay.speed3, null), (player.StorySubTitle, player.StoryView.CurrentAutoPlay, player.NextStory));
        // OnClosed was set for the sub-screen player only, so the full-screen case has nothing to
        // wait for.
        if (fullScreen) return;
        // The new sub-screen player took over the opener's action: it leaves the way the first would have.
        pilot.UntilTrue(() => closed == 1, "the second story's end");
    }

    [Fact]
    public void A_title_card_ended_by_the_back_key_at_once_still_starts_the_story()
    {
        var (pilot, _) = Game();
        using var __ = pilot;
        SubSceneStoryController? story = null;
        AppApplication.AddSubController<SubSceneStoryController>(
            StoryPlayer.GenerateParameter(Script, null, null, "屋上の鐘", "第1話", null), c => story = c);
        // The card ends in the very frame it has come up, before the story behind it has been built.
        pilot.UntilTrue(() => Current<StoryOpeningAnimationController>(pilot, StoryOpeningAnimationController.SceneName) != null, "the title card");
        // The handler is called directly, with no pilot step after the card is found, so the card
        // ends as early as a player could end it.
        Current<StoryOpeningAnimationController>(pilot, StoryOpeningAnimationController.SceneName)!.OnClickedBackButton();
        pilot.UntilTrue(() => story != null && story.Player.StoryView.Count == 1, "the first line");
        Assert.True(story!.Player.ScriptRunning);
    }

    [Fact]
    public void Rewinding_makes_the_slots_again_in_the_order_they_first_came_on()
    {
        var (pilot, _) = Game();
        using var __ = pilot;
        SubSceneStoryController? story = null;
        AppApplication.AddSubController<SubSceneStoryController>(
            StoryPlayer.GenerateParameter(Script, null, null, "屋上の鐘", "第1話", null), c => story = c);
        PastTheCard(pilot);
        var view = story!.Player.StoryView;
        // The first tap can complete line one's typing and the second moves on to line two.
        pilot.UntilTrue(() => view.Count == 1, "line one").TapAt(568, 300).Wait(0.2).TapAt(568, 300);
        pilot.UntilTrue(() => view.Count == 2, "line two");
        // Names in child order, which is the order being checked. Slots that are no longer alive
        // are left out, since rewinding makes new ones.
        string[] Slots() => [.. view.CharacterView.Children.OfType<StoryCharacter>().Where(c => c.IsAlive).Select(c => c.Name)];
        var forward = Slots();
        Assert.Equal(["Character.left", "Character.right"], forward);
        story.Player.OnClickedStoryBackButton();
        pilot.Frames(2);
        // Rewinding may load the missing place again and bring its dialog back, so it is closed
        // only if present.
        if (Sorvell.Shell.Dialogs.ModalDialog.Instances.Count > 0) pilot.Tap("OK").Wait(0.5);
        Assert.Equal(1, view.Count);
        Assert.Equal(forward, Slots());
        // The last update before line one sets left to inactive, and the slot made again must
        // carry that grey too, 103 / 255 or about 0.40 in each colour channel.
        Assert.Equal(new Sorvell.Engine.Graphics.Color(103 / 255f, 103 / 255f, 103 / 255f, 1f), view.CharacterView.Characters["left"].Body.Color);
    }

    [Fact]
    public void Auto_play_at_speed2_types_at_rate_2_and_moves_on_a_second_after_the_typing_ends()
    {
        // Forty characters at four frames each take 160 / 60, about 2.67 s. One frame more per
        // character would add 0.67 s, far beyond the 0.02 s allowed.
        var line = new string('あ', 40);
        var (pilot, _) = Game("[{\"command\": \"set_background\", \"id\": \"nowhere\"}, {\"command\": \"talk\", \"text\": \"" + line + "\"}, {\"command\": \"talk\", \"text\": \"次\"}]");
        using var __ = pilot;
        // The expected times are counted in frames of 1/60 s, so the frame rate is fixed before
        // the player opens.
        pilot.World.Time.TargetFrameRate = 60;
        SubSceneStoryController? story = null;
        var first = new StoryRecord { Id = 1, Title = "屋上の鐘", SubTitle = "第1話", OrderNum = 1 };
        AppApplication.AddSubController<SubSceneStoryController>(
            StoryPlayer.GenerateParameter("第1章", first, null, null, null, false, StoryView.AutoPlay.speed2), c => story = c);
        pilot.Until("written by");
        var view = story!.Player.StoryView;
        Assert.Equal(0.05f, view.TalkWindow.SpeakWaitTime, 1e-6);
        // Ended by a direct call and not by a tap, since a stray tap could complete the first line
        // and spoil the timing.
        Current<StoryOpeningAnimationController>(pilot, StoryOpeningAnimationController.SceneName)!.Finish();
        // Each moment is noted once, in the first frame it is seen; null means not yet.
        double? shown = null, typed = null, advanced = null;
        // Twenty seconds at 60 frames a second; if line two never comes, reading advanced below
        // throws.
        for (var i = 0; i < 1200 && advanced == null; i++)
        {
            pilot.Frame();
            var now = pilot.World.Time.Time;
            if (shown == null && view.Count == 1) shown = now;
            // Finished counts only once line one is up, so the state of the window before any line
            // is not taken for the end of typing.
            if (shown != null && typed == null && view.TalkWindow.Finished) typed = now;
            if (view.Count == 2) advanced = now;
        }
        // One wait a character, the last one included: 0.05 / 60 + 60 / 1000 s, four frames of the pilot's 1/60 s.
        Assert.Equal(40 * 4 / 60.0, typed!.Value - shown!.Value, 0.02);
        // The allowance of 0.04 s is a little over two frames, as both moments are seen only at
        // frame ends.
        Assert.Equal(1.0, advanced!.Value - typed.Value, 0.04);
    }

    [Fact]
    public void The_panels_show_what_they_are_given_and_rebind_their_buttons_on_every_showing()
    {
        var (pilot, _) = Game();
        using var __ = pilot;
        SubSceneStoryController? story = null;
        AppApplication.AddSubController<SubSceneStoryController>(
            StoryPlayer.GenerateParameter(Script, null, null, "屋上の鐘", "第1話", null), c => story = c);
        PastTheCard(pilot);
        var player = story!.Player;
        // Handlers write here under their own names, so a handler left over from an earlier
        // showing would appear as "first".
        var taps = new List<string>();

        var content = new ViewContent();
        content.Initialize(new Dictionary<string, object?> { ["image_asset"] = new Dictionary<string, object?> { ["code"] = "web:images/item/frame/content/3.jpg" }, ["display_name"] = "チケット", ["amount_with_suffix"] = "×3", ["description"] = "一話を解放できる。" });
        player.RewardView.Show(content, () => taps.Add("first"));
        // The second showing must replace the first one's handler, not add to it.
        player.RewardView.Show(content, () => taps.Add("reward"));
        Assert.Equal(("チケット", "×3", "一話を解放できる。", "web:images/item/frame/content/3.jpg"),
            (player.RewardView.DisplayName, player.RewardView.Amount, player.RewardView.Description, player.RewardView.ImageAsset));
        pilot.Wait(0.2).Tap("閉じる").Wait(0.2);
        Assert.False(player.RewardView.Active);

        var item = new Item { Id = 7 };
        var second = new StoryRecord { Id = 2, Title = "屋上の鐘", SubTitle = "第2話", OrderNum = 2 };
        player.UnlockStoryView.Show(second, item, 3, () => taps.Add("first"), () => taps.Add("first"));
        player.UnlockStoryView.Show(second, item, 3, () => taps.Add("use"), () => taps.Add("cancel"));
        // Title and subtitle are joined by two spaces, the amount 3 becomes 所持数 3枚, and the
        // picture is the item's own frame image.
        Assert.Equal(("屋上の鐘  第2話", "所持数 3枚", item.FrameImageAsset), (player.UnlockStoryView.NextStoryTitle, player.UnlockStoryView.ItemAmount, player.UnlockStoryView.ItemImageAsset));
        // Both buttons are tapped on one showing with no wait between, and both handlers must run
        // before the panel is seen to be hidden.
        pilot.Wait(0.2).Tap("使う").Tap("キャンセル").Wait(0.2);
        Assert.False(player.UnlockStoryView.Active);

        player.NextStoryView.Show("第1章", second.DisplayTitle, () => taps.Add("first"), () => taps.Add("first"));
        player.NextStoryView.Show("第1章", second.DisplayTitle, () => taps.Add("read"), () => taps.Add("leave"));
        pilot.Wait(0.2).Tap("続けて読む").Wait(0.2);
        // One entry per tapped button, in tap order. "leave" is missing because its button was not
        // tapped.
        Assert.Equal(["reward", "use", "cancel", "read"], taps);
    }
}
