/*
 * Tests the way from script JSON to commands and from commands to the stage. Command.Create,
 * CreateAll and ParseScript build the commands; ScriptProcessor.Process returns a routine that
 * plays them, and each MoveNext is one step. Recorder stands in for the stage and logs calls,
 * holding back the callbacks of lines and choices until a test calls them. Probe replaces real
 * commands where the order of Ready and Execute matters. The tests step the routine by hand and
 * compare the log after each step.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Data.Scripts.Commands;
using Sorvell.Engine.Graphics;

namespace Sorvell.Data.Tests.Scripts;

/// <summary>How script entries become commands, and how the runner prepares and plays them step by step.</summary>
public sealed class ScriptRunnerTests
{
    static IDictionary<string, object?> Entry(string json) => (IDictionary<string, object?>)Vantor.Utilities.JsonTree.Parse(json)!;

    /// <summary>A context that records what reached it; <see cref="Waiting"/> holds the callbacks it has not called.</summary>
    sealed class Recorder : IContext
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Callbacks in the order their calls came. The script stays at a line or choice until the
        /// test invokes the matching entry.
        /// </summary>
        public readonly List<Action> Waiting = [];
        public bool AnswerTalkAtOnce;
        public (float? Position, bool Active, Vector2? ExpressionPosition) Character;
        public (float? Position, float PositionY) Puppet;
        public (Talk.BalloonType, Talk.SlideAnimationType) Line;

        public void UpdateCharacter(string? id, string? texture, string? expressionTexture, float? position, bool active, Vector2? expressionPosition)
        {
            Log.Add("character " + id);
            Character = (position, active, expressionPosition);
        }

        public void UpdatePuppet(string? id, PuppetAsset? asset, string? motion, string? expression, float? position, float positionY, Action complete)
        {
            Puppet = (position, positionY);
            complete();
        }

        public void DeletePuppet(string? id) { }

        public void Talk(string? speaker, string? text, Talk.BalloonType balloon, Talk.SlideAnimationType slide, Action callback)
        {
            Log.Add("talk " + text);
            Line = (balloon, slide);
            // Calling back inside Talk lets a test see a line that is finished before Execute
            // returns; otherwise the test answers later through Waiting.
            if (AnswerTalkAtOnce) callback();
            else Waiting.Add(callback);
        }

        public void Select(IDictionary<string, object?>? selection, Action callback)
        {
            Log.Add("select");
            Waiting.Add(callback);
        }

        public void Touch(IDictionary<string, object?>? touchableParts, Action callback) => callback();
        public void PlayModifyStatusEffect(IDictionary<string, object?>? statusDiffMap, Action callback) => callback();
        public void LipSync(string? puppetId) { }
        public void SetStillImage(Texture? texture) { }
        public void SetBackground(Texture? texture, string? displayName) => Log.Add("background " + displayName);
        public void Quake() => Log.Add("quake");
        public void PlayEmotionEffect(string? id, string? emotionName, Vector2 position) { }
        public void PlayOneShotEffect(string? effectName, IDictionary<string, object?> statement) { }
        public void PlayShotEffect(string? effectName, IDictionary<string, object?> statement) { }
    }

    /// <summary>A command that says when it is prepared and run, and waits for the test when told to.</summary>
    sealed class Probe(string name, float weight, bool breaks, List<string> log, List<Action>? waiting = null) : Command
    {
        /// <summary>
        /// Counts towards the limit on how much is prepared ahead; see the test of the weights
        /// below.
        /// </summary>
        public override float LoadWeight => weight;
        /// <summary>
        /// When true, the opening scene step stops before this command, as it does before a line of
        /// talk.
        /// </summary>
        public override bool BreakIfBuildingScene => breaks;
        public override void Ready() => log.Add("ready " + name);

        public override void Execute(IContext context, Action completion)
        {
            log.Add("run " + name);
            // Without a waiting list the command completes inside Execute; with one it stays
            // running until the test calls the stored completion.
            if (waiting != null) waiting.Add(completion);
            else completion();
        }
    }

    [Fact]
    public void Entries_without_a_known_command_give_none()
    {
        // Four entries, of which only quake yields a command: an unknown name, a missing "command"
        // and "set_continuous_effect" are left out without an error and without a null in the
        // result.
        var entries = (List<object?>)Vantor.Utilities.JsonTree.Parse("""[{"command":"quake"},{"command":"unknown"},{"text":"x"},{"command":"set_continuous_effect"}]""")!;
        Assert.IsType<Quake>(Assert.Single(Command.CreateAll(entries)));
    }

    /// <summary>
    /// Without a position the slot decides: left gives 0, center and upper give 0.5. An explicit
    /// position wins over the slot and may be a number or a numeric string, so "0.25" on upper
    /// gives 0.25. Only false clears the active flag here; a missing or null value leaves it true.
    /// </summary>
    [Theory]
    [InlineData("""{"command":"update_character","id":"left","character":"1","dress":"d","pose":"1"}""", 0f, true, null, null)]
    [InlineData("""{"command":"update_character","id":"right","position":0.3,"character":"1","dress":"d","pose":"1"}""", 0.3f, true, null, null)]
    [InlineData("""{"command":"update_character","id":"upper","position":"0.25","character":"1","dress":"d","pose":"1","active":false}""", 0.25f, false, null, null)]
    [InlineData("""{"command":"update_character","id":"center","character":"1","dress":"d","pose":"1","expression_position":{"x":10,"y":-5}}""", 0.5f, true, 10f, -5f)]
    [InlineData("""{"command":"update_character","id":"upper","character":"1","dress":"d","pose":"1","active":null}""", 0.5f, true, null, null)]
    public void A_character_stands_at_its_explicit_position_or_its_slots_and_keeps_its_flags(string json, float position, bool active, float? x, float? y)
    {
        using var _ = new TestWorld();
        var stage = new Recorder();
        Command.Create(Entry(json))!.Execute(stage, static () => { });
        Assert.Equal(position, stage.Character.Position!.Value, 5);
        Assert.Equal(active, stage.Character.Active);
        // An entry without expression_position must hand on null, which differs from a vector of
        // zero.
        Assert.Equal(x is null ? null : new Vector2(x.Value, y!.Value), stage.Character.ExpressionPosition);
    }

    /// <summary>
    /// Names are case-sensitive and unknown ones fall back: "Think" gives Default where "think"
    /// gives Think, and "in" gives None where "slideIn" gives In.
    /// </summary>
    [Theory]
    [InlineData("""{"command":"talk","balloon":"Think","slide":"slideOut"}""", Talk.BalloonType.Default, Talk.SlideAnimationType.Out)]
    [InlineData("""{"command":"talk","balloon":"think","slide":"slideIn"}""", Talk.BalloonType.Think, Talk.SlideAnimationType.In)]
    [InlineData("""{"command":"talk","balloon":"shout","slide":"in"}""", Talk.BalloonType.Shout, Talk.SlideAnimationType.None)]
    public void A_lines_balloon_and_slide_are_read_by_their_exact_names(string json, Talk.BalloonType balloon, Talk.SlideAnimationType slide)
    {
        var stage = new Recorder { AnswerTalkAtOnce = true };
        Command.Create(Entry(json))!.Execute(stage, static () => { });
        Assert.Equal((balloon, slide), stage.Line);
    }

    [Fact]
    public void A_model_entry_without_positions_passes_no_horizontal_position_and_a_top_of_zero()
    {
        using var _ = new TestWorld();
        var stage = new Recorder();
        var bare = Command.Create(Entry("""{"command":"update_puppet","id":"a","motion":"idle"}"""))!;
        bare.Execute(stage, static () => { });
        // The two axes differ when missing: horizontal stays null, so the stage can tell that none
        // was given, while vertical becomes 0.
        Assert.Equal((null, 0f), stage.Puppet);
        Assert.Null(((UpdatePuppet)bare).State.Asset);
        // position_y is given as a string here and must still arrive as the number 12.
        Command.Create(Entry("""{"command":"update_puppet","id":"a","position":0.75,"position_y":"12"}"""))!.Execute(stage, static () => { });
        Assert.Equal((0.75f, 12f), stage.Puppet);
    }

    /// <summary>
    /// Advances the routine by at most count steps and returns how many left it unfinished. A
    /// result below count means the routine ended on the way.
    /// </summary>
    static int Steps(IEnumerator routine, int count)
    {
        var ran = 0;
        while (ran < count && routine.MoveNext()) ran++;
        return ran;
    }

    [Fact]
    public void The_leading_scene_commands_act_in_the_first_step_and_the_first_line_in_the_second()
    {
        using var _ = new TestWorld();
        var stage = new Recorder();
        var script = Command.ParseScript("""
            [{"command":"set_background","id":"1","display_name":"屋上"},
             {"command":"update_character","id":"left","character":"1","dress":"d","pose":"1"},
             {"command":"play_bgm","asset_code":"sound/bgm/a"},
             {"command":"talk","text":"はじめ"},
             {"command":"quake"}]
            """);
        var finished = 0;
        var routine = ScriptProcessor.Process(stage, script, () => finished++);
        // Creating the routine runs nothing; the first command acts only on the first MoveNext.
        Assert.Empty(stage.Log);
        routine.MoveNext();
        // Pictures reach the context only when they arrive; without media nothing arrives, at once.
        Assert.Equal(["background 屋上", "character left"], stage.Log);
        routine.MoveNext();
        Assert.Equal("talk はじめ", stage.Log[^1]);
        // The line's callback is still held in Waiting, so this step must neither repeat the line
        // nor go on to the quake.
        routine.MoveNext();
        Assert.Equal("talk はじめ", stage.Log[^1]);
        stage.Waiting[0]();
        // The line is done: the quake, which completes at once, and the script's end come in one step.
        routine.MoveNext();
        Assert.Equal("quake", stage.Log[^1]);
        Assert.Equal(1, finished);
        Assert.False(routine.MoveNext());

        // An empty script still takes the opening step first, so its end is reported on the second
        // MoveNext and not on the first.
        var empty = ScriptProcessor.Process(stage, [], () => finished++);
        empty.MoveNext();
        Assert.Equal(1, finished);
        empty.MoveNext();
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Loads_are_prepared_ahead_only_while_the_prepared_weights_stay_below_one()
    {
        var log = new List<string>();
        var waiting = new List<Action>();
        // The leading talk breaks the scene building, so the opening step does nothing and the
        // preparing can be watched from the second step on. Its weight of 0 leaves the whole limit
        // to the pictures.
        var script = new List<Command> { new Probe("talk", 0, true, log, waiting) };
        for (var i = 1; i <= 4; i++) script.Add(new Probe("still" + i, 0.4f, false, log, waiting));
        var routine = ScriptProcessor.Process(new Recorder(), script, () => log.Add("end"));
        routine.MoveNext();
        Assert.Empty(log);
        routine.MoveNext();
        // The talk and three pictures: 0.4 + 0.4 = 0.8 still admits the third, 1.2 not the fourth.
        Assert.Equal(["ready talk", "ready still1", "ready still2", "ready still3", "run talk"], log);
        // Probes add their completions as they run, so 0 is the talk and, once it has run, 1 is
        // still1.
        waiting[0]();
        routine.MoveNext();
        // No new "ready" appears: the three pictures still weigh 1.2 together, since still1 is
        // only now starting.
        Assert.Equal(["ready talk", "ready still1", "ready still2", "ready still3", "run talk", "run still1"], log);
        routine.MoveNext();
        // still1 has not completed, so another step changes nothing.
        Assert.Equal("run still1", log[^1]);
        waiting[1]();
        routine.MoveNext();
        // With still1 done the prepared weight falls from 1.2 to 0.8, which is below one. That
        // admits still4, and it is prepared before still2 runs.
        Assert.Equal(["ready still4", "run still2"], log[^2..]);
    }

    [Fact]
    public void A_line_answered_during_the_talk_runs_on_in_the_same_step_and_an_unanswered_choice_holds_the_script()
    {
        using var _ = new TestWorld();
        var stage = new Recorder { AnswerTalkAtOnce = true };
        var script = Command.ParseScript("""[{"command":"talk","text":"一"},{"command":"quake"},{"command":"select","selections":{}},{"command":"talk","text":"二"}]""");
        var finished = false;
        var routine = ScriptProcessor.Process(stage, script, () => finished = true);
        // The first step finds no scene commands before the talk. The second plays the talk, which
        // answers at once, then the quake, and stops at the choice.
        Steps(routine, 2);
        Assert.Equal(["talk 一", "quake", "select"], stage.Log);
        // All ten steps leave the routine alive, because nobody calls the choice's callback; the
        // second talk must not appear.
        Assert.Equal(10, Steps(routine, 10));
        Assert.Equal(["talk 一", "quake", "select"], stage.Log);
        Assert.False(finished);
    }
}
