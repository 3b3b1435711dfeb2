/*
 * Starts an online game on a scratch profile and sends it the quest requests directly, without
 * tapping through screens. A local helper sends each request, runs the game until an answer
 * arrives and insists on success, so each step can build on the one before: index, stage, deck,
 * session. The session loop answers whatever the last structure of each answer waits for, until
 * the server reports the end. The debug event requests are then tried on their own, one choice
 * each.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.App;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The quest requests as the game sends them, read by its own answer classes from the in-process stand-in server:
/// the index, a stage's stages and decks, departure, and a whole session answered with the request factories the
/// event views use, so that a step the client cannot read, or a choice the server does not take, fails here.
/// </summary>
public sealed class QuestAnswersFlowTests
{
    [Fact]
    public void A_whole_session_is_read_by_the_game_and_every_choice_it_sends_is_taken()
    {
        // Declared before the game so that it is disposed after it, as using variables are
        // released in reverse order.
        using var scratch = new ScratchProfile();
        // The log callback may run on another thread than the test, and a List is not safe for
        // that, so writer and reader both lock the list.
        var log = new List<string>();
        using var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = scratch.Paths,
            Client = new ClientOptions { Online = true },
            Log = e => { lock (log) log.Add(e.Area + ": " + e.Message + " " + e.Exception); },
        });
        game.Until("はじめる");
        T Read<T>(ServerRequest request) where T : ServerResponse, new()
        {
            T? answer = null;
            // Both callbacks store the answer, so a refused request also ends the wait and then
            // fails below with its status, message and last five log entries, instead of running
            // into the wait's limit.
            Shell.Controllers.ServerRequests.Communicate<T>(request, Shell.Loading.Loading.LoadingViewType.Default, r => answer = r, r => answer = r);
            game.UntilTrue(() => answer != null, "the answer of " + request.RequestPath);
            lock (log)
                Assert.True(answer!.IsSuccess, request.RequestPath + ": " + answer.AppStatusCode + " " + answer.AppMessage + "\n" + string.Join("\n", log.TakeLast(5)));
            return answer;
        }

        // The answer itself is not used, but Read still fails the test if the request does not
        // succeed.
        Read<Protocol.Settings.GetInitialSettingsResponse>(new Protocol.Settings.GetInitialSettingsRequest());
        var index = Read<IndexResponse>(new IndexRequest(true));
        Assert.Equal(2, index.MainQuests!.Count);
        var quest = index.MainQuests[0];
        var stages = Read<GetSelectStageResponse>(new GetSelectStageRequest(quest.Id));
        // The profile is fresh, so the first stage has to be reported as not yet cleared.
        Assert.Equal(QuestStageClearedStatus.New, stages.StageIdClearedStatusMap[1001]);
        var decks = Read<GetSelectDeckResponse>(new GetSelectDeckRequest(1001));
        Assert.Equal(3, decks.Tasks!.Count);
        Assert.Equal(5, decks.ViewDecks![0].ViewCards!.Count);
        Assert.Equal(3, Read<GetTensionRewardsResponse>(new GetTensionRewardsRequest(1001)).ViewQuestTensionRewards!.Count);

        var answer = Read<UpdateSessionResponse>(new CreateSessionRequest(1001, decks.ViewDecks[0].UserDeck!.DeckId));
        Assert.Equal("1-1 新しい教室", answer.QuestStage!.Name);
        Assert.Equal(5, answer.DisplayRemainigTurnCount);
        var kinds = new List<string>();
        // The guard stops a session that never ends after 100 answers; the Finished check after
        // the loop then fails.
        for (var guard = 0; !answer.Finished && guard < 100; guard++)
        {
            // The locations a step names arrive with the answer, so the entity cache holds them before they are used.
            Assert.All(answer.Structures.OfType<BeforeSelectLocation>().SelectMany(s => s.LocationIds), id => Assert.NotNull(EntityCache.SharedInstance.TryGet<QuestLocation>(id)));
            // Recorded before the choice is made, because the count of structures seen so far
            // steers the choices below.
            kinds.AddRange(answer.Structures.Select(s => s.GetType().Name));
            var last = answer.Structures[^1];
            Assert.NotNull(last.ViewSessionStatus);
            // The last structure is the one that waits for the player, and its type picks the
            // request. The running count varies the choices yet keeps them repeatable for the same
            // answers: with 7 structures seen and 3 locations, 7 / 3 = 2 and 2 % 3 = 2, the third
            // location. A mission that cannot be refused gets true, a refusable one gets true only
            // on an even count, so 7 sends false. A type without a case here throws, which names
            // the step the test cannot answer.
            var choice = last switch
            {
                BeforeSelectLocation s => UpdateSessionRequest.CreateForSelectLocation(s.LocationIds[(kinds.Count / 3) % s.LocationIds.Count]),
                BeforeSelectAction s => UpdateSessionRequest.CreateForSelectAction(s.Selections.Keys.First()),
                BeforeConfirmRiskyEvent s => UpdateSessionRequest.CreateForRiskyEvent(s.Selections.Keys.First()),
                BeforeMission s => UpdateSessionRequest.CreateForBeforeMission(!s.Refusable || kinds.Count % 2 == 0, 0),
                AfterLastMission { Succeeded: false } => UpdateSessionRequest.CreateForLastMissionLost(false, 0, 0, 0),
                CharacterEvent e => e.Commands[^1] switch
                {
                    Sorvell.Data.Scripts.Commands.Touch t => UpdateSessionRequest.CreateForTouchEvent(t.Parts!.Keys.First()),
                    Sorvell.Data.Scripts.Commands.Select s => UpdateSessionRequest.CreateForCharacterEvent(s.Selections!.Keys.First()),
                    var other => throw new InvalidOperationException("a character event ends on " + other.GetType().Name),
                },
                _ => throw new InvalidOperationException("the answer ends on " + last.GetType().Name + ", which waits for nothing"),
            };
            answer = Read<UpdateSessionResponse>(choice);
        }
        Assert.True(answer.Finished);
        // The loop leaves as soon as an answer is finished, before recording it, so the final
        // structures are added here.
        kinds.AddRange(answer.Structures.Select(s => s.GetType().Name));
        var end = Assert.IsType<AfterLastMission>(answer.Structures[^1]);
        Assert.NotNull(end.QuestResult?.UserModification);
        Assert.Contains(nameof(MissionAnimation), kinds);
        // Five powers match the five cards of the deck the session was started with.
        Assert.All(answer.Structures.OfType<MissionAnimation>(), m => Assert.Equal(5, m.MissionResult!.CardPowers.Count));

        // The developers' event sample: the lists, and one event of each kind started and answered alone.
        var events = Read<Protocol.Debug.QuestCharacterEventsResponse>(new Protocol.Debug.QuestCharacterEventsRequest()).QuestCharacterEvents;
        var touches = Read<Protocol.Debug.QuestTouchEventsResponse>(new Protocol.Debug.QuestTouchEventsRequest()).QuestTouchEvents;
        var shown = Read<UpdateSessionResponse>(new Protocol.Debug.StartQuestCharacterEventRequest(events.Keys.First()));
        // The event must end on the command that waits for a choice; IsType demands that exact
        // type and returns it cast, so its first key can be sent back.
        var select = Assert.IsType<Sorvell.Data.Scripts.Commands.Select>(Assert.IsType<CharacterEvent>(shown.Structures[^1]).Commands[^1]);
        // An event started alone has no session around it, so a single answer must finish it.
        Assert.True(Read<UpdateSessionResponse>(new Protocol.Debug.UpdateQuestCharacterEventRequest(events.Keys.First(), select.Selections!.Keys.First())).Finished);
        shown = Read<UpdateSessionResponse>(new Protocol.Debug.StartQuestTouchEventRequest(touches.Keys.First()));
        var touch = Assert.IsType<Sorvell.Data.Scripts.Commands.Touch>(Assert.IsType<CharacterEvent>(shown.Structures[^1]).Commands[^1]);
        Assert.True(Read<UpdateSessionResponse>(new Protocol.Debug.UpdateQuestTouchEventRequest(touches.Keys.First(), touch.Parts!.Keys.First())).Finished);
        game.AssertNoUnexpectedErrors();
    }
}
