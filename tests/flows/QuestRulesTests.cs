/*
 * Checks rules of the quest screen against an empty game, with no server answering. The theories
 * and the marker test call static rules directly and compare what they return. The effect, script
 * and header tests need frames to pass, so they drive the shared pilot forward and look at counts,
 * texts and the loop's rest time. Every test runs inside the pilot's world, entered in the
 * constructor and left in Dispose, because the code under test reaches for a current world.
 */
using System.Numerics;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Screens.Quest;
using Sorvell.Shell.Presentation;

namespace Sorvell.Flows.Tests;

/// <summary>The quest screen's rules that hold without a server: markers, key frames, effects, names from the server, and the event view's script.</summary>
public sealed class QuestRulesTests : IDisposable
{
    readonly Pilot.Pilot _game = Pilot.Pilot.Empty();
    readonly IDisposable _entered;

    public QuestRulesTests() => _entered = World.Enter(_game.World);

    public void Dispose()
    {
        // The world is left before the game that owns it is disposed.
        _entered.Dispose();
        _game.Dispose();
    }

    static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    [Fact]
    public void Markers_are_pushed_apart_between_groups_stay_inside_their_areas_and_are_numbers_when_two_groups_share_a_centre()
    {
        // The head above the body: the head's marker moves up, the body's down, each within its own half-size.
        var points = PointHitArea.CalculatePoints([R(-40, 100, 80, 80), R(-60, -100, 120, 160)], ["head", "body"]);
        // The head spans Y 100 to 180 with its centre at 140, so a push upwards must land above
        // 140 and no higher than its top edge.
        Assert.True(points[0].Y > 140 && points[0].Y <= 180);
        // The body spans Y -100 to 60 with its centre at -20, so its marker moves the other way
        // and stops at the lower edge.
        Assert.True(points[1].Y < -20 && points[1].Y >= -100);
        // Both centres have X 0, so the push has no sideways part.
        Assert.Equal(0, points[0].X, 3);

        // A group alone sits at its centre.
        Assert.Equal(new Vector2(0, 140), PointHitArea.CalculatePoints([R(-40, 100, 80, 80)], ["head"])[0]);

        // Two groups with one centre have no direction between them: no push, and no point that is not a number.
        var same = PointHitArea.CalculatePoints([R(0, 0, 50, 50), R(0, 0, 50, 50), R(0, 200, 50, 50)], ["leftArm", "rightArm", "head"]);
        Assert.All(same, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), p.ToString()));
        // The pair shares the centre (25, 25), so whatever pushes one must push the other alike.
        // The third group, centred at Y 225, pushes both below 25.
        Assert.Equal(same[0], same[1]);
        Assert.True(same[0].Y < 25);
    }

    /// <summary>
    /// The target maps to -1 and the digits 1 to 5 to the zero-based positions 0 to 4. Everything
    /// else gives null, including "01", which would pass as 1 if the text were merely parsed as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("target", -1)]
    [InlineData("1", 0)]
    [InlineData("5", 4)]
    [InlineData("0", null)]
    [InlineData("6", null)]
    [InlineData("01", null)]
    [InlineData("-1", null)]
    [InlineData("100", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_key_frame_names_the_target_or_a_deck_position_and_nothing_else_reaches_the_deck(string? puppet, int? index) =>
        Assert.Equal(index, MissionAnimationSubController.PuppetIndex(puppet));

    /// <summary>
    /// Relative pack names and addresses on the configured host pass. Refused are climbing paths,
    /// rooted and drive paths, backslashes and the empty name, and also addresses that differ from
    /// the configured one only in port or scheme, or that climb after the host.
    /// </summary>
    [Theory]
    [InlineData("puppet/character/1/default/model.json.respack", true)]
    [InlineData("sound/se/confirm.wav.respack", true)]
    [InlineData("http://127.0.0.1/images/item/1.jpg", true)]
    [InlineData("../../secret.respack", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\x.png", false)]
    [InlineData("puppet\\..\\x", false)]
    [InlineData("http://elsewhere.example/x.png", false)]
    [InlineData("http://127.0.0.1:9/x.png", false)]
    [InlineData("https://127.0.0.1/x.png", false)]
    [InlineData("http://127.0.0.1/a/../../x.png", false)]
    [InlineData("", false)]
    public void Names_a_script_gives_stay_in_the_pack_or_on_the_games_own_hosts(string code, bool allowed)
    {
        // The base address is static state that the rule reads, so it is set before each row; the
        // row with a plain address on this host depends on it.
        ServerConsts.WebResourceBaseURL = "http://127.0.0.1/";
        Assert.Equal(allowed, QuestAssetRules.IsAllowedCode(code));
    }

    /// <summary>
    /// The wait is 54 divided by the frame rate, capped at 1.2: at 60 frames it is 54 / 60 = 0.9,
    /// while at 30 it would be 1.8 and is cut to 1.2. With none alive there is no wait, and two
    /// alive wait no longer than one.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 0)]
    [InlineData(1, 60, 0.9)]
    [InlineData(2, 60, 0.9)]
    [InlineData(1, 30, 1.2)]
    [InlineData(1, 15, 1.2)]
    public void A_chained_effect_waits_54_frames_at_most_1_2_seconds_while_another_is_alive(int alive, int rate, double delay) =>
        Assert.Equal(delay, QuestEffects.MultiScene.Delay(alive, rate), 6);

    [Fact]
    public void A_chained_effect_whose_template_never_comes_stops_counting_so_later_effects_do_not_wait_for_it()
    {
        var layer = new SpriteAnimLayer("Effects");
        // The count is static, so it is cleared first, or effects left by earlier code would be
        // counted in.
        QuestEffects.MultiScene.Reset();
        var statement = new OrderedDictionary<string, object?> { ["asset"] = "no_such_effect", ["prefab"] = "none", ["motion"] = "in" };
        QuestEffects.MultiScene.Play(statement, layer);
        QuestEffects.MultiScene.Play(statement, layer);
        // Both effects count as soon as they are played, before any frame has run to find that
        // their template is missing.
        Assert.Equal(2, QuestEffects.MultiScene.ObjectCount);
        _game.UntilTrue(() => QuestEffects.MultiScene.ObjectCount == 0, "the count back at 0");

        // Names that would leave the pack are not played, and so not counted.
        QuestEffects.MultiScene.Play(new OrderedDictionary<string, object?> { ["asset"] = "../x", ["prefab"] = "p", ["motion"] = "m" }, layer);
        // No frame runs between the call and this check, so the name must have been refused before
        // counting, not counted and dropped later.
        Assert.Equal(0, QuestEffects.MultiScene.ObjectCount);
    }

    /// <summary>
    /// Builds a step from the same kind of dictionary the server sends; the type name picks the
    /// structure class that is created.
    /// </summary>
    static Structure Step(string kind, params object?[] statements) => Structure.Create(new OrderedDictionary<string, object?>
    {
        ["type"] = "Sorvell.Structures.Quests." + kind,
        ["view_session_status"] = new OrderedDictionary<string, object?> { ["luck"] = 0, ["tension"] = 0, ["stamina"] = 50 },
        ["statements"] = statements.ToList(),
    });

    static OrderedDictionary<string, object?> Talk(string text) => new() { ["command"] = "talk", ["speaker"] = "", ["text"] = text };

    /// <summary>
    /// A touch needs a model on stage to be answered, which is what the script test turns on and
    /// off.
    /// </summary>
    static OrderedDictionary<string, object?> Touch() => new() { ["command"] = "touch", ["parts"] = new OrderedDictionary<string, object?> { ["head"] = "head" } };

    [Fact]
    public void A_touch_with_no_model_is_passed_over_and_the_lines_replayed_are_those_of_the_script_that_holds_the_touch()
    {
        var screen = new QuestController();
        _game.World.Loop.Scenes.CreateNow(QuestController.SceneName).Add(screen);
        var events = screen.CharacterEventView;
        // Counts how often the view reports an end, so a script that ended twice would miss the
        // exact 1 waited for below.
        var ended = 0;
        void End(Protocol.Quests.UpdateSessionResponse? _, Data.Views.ViewSessionStatus? __) => ended++;

        // No model on stage: the touch is skipped and the script ends, instead of waiting for ever.
        Assert.True(events.TryShow(null, Step("RunScript", Talk("ひとりごと"), Touch()), End));
        _game.Frames(3);
        events.TapScreen(Vector2.Zero);
        events.TapScreen(Vector2.Zero);
        _game.UntilTrue(() => ended == 1, "the script's end");
        Assert.False(events.TouchWaiting);

        // A character event, then a plain script with a model and a touch: the replay plays the plain script's lines.
        Assert.True(events.TryShow(null, Step("CharacterEvent", Talk("前のできごと"), new OrderedDictionary<string, object?>
        {
            ["command"] = "select",
            ["selections"] = new OrderedDictionary<string, object?> { ["1"] = new OrderedDictionary<string, object?> { ["text"] = "うん" } },
        }), End));
        _game.Frames(3);
        events.TapScreen(Vector2.Zero);
        events.TapScreen(Vector2.Zero);
        _game.UntilTrue(() => events.ChoiceShown, "the choice");
        var model = new OrderedDictionary<string, object?> { ["command"] = "update_puppet", ["id"] = "center", ["asset_code"] = "puppet/character/1/default/model.json.respack" };
        // Ends the character event by hand with its choice still open, so the next script can be
        // shown while the old event's lines have been the last ones played.
        events.Callback(null);
        Assert.True(events.TryShow(null, Step("RunScript", model, Talk("いまのできごと"), Touch()), End));
        _game.Frames(3);
        events.TapScreen(Vector2.Zero);
        events.TapScreen(Vector2.Zero);
        // The same touch that was passed over without a model must now hold the script open.
        _game.UntilTrue(() => events.TouchWaiting, "the touch");
        events.OnClickedTalkWindowShowButton();
        _game.Frames(3);
        // Text from the earlier character event here would mean the replay kept the lines of the
        // wrong script.
        Assert.Equal("いまのできごと", events.TalkWindow.Text);
    }

    [Fact]
    public void The_header_keeps_the_frames_coming_only_while_a_gauge_glides_so_a_waiting_session_rests()
    {
        var header = _game.World.Loop.Scenes.CreateNow("Header").Add(new Engine.Rendering.Canvas("Header")).AddChild(new QuestHeader());
        header.Set(20, 50, 1, 0, [], []);
        _game.Frames(3).DrawChanged();
        Assert.Equal("20", header.TensionText);
        // A rest time above 1 means nothing asks for another frame soon; the message names what
        // kept the loop awake.
        Assert.True(_game.Loop.RestFor() > 1, $"the header at its values kept the loop awake ({_game.Loop.KeptAwakeBy})");

        // A new value glides: the frames come until the last one shows the value itself, as a window's loop, which waits
        // for input once the world rests, would run them.
        header.Set(80, 50, 1, 0, [], []);
        // Collects the distinct texts drawn, to tell a glide from a jump.
        var shown = new HashSet<string>();
        // Runs only while the loop asks for a frame at once, so a header that stopped asking too
        // early would be caught with its text short of 80. The limit of 60 keeps a header that
        // never rests from hanging the test.
        for (var f = 0; f < 60 && _game.Loop.RestFor() == 0; f++)
        {
            _game.Frame();
            _game.DrawChanged();
            shown.Add(header.TensionText);
        }
        Assert.Equal("80", header.TensionText);
        // A jump from 20 to 80 would leave only one or two texts; more than five proves values in
        // between were drawn.
        Assert.True(shown.Count > 5, "the gauge jumped: " + string.Join(",", shown));
        Assert.True(_game.Loop.RestFor() > 1, $"the header kept the loop awake after its glide ({_game.Loop.KeptAwakeBy})");
    }
}
