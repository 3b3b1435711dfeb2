/*
 * Tests how the step player hands the structures of an answer to its views, and what it does when
 * the queue runs dry. The fake views and the fake screen write to one shared log, so a single list
 * shows the order of calls across all of them. An answer goes in through OnFinishedStructure, the
 * player offers each step to every view in turn, and a view's Callback ends the step and may bring
 * another answer. The fakes answer inside the call, so whole chains of steps run before the first
 * call returns.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Quest;

namespace Sorvell.Flows.Tests;

/// <summary>The quest screen's step player and the contract of its event views, with views and a screen that log what they are asked.</summary>
public sealed class QuestStepsTests : IDisposable
{
    readonly Pilot.Pilot _game = Pilot.Pilot.Empty();
    readonly IDisposable _entered;
    /// <summary>
    /// Shared by both views and the screen; tests clear it midway to look only at what follows.
    /// </summary>
    readonly List<string> _log = [];

    public QuestStepsTests() => _entered = World.Enter(_game.World);

    public void Dispose()
    {
        _entered.Dispose();
        _game.Dispose();
    }

    /// <summary>A view of some step kinds; it ends a step at once when told to (an empty script), else when the test ends it.</summary>
    sealed class View(string name, List<string> log, params Type[] kinds) : QuestEventView(name)
    {
        /// <summary>
        /// When set, the step ends inside TryShow, before the player has heard that the view took
        /// it.
        /// </summary>
        public bool EndsAtOnce { get; set; }

        protected override bool TryShow(UserQuestSession? session, Structure structure)
        {
            log.Add(Name + " asked " + structure.GetType().Name);
            // Matches the exact type; a refusal leaves Active alone and logs only the asking.
            if (!kinds.Contains(structure.GetType()))
                return false;
            log.Add(Name + " shows " + structure.GetType().Name);
            // Set before the callback, so that ending the step at once comes after the view was
            // marked active and can undo it.
            Active = true;
            if (EndsAtOnce)
                Callback(null);
            return true;
        }
    }

    sealed class Screen(List<string> log) : IQuestStepHost
    {
        /// <summary>
        /// Each entry makes one answer when it is dequeued; an entry returning null, like an empty
        /// queue, stands for a failed request.
        /// </summary>
        public Queue<Func<UpdateSessionResponse?>> Advances { get; } = new();
        public List<ViewSessionStatus> Statuses { get; } = [];

        public void RemoveTutorialOverlays() { }

        public void ShowStatus(ViewSessionStatus status) => Statuses.Add(status);

        public void ShowSession(UserQuestSession? session, ViewSessionStatus? firstStepStatus) { }

        public void ShowLocation(int locationId) => log.Add("place " + locationId);

        public void Leave() => log.Add("leave");

        /// <summary>
        /// Calls back before returning, so a player that asks again on failure enters this method a
        /// second time from within the first.
        /// </summary>
        public void Advance(Action<UpdateSessionResponse> onAnswer, Action onFailure)
        {
            log.Add("advance");
            var next = Advances.Count > 0 ? Advances.Dequeue()() : null;
            if (next is null)
                onFailure();
            else
                onAnswer(next);
        }
    }

    /// <summary>
    /// Carries the keys of all the step kinds used here, so one builder serves each of them. The
    /// luck value marks a step, letting a test tell whose status was shown.
    /// </summary>
    static Dictionary<string, object?> Step(string kind, int luck = 0) => new()
    {
        ["type"] = "Sorvell.Structures.Quests." + kind,
        ["view_session_status"] = new Dictionary<string, object?> { ["luck"] = luck, ["tension"] = 0, ["stamina"] = 50, ["item_ids"] = new List<object?>() },
        ["statements"] = new List<object?>(),
        ["item_id"] = 101,
        ["message"] = "",
        ["location_ids"] = new List<object?> { 1, 2 },
        ["character_location_map"] = new Dictionary<string, object?>(),
        ["character_score_map"] = new Dictionary<string, object?>(),
    };

    /// <summary>
    /// The fixed location 3 is where "place 3" in the logs comes from, once for each answer taken
    /// in.
    /// </summary>
    static UpdateSessionResponse Answer(bool finished, int remaining, params Dictionary<string, object?>[] steps)
    {
        var answer = new UpdateSessionResponse();
        answer.Initialize(new Dictionary<string, object?>
        {
            ["app_status_code"] = 0,
            ["structures"] = steps.Cast<object?>().ToList(),
            ["finished"] = finished,
            ["session"] = new Dictionary<string, object?> { ["current_location_id"] = 3 },
            ["remaining_turn_count"] = remaining,
        }, 200);
        // Stops a malformed test answer here, before it could look like a fault of the player.
        Assert.True(answer.IsSuccess);
        return answer;
    }

    (QuestSteps Steps, Screen Screen, View Script, View Places) Player()
    {
        var screen = new Screen(_log);
        var steps = new QuestSteps(screen);
        var script = new View("script", _log, typeof(RunScript), typeof(GetItemAnimation));
        var places = new View("places", _log, typeof(BeforeSelectLocation));
        // The order given is the order of asking, which the expected logs rely on.
        steps.SetViews([script, places]);
        return (steps, screen, script, places);
    }

    [Fact]
    public void A_step_that_ends_inside_its_show_goes_on_to_the_next_only_after_every_view_was_asked()
    {
        var (steps, _, script, places) = Player();
        script.EndsAtOnce = true;
        steps.OnFinishedStructure(Answer(false, 4, Step("RunScript"), Step("GetItemAnimation"), Step("BeforeSelectLocation")), null);
        // The script view ends each step while it is being asked, yet the places view is still
        // asked about that same step before the next begins. "place 3" stands once because all
        // three steps came in one answer.
        Assert.Equal(
        [
            "place 3",
            "script asked RunScript", "script shows RunScript", "places asked RunScript",
            "script asked GetItemAnimation", "script shows GetItemAnimation", "places asked GetItemAnimation",
            "script asked BeforeSelectLocation", "places asked BeforeSelectLocation", "places shows BeforeSelectLocation",
        ], _log);
        // The answer said 4 turns remain, and the player counts one more.
        Assert.Equal(5, steps.TurnCount);
        Assert.True(places.ShowsStep);
        Assert.False(script.Active);
        Assert.True(places.Active);
    }

    [Fact]
    public void Steps_queue_behind_those_waiting_each_ends_once_and_its_own_status_is_shown()
    {
        var (steps, screen, script, places) = Player();
        steps.OnFinishedStructure(Answer(false, 2, Step("RunScript", luck: 1), Step("BeforeSelectLocation", luck: 2)), null);
        Assert.True(script.ShowsStep);
        _log.Clear();
        // The step's own answer brings one more step; it waits behind the location choice.
        script.Callback(Answer(false, 2, Step("GetItemAnimation", luck: 3)));
        // The step has already ended, so this second end must be ignored; its step with luck 9
        // must neither queue nor show.
        script.Callback(Answer(false, 2, Step("GetItemAnimation", luck: 9)));
        // The location choice is already on screen, but its luck 2 is missing: a step's status is
        // shown when the step ends, not when it starts.
        Assert.Equal([1], screen.Statuses.Select(s => s.Luck));
        // Only the step with luck 3 waits; a count of 2 would mean the second callback got
        // through.
        Assert.Equal(1, steps.Waiting);
        Assert.Contains("places shows BeforeSelectLocation", _log);
        // Ends the choice without an answer, so the player goes on with what was queued.
        places.Callback(null);
        Assert.Equal([1, 2], screen.Statuses.Select(s => s.Luck));
        Assert.True(script.ShowsStep);
        Assert.Equal(0, steps.Waiting);
    }

    [Fact]
    public void With_nothing_waiting_the_player_asks_for_more_asks_again_after_a_failure_and_leaves_when_finished()
    {
        var (steps, screen, script, _) = Player();
        screen.Advances.Enqueue(() => null);
        screen.Advances.Enqueue(() => Answer(false, 1, Step("RunScript")));
        steps.OnFinishedStructure(Answer(false, 1), null);
        // The first "advance" fails and the second brings an answer, whose location is shown
        // before its step is offered.
        Assert.Equal(["place 3", "advance", "advance", "place 3", "script asked RunScript", "script shows RunScript", "places asked RunScript"], _log);
        _log.Clear();
        script.Callback(Answer(true, 0));
        // A finished answer with no steps leaves without another "advance".
        Assert.Equal(["place 3", "leave"], _log);
    }

    [Fact]
    public void A_view_offered_no_step_or_declining_one_keeps_nothing()
    {
        var (_, _, script, _) = Player();
        var ended = 0;
        // The fake's own TryShow would throw on a null structure, so the base has to turn the
        // missing step away first.
        Assert.False(script.TryShow(null, null, (_, _) => ended++));
        var location = Answer(false, 1, Step("BeforeSelectLocation")).Structures[0];
        Assert.False(script.TryShow(null, location, (_, _) => ended++));
        // The view declined the step, so it must not have kept the handler; a kept one would raise
        // the count here.
        script.Callback(null);
        Assert.Equal(0, ended);
    }
}
