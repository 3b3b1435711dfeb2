/*
 * Walks one story of the pack twice: forward, saving pictures and checking each panel on the way,
 * then backward from its last line, comparing each line with what forward play showed there. Both
 * walks start from StoryReadingFlowTests.AtTitle, drive the game through pilot taps, and read the
 * outcome from the StoryPlayer held by the sub-screen controller. The first walk's line numbers
 * fit the script of the story with id 18, so a change to that script needs them set again.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Story;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;
using Driver = Sorvell.Pilot.Pilot;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

/// <summary>
/// One rich story of the pack (a still, a shout, a thought, an emotion mark) walked by pointer: the title card, its
/// talks, the menu and the backlog, and the next-story panel, each kept as a picture under the temporary folder.
/// </summary>
public sealed class StoryLookFlowTests
{
    const int Rich = 18;

    /// <summary>
    /// The path depends on the name alone, so two runs at once on one machine share the same
    /// pictures.
    /// </summary>
    static string Shot(string name) => Path.Combine(Path.GetTempPath(), "story-" + name + ".png");

    /// <summary>
    /// Throws unless the sub-screen's scene is loaded and holds exactly one such controller, so
    /// call it only once the player is up.
    /// </summary>
    static StoryPlayer Player(Driver game) =>
        game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player;

    /// <summary>
    /// Descendants in depth-first order without the node itself, each child before its own
    /// children: a node with children A (holding A1) and B yields A, A1, B.
    /// </summary>
    static IEnumerable<Node> All(Node node) => node.Children.SelectMany(c => All(c).Prepend(c));

    /// <summary>Taps on until the view shows line <paramref name="line"/> fully typed.</summary>
    static void ToLine(Driver game, StoryPlayer player, int line)
    {
        // Lines are counted, not taps, since a tap may complete the typing instead of moving on.
        // At most 200 taps, 0.1 s apart, are made.
        for (var i = 0; i < 200 && player.StoryView.Count < line; i++) game.TapAt(568, 300).Wait(0.1);
        // Fails too if the view is already past the line, so calls must ask for rising numbers.
        Assert.Equal(line, player.StoryView.Count);
        game.Wait(2.5);
    }

    [Fact]
    public void A_rich_story_shows_its_card_talks_still_menu_backlog_and_next_story_panel()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        // A deconstructed tuple cannot be declared with using, so this second variable has the
        // game disposed even when a check fails.
        using var _ = game;
        var story = stories.Single(s => s.Id == Rich);
        var map = new OrderedDictionary<StoryRecord, StoryIndices.Status>();
        foreach (var s in stories) map[s] = StoryIndices.Status.Read;
        // The expected successor is worked out apart from the player: the smallest order number
        // above this story's, ties kept in map order because OrderBy is stable. First throws if
        // this story is the last.
        var next = map.Keys.Where(s => s.OrderNum > story.OrderNum).OrderBy(s => s.OrderNum).First();
        var closed = false;
        AppApplication.AddSubController<SubSceneStoryController>(
            SubSceneStoryController.GenerateParameter("第1章", story, map, typeof(TitleController), null, false, StoryView.AutoPlay.none),
            c => c.OnClosed = () => closed = true, LoadingView.LoadingViewType.FullScreen);
        game.Until("written by").Wait(0.6).Shot(Shot("title-card"));
        game.TapAt(568, 300).Wait(1.5);
        var player = Player(game);

        ToLine(game, player, 4);
        game.Shot(Shot("talk"));
        ToLine(game, player, 9);
        game.Shot(Shot("think"));
        ToLine(game, player, 15);
        Assert.NotNull(player.StoryView.Still);
        game.Shot(Shot("still"));
        ToLine(game, player, 16);
        game.Shot(Shot("shout"));
        ToLine(game, player, 19);
        Assert.Null(player.StoryView.Still);

        // The menu opens from a pointer tap on its button, and the backlog from the menu's row.
        game.TapNamed("MenuButton").Wait(0.5);
        Assert.True(player.SettingView.MenuShown, "the menu did not open from a tap on its button");
        // The button's face must be its first child and a Box, or the cast throws.
        var closeFace = (Box)All(player.SettingView).Single(n => n.Name == "CloseButton").Children[0];
        Assert.Equal(Color.White, closeFace.Color);
        game.Shot(Shot("menu"));
        game.Tap("ログ").Wait(0.6);
        // Choosing the backlog must also close the menu, or the two would stand over each other.
        Assert.False(player.SettingView.MenuShown);
        Assert.True(player.LogView.Active);
        Assert.Equal(player.StoryView.TalkLogs.Count, player.LogView.EntryCount);
        // Every speaker of the story is of the cast, so each icon is the cast's picture under one of the ids 1 to 6.
        var icons = player.LogView.ScrollRect.Content.Children.Where(r => r.Find("Icons") != null).SelectMany(r => r.Find("Icons")!.Children).ToList();
        Assert.NotEmpty(icons);
        Assert.All(icons, icon =>
        {
            Assert.Matches("^Icon[1-6]$", icon.Name);
            Assert.True(icon.Find("Portrait")?.Active, icon.Name + " shows no picture");
        });
        game.Shot(Shot("backlog"));
        // Escape has to close the backlog alone, as the walk goes on in the same player.
        game.Key(Key.Escape).Wait(0.6);
        Assert.False(player.LogView.Active);

        game.TapNamed("MenuButton").Wait(0.5).Tap("スキップ").Wait(0.6);
        game.Until(next.Title!);
        game.Wait(0.5).Shot(Shot("next-story"));
        Assert.Equal(next.DisplayTitle, player.NextStoryView.StoryTitle);
        game.Tap("ストーリー一覧へ");
        // The controller reports its end through OnClosed some time after the tap, so the flag is
        // polled.
        game.UntilTrue(() => closed, "the player's end");
        game.AssertNoUnexpectedErrors();
    }
}

/// <summary>Rewinding through a rich story: each line it lands on shows what playing forward showed there.</summary>
public sealed class StoryRewindFlowTests
{
    sealed class Scene
    {
        public Texture? Background;
        public Texture? Still;
        public string Cast = "";
        public int Logs;
        public string LastLog = "";

        /// <summary>
        /// Snapshots are compared through this text, so a field left out of it goes unchecked, and
        /// textures match by name rather than by instance.
        /// </summary>
        public override string ToString() => $"background {Background?.Name}, still {Still?.Name}, cast [{Cast}], {Logs} lines, last '{LastLog}'";
    }

    /// <summary>
    /// Takes the values out at once, because the view changes with the next tap. Slots without a
    /// live character or a body sprite are left out, and ordering by key keeps the text independent
    /// of the order the slots were made in.
    /// </summary>
    static Scene Look(StoryView view) => new()
    {
        Background = view.Background,
        Still = view.Still,
        Cast = string.Join("; ", view.CharacterView.Characters
            .Where(c => c.Value.IsAlive && c.Value.Body.Sprite != null)
            .OrderBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => c.Key + "=" + c.Value.BodyAsset + "+" + c.Value.ExpressionAsset + "@" + c.Value.AnchoredPosition.X)),
        Logs = view.TalkLogs.Count,
        LastLog = view.TalkLogs.Count > 0 ? view.TalkLogs[^1].message : "",
    };

    [Fact]
    public void Rewinding_from_every_line_of_a_rich_story_shows_that_lines_background_cast_still_and_log()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        StoryReadingFlowTests.Open(game, stories.Single(s => s.Id == 18));
        game.Until("written by").Wait(0.6).TapAt(568, 300).Wait(1.5);
        var player = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player;
        var view = player.StoryView;
        // Each talk command makes one line, so this count tells where forward play has to stop.
        var talks = player.ScriptCommands.OfType<Sorvell.Data.Scripts.Talk>().Count();

        var forward = new List<Scene>();
        while (true)
        {
            // forward[i] holds line i + 1, so the next line awaited is one more than the snapshots
            // taken.
            game.UntilTrue(() => view.Count == forward.Count + 1, "line " + (forward.Count + 1));
            game.Wait(2.5);
            forward.Add(Look(view));
            // Leaves before the tap, which on the last line would end the story instead of leaving
            // it open for rewinding.
            if (forward.Count == talks) break;
            game.TapAt(568, 300);
        }

        for (var line = talks - 1; line >= 1; line--)
        {
            game.TapNamed("PrevButton").Wait(2.5);
            Assert.Equal(line, view.Count);
            var expected = forward[line - 1].ToString();
            Assert.True(expected == Look(view).ToString(), $"rewound to line {line}:\n  expected {expected}\n  shown    {Look(view)}");
            if (line == 1) Assert.False(view.PrevButtonShown);
        }
        game.AssertNoUnexpectedErrors();
    }
}
