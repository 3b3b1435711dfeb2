/*
 * Runs a quest session as a state machine spread over requests. Wait stores in the session which
 * choice is open and what it concerns; Answer sends the next request to the handler for that
 * choice. A handler checks the input, changes the gauges, adds steps and usually calls EndTurn,
 * which advances the turn and has StartTurn open the next choice of place or the last mission.
 * Finish closes the session and Result pays the rewards. An engine collects steps for one request,
 * while the session object carries the state onward; the code here neither stores it nor sets
 * LastSteps, so that belongs to the caller.
 */
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Quests;

/// <summary>
/// The course of a quest session. Each turn the player picks one of six places; there a student of the stage may
/// wait with a character event (a choice or a touch), or the place holds a found item, a rest, an action, a risky
/// event or a random mission. After the stage's turns comes the last mission; losing it waits for a retry (by the
/// retry item or premium credit, charged once) or giving up. Every answer ends on the step that waits for the
/// player, or on the last step of a finished session; the session record is kept per player until it finishes.
/// </summary>
public sealed partial class SessionEngine(ApiContext c, QuestSession s)
{
    /// <summary>BP spent on a mission (0 to 3) and how much it multiplies the deck's power.</summary>
    public static readonly double[] BpBoosts = [1.0, 1.5, 2.0, 3.0];

    /// <summary>
    /// CharacterEvent offers these and AnswerEvent accepts them. The switch there scores whatever
    /// is neither "head" nor "arm" as "body", so a new part needs its own arm.
    /// </summary>
    public static readonly string[] TouchParts = ["head", "arm", "body"];
    /// <summary>
    /// The same three keys appear in OfferAction's selections and in AnswerAction's switch, and
    /// have to agree with them.
    /// </summary>
    public static readonly string[] Actions = ["study", "help", "walk"];

    /// <summary>
    /// Selection keys of a risky event: OfferRisky sends them and AnswerRisky compares the reply
    /// with them as text.
    /// </summary>
    const string Challenge = "1";
    const string Decline = "2";

    readonly List<object?> _steps = [];
    /// <summary>
    /// Set by SingleEvent; it makes EndTurn return at once, so no turn is counted and no next place
    /// is offered.
    /// </summary>
    bool _single;
    /// <summary>
    /// Links RaiseReputation to the EndTurn of the same request, which plays the opening animation.
    /// It is not part of the session, so a handler that raises the reputation has to reach EndTurn
    /// before the request ends.
    /// </summary>
    bool _chanceBegan;

    /// <summary>The sprite animation that opens chance time, played by the simple-animation screen.</summary>
    public const string ChanceTimeAnimation = "quest_chance_time_animation";

    /// <summary>
    /// Resolved during construction, so a session naming an unknown stage is refused before a step
    /// is built or a gauge changes.
    /// </summary>
    public QuestStageDef Stage { get; } = QuestCatalog.Stage(s.StageId) ?? throw ApiContext.Refuse("ステージが見つかりません");

    public QuestSession Session => s;

    public List<object?> Steps => _steps;

    /// <summary>The first steps of a new session.</summary>
    public void Begin() => StartTurn("クエスト開始！　どこへ行こう？");

    /// <summary>
    /// Answers the player's choice; a request without one repeats the waiting steps. A choice is named by the
    /// presence of its key: the client sends a false flag (refusing a mission, giving up) as an empty value.
    /// </summary>
    public void Answer(Func<string, bool> has, Func<string, object?> parameter)
    {
        // "item_id" and "credit_amount" are not among the choice keys, so a request carrying just
        // those counts as a resume.
        if (!s_choiceKeys.Any(has))
        {
            // The stored steps are repeated as they were and the session stays untouched, so
            // resuming costs no turn and draws nothing.
            _steps.AddRange(s.LastSteps);
            return;
        }
        // The stored state picks the handler, not the key that was sent. A "selection" sent while
        // a place is awaited finds no "location_id" and is refused by Required.
        switch (s.Pending)
        {
            case PendingChoice.Location: ChooseLocation(Required(parameter, "location_id")); break;
            case PendingChoice.Selection: AnswerEvent(Required(parameter, "selection"), touch: false); break;
            case PendingChoice.Touch: AnswerEvent(Required(parameter, "touched_part"), touch: true); break;
            case PendingChoice.Action: AnswerAction(Required(parameter, "action_id")); break;
            case PendingChoice.Risky: AnswerRisky(Required(parameter, "selection_id")); break;
            case PendingChoice.Mission: AnswerMission(parameter); break;
            case PendingChoice.LastMissionLost: AnswerLost(parameter); break;
            default: throw ApiContext.Refuse("このクエストは終了しています");
        }
    }

    static readonly string[] s_choiceKeys = ["location_id", "selection", "touched_part", "action_id", "selection_id", "execute", "cost", "retry"];

    /// <summary>
    /// Refuses a missing or empty value and returns others as culture-invariant text, so a number
    /// and its text form are handled alike.
    /// </summary>
    static string Required(Func<string, object?> p, string key) =>
        p(key) is { } v && Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) is { Length: > 0 } text
            ? text
            : throw ApiContext.Refuse("選択が正しくありません");

    /// <summary>
    /// Gives null for a missing value, for text that is not a whole number and for one outside the
    /// int range. A leading sign is accepted, so "-1" parses and callers have to check the range;
    /// "1.5" and " 5" do not parse.
    /// </summary>
    static int? Number(object? value) =>
        int.TryParse(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    // ---- turns and places ----

    void StartTurn(string message)
    {
        // ElapsedTurns counts finished turns: a stage of 5 turns opens places at 0 to 4 and offers
        // the last mission at 5.
        if (s.ElapsedTurns >= Stage.TurnCount)
        {
            OfferMission(QuestCatalog.LastMission(Stage), refusable: false);
            return;
        }
        // Takes at most six places; the tutorial's stage lists four and so offers four. The list
        // is kept in the session because ChooseLocation checks the next answer against it.
        s.OfferedLocationIds = [.. Stage.LocationIds.Take(QuestCatalog.ChoiceCount)];
        // Positions hold for one turn. Outside the tutorial up to three students are placed again
        // by a draw salted with their id, and two of them may land on the same place.
        s.CharacterLocations.Clear();
        if (s.Tutorial)
            PlaceTutorialCast();
        else
            foreach (var id in Stage.CharacterIds.Take(3))
                s.CharacterLocations[id] = s.OfferedLocationIds[s.Draw(id, s.OfferedLocationIds.Count)];
        // Keeps scores already earned and adds 0 for the others, so the map sent below covers the
        // whole cast.
        foreach (var id in Stage.CharacterIds)
            s.CharacterScores.TryAdd(id, 0);
        Wait(PendingChoice.Location, 0);
        Step("BeforeSelectLocation", new()
        {
            ["location_ids"] = s.OfferedLocationIds.Select(i => (object?)i).ToList(),
            ["message"] = s.ChanceTurnsLeft > 0 ? "チャンスタイム中！　" + message : message,
            ["character_location_map"] = QuestWire.IntMap(s.CharacterLocations),
            ["character_score_map"] = QuestWire.IntMap(s.CharacterScores),
        });
    }

    void ChooseLocation(string text)
    {
        // Both a value that is no number and a place not offered this turn are refused before the
        // session changes.
        if (Number(text) is not { } locationId || !s.OfferedLocationIds.Contains(locationId))
            throw ApiContext.Refuse("その場所には行けません");
        var place = QuestCatalog.Place(locationId)!;
        s.CurrentLocationId = locationId;
        Step("AfterSelectLocation", new() { ["message"] = place.Name + "にやってきた。", ["location_id"] = locationId });
        // No one here gives 0, which the code below reads as an empty place, so a character id
        // must not be 0. When several students share the place, one of them is met.
        var here = s.CharacterLocations.Where(p => p.Value == locationId).Select(p => p.Key).FirstOrDefault();
        if (s.Tutorial)
        {
            TutorialPlace(locationId, here);
            return;
        }
        if (here != 0)
        {
            CharacterEvent(here);
            return;
        }
        // An empty place: what happens there is fixed by the turn and the place.
        switch (s.Draw(locationId, 10))
        {
            // Two of ten draws find an item. With five items already found the guard fails and
            // these draws fall to the default branch, which offers a mission or a rest.
            case 0 or 1 when s.FoundItemIds.Count < QuestSession.MaxFoundItems: FindItem(); break;
            case 2 or 3: Rest(); break;
            case 4 or 5: OfferAction(); break;
            case 6 or 7: OfferRisky(); break;
            default:
                // The count doubles as the index into the stage's missions, so the first is easy,
                // the second normal and the third hard. It rises when a mission is answered, not
                // when it is offered; after three, this branch becomes a rest.
                if (s.RandomMissionsMet < 3)
                    OfferMission(QuestCatalog.Missions(Stage)[s.RandomMissionsMet], refusable: true);
                else
                    Rest();
                break;
        }
    }

    void EndTurn(string message)
    {
        if (_single)
            return;
        if (s.Tutorial && TutorialFinding() is { } found)
            message = found;
        // Placed after the outcome's step and before the next choice, so the animation plays
        // between them.
        if (_chanceBegan)
        {
            _chanceBegan = false;
            Step("SimpleAnimation", new()
            {
                ["asset"] = ChanceTimeAnimation,
                ["prefab"] = "chance_time",
                ["motion"] = "chance_time_in",
                ["sound_asset_code"] = "sound/se/confirm.wav.respack",
                ["sound_frame"] = 0,
            });
        }
        // Has to precede StartTurn, which compares this count with the stage's turns, and Draw
        // mixes it in, so the new turn gets its own draws.
        s.ElapsedTurns++;
        // The reputation falls back to 0 just when the countdown reaches 0; outside chance time
        // the first test fails and leaves it alone.
        if (s.ChanceTurnsLeft > 0 && --s.ChanceTurnsLeft == 0)
            s.Reputation = 0;
        StartTurn(message);
    }

    // ---- character events ----

    /// <summary>One character event alone, outside any session, for the developers' event sample: its steps end with it.</summary>
    public void SingleEvent(int characterId, bool touch, string? answer)
    {
        // Without an answer the event is shown. With one, the subject is set by hand, because this
        // session has no earlier Wait that stored the character, and the session is marked
        // finished.
        _single = true;
        if (answer is null)
            CharacterEvent(characterId, touch);
        else
        {
            s.PendingSubject = characterId;
            AnswerEvent(answer, touch);
            s.Finished = true;
        }
    }

    /// <summary>
    /// One draw in three makes it a touch event. Adding 17 to the id keeps this draw apart from the
    /// one that placed the same student this turn.
    /// </summary>
    void CharacterEvent(int characterId) => CharacterEvent(characterId, s.Draw(characterId + 17, 3) == 0);

    /// <summary>
    /// Builds one script of model, line and prompt. The prompt comes last because it waits for the
    /// player, and its kind has to match the pending choice set beside it, which decides how Answer
    /// reads the reply.
    /// </summary>
    void CharacterEvent(int characterId, bool touch)
    {
        var name = QuestWire.CharacterName(c, characterId);
        var statements = new List<object?>
        {
            Character(characterId, "smile"),
            Talk(name, touch ? "……ん？　どうしたの、じっと見て" : "あ、来てくれたんだ！　ちょっと聞いてもいい？"),
        };
        if (touch)
        {
            // Addresses the model by the id "center" that Character gave it, so it has to follow
            // that statement.
            statements.Add(new OrderedDictionary<string, object?> { ["command"] = "update_puppet", ["id"] = "center", ["motion"] = "wave" });
            var parts = new OrderedDictionary<string, object?>();
            foreach (var part in TouchParts)
                parts[part] = part;
            statements.Add(new OrderedDictionary<string, object?> { ["command"] = "touch", ["parts"] = parts });
            Wait(PendingChoice.Touch, characterId);
        }
        else
        {
            statements.Add(new OrderedDictionary<string, object?>
            {
                ["command"] = "select",
                ["selections"] = new OrderedDictionary<string, object?> { ["1"] = "もちろん！", ["2"] = "少しだけなら", ["3"] = "また今度ね" },
            });
            Wait(PendingChoice.Selection, characterId);
        }
        Step("CharacterEvent", new() { ["statements"] = statements });
    }

    void AnswerEvent(string answer, bool touch)
    {
        var characterId = s.PendingSubject;
        var name = QuestWire.CharacterName(c, characterId);
        int score;
        string line;
        if (touch)
        {
            // Checked beforehand because the switch below would accept an unknown part through its
            // default arm.
            if (!TouchParts.Contains(answer))
                throw ApiContext.Refuse("選択が正しくありません");
            (score, line) = answer switch
            {
                "head" => (20, "えへへ……なでられると、ちょっと照れるね"),
                "arm" => (12, "わっ、引っぱらないで！　どこか行くの？"),
                _ => (8, "もう、くすぐったいよ！"),
            };
        }
        else
        {
            (score, line) = answer switch
            {
                "1" => (20, "ありがとう！　やっぱり頼りになるね"),
                "2" => (12, "うん、少しでも助かるよ"),
                "3" => (4, "そっか……じゃあ、また今度"),
                _ => throw ApiContext.Refuse("選択が正しくありません"),
            };
        }
        // A student met for the first time starts from 0.
        s.CharacterScores[characterId] = QuestSession.Clamp(s.CharacterScores.GetValueOrDefault(characterId) + score, QuestWire.MaxCharacterScore);
        // Half the score, so 20, 12, 8 and 4 give 10, 6, 4 and 2. The points gather in the session
        // and are paid by Result on a clear; giving up loses them.
        s.CharacterLovePt[characterId] = s.CharacterLovePt.GetValueOrDefault(characterId) + score / 2;
        // Raised before the reputation, so the gain of the answer that starts chance time is not
        // itself doubled.
        RaiseTension(score / 2);
        // "head", "arm" and the first two replies reach 12; "body" with 8 and the third reply with
        // 4 do not. The tutorial is left out because its reputation is set in AnswerMission and
        // AnswerRisky.
        if (score >= 12 && !s.Tutorial)
            RaiseReputation();
        Step("RunScript", new() { ["statements"] = new List<object?> { Character(characterId, score >= 12 ? "smile" : "normal"), Talk(name, line) } });
        EndTurn("次はどこへ行こう？");
    }

    // ---- empty places ----

    void FindItem()
    {
        var itemId = s.Draw(91, 2) == 0 ? 101 : 111;
        // Recorded in the session for now; Result grants the item on a clear. Adding it before the
        // step lets the step's status list it.
        s.FoundItemIds.Add(itemId);
        Step("GetItemAnimation", new() { ["item_id"] = itemId, ["item_image_asset"] = QuestWire.ItemPicture(itemId) });
        EndTurn(QuestWire.ItemName(c, itemId) + "を見つけた！");
    }

    void Rest()
    {
        s.Guts = QuestSession.Clamp(s.Guts + 15, QuestSession.MaxGauge);
        Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", "ひと休みして、気合いがみなぎってきた。") } });
        EndTurn("元気になった！　次はどこへ行こう？");
    }

    void OfferAction()
    {
        Wait(PendingChoice.Action, 0);
        Step("BeforeSelectAction", new()
        {
            ["selections"] = new OrderedDictionary<string, object?> { ["study"] = "自習する", ["help"] = "片づけを手伝う", ["walk"] = "散歩する" },
            ["message"] = "ここで何をしよう？",
        });
    }

    void AnswerAction(string actionId)
    {
        // An unknown action throws here, before a gauge has moved.
        var (tension, guts, line) = actionId switch
        {
            "study" => (5, -5, "集中して勉強した。頭がすっきりした。"),
            "help" => (10, -10, "片づけを手伝った。みんなに感謝された！"),
            "walk" => (0, 10, "のんびり散歩した。いい気分転換になった。"),
            _ => throw ApiContext.Refuse("選択が正しくありません"),
        };
        RaiseTension(tension);
        // The clamp stops at 0, so "help" with 5 guts left still gives its full tension and leaves
        // guts at 0.
        s.Guts = QuestSession.Clamp(s.Guts + guts, QuestSession.MaxGauge);
        Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", line) } });
        EndTurn("次はどこへ行こう？");
    }

    void OfferRisky(string text = "高い棚の上に、誰かの落とし物が見える。取れるだろうか……？", string challenge = "思いきって挑む")
    {
        Wait(PendingChoice.Risky, 0);
        Step("BeforeConfirmRiskyEvent", new()
        {
            ["selections"] = new OrderedDictionary<string, object?> { [Challenge] = challenge, [Decline] = "やめておく" },
            ["statements"] = new List<object?> { Talk("", text) },
        });
    }

    /// <summary>
    /// Outside the tutorial, success is a draw from 0 to 99 below 30 plus half the guts: 30 in 100
    /// at guts 0, 55 at 50 and 80 at 100. Declining changes no gauge but still uses up the turn.
    /// </summary>
    void AnswerRisky(string selection)
    {
        if (selection == Decline)
        {
            Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", "無理はしないでおこう。") } });
            EndTurn("次はどこへ行こう？");
            return;
        }
        if (selection != Challenge)
            throw ApiContext.Refuse("選択が正しくありません");
        // Guts above the neutral 50 makes success likelier.
        var succeeded = s.Tutorial || s.Draw(313, 100) < 30 + s.Guts / 2;
        if (succeeded)
        {
            RaiseTension(15);
            // The tutorial's course reaches chance time here, as its guide says next.
            if (s.Tutorial)
                s.Reputation = Math.Max(s.Reputation, QuestSession.MaxReputation - 1);
            // In the tutorial the line above has lifted the reputation to at least 4, so this step
            // reaches 5 and starts chance time unless it is already running.
            RaiseReputation();
        }
        else
            s.Guts = QuestSession.Clamp(s.Guts - 20, QuestSession.MaxGauge);
        // A cast of fewer than three fills the empty sides with its first student: [1, 3] shows 1
        // in the centre, 3 on the left and 1 on the right.
        var cast = Stage.CharacterIds;
        Step("RiskyEventAnimation", new()
        {
            ["succeeded"] = succeeded,
            // Character ids travel as text here, as the outcome's overlay names its models by them.
            ["center_character_id"] = QuestCatalog.Id(cast[0]),
            ["left_character_id"] = QuestCatalog.Id(cast.Length > 1 ? cast[1] : cast[0]),
            ["right_character_id"] = QuestCatalog.Id(cast.Length > 2 ? cast[2] : cast[0]),
            ["center_character_dress"] = "mini",
            ["left_character_dress"] = "mini",
            ["right_character_dress"] = "mini",
        });
        EndTurn(succeeded ? "大成功！　評判が上がった。" : "失敗……気合いが下がった。");
    }

    // ---- missions ----

    void OfferMission(QuestMissionDef mission, bool refusable)
    {
        var deck = Decks.Get(c, s.DeckId);
        // The mission's id is enough to find it again, since PendingMission rebuilds the stage's
        // missions from the catalog.
        Wait(PendingChoice.Mission, mission.Id);
        // The pending damage is 0 for a random mission and for a first try at the last one; after
        // a retry it holds what the lost battles did. Both steps below share this tree.
        var battle = QuestWire.BattleMission(c, mission, s.PendingDamage);
        Step("MissionEncounterAnimation", new() { ["battle_mission"] = battle, ["user_raid_mission_id"] = 0 });
        var boosts = new OrderedDictionary<string, object?>();
        for (var cost = 0; cost < BpBoosts.Length; cost++)
            boosts[QuestCatalog.Id(cost)] = BpBoosts[cost];
        Step("BeforeMission", new()
        {
            ["battle_mission"] = battle,
            ["refusable"] = refusable,
            ["view_deck"] = QuestWire.ViewDeck(c, deck),
            ["stamina_boost"] = GutsBoost,
            ["stamina"] = s.Guts,
            ["max_stamina"] = QuestSession.MaxGauge,
            ["bp_boost_map"] = boosts,
        });
    }

    /// <summary>Guts multiply the deck's power: 1 at the neutral 50, from 0.5 at 0 to 1.5 at 100.</summary>
    double GutsBoost => 0.5 + s.Guts / 100.0;

    /// <summary>
    /// Refuses when the stored id is not among this stage's missions.
    /// </summary>
    QuestMissionDef PendingMission =>
        QuestCatalog.Missions(Stage).FirstOrDefault(m => m.Id == s.PendingSubject) ?? throw ApiContext.Refuse("ミッションが見つかりません");

    void AnswerMission(Func<string, object?> parameter)
    {
        var mission = PendingMission;
        var last = mission.TypeId == 1;
        // A value other than these forms, an empty or missing one included, counts as a refusal.
        var execute = parameter("execute") is true or "1" or 1L or "true";
        if (!execute)
        {
            if (last)
                throw ApiContext.Refuse("このミッションは見送れません");
            // A refused mission counts as met, so the next one offered is a step harder.
            s.RandomMissionsMet++;
            Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", "今回は見送ることにした。") } });
            EndTurn("次はどこへ行こう？");
            return;
        }
        // A missing cost means no BP; an unreadable one becomes -1, which the range check refuses.
        var cost = parameter("cost") is { } given ? Number(given) ?? -1 : 0;
        if (cost < 0 || cost >= BpBoosts.Length)
            throw ApiContext.Refuse("BPの指定が正しくありません");
        // Checked before the deduction so that BP cannot drop below 0.
        if (c.Account.Bp < cost)
            throw ApiContext.Refuse("BPが足りません");
        c.Account.Bp -= cost;
        c.Changed();

        // The deck's power factor multiplies guts, tension and BP: guts 50, tension 80 and 1 BP
        // give 1.0 × 1.4 × 1.5 = 2.1. Battle reads the pending damage, so it has to run before
        // this attempt's damage is added.
        var (result, damage) = Battle(mission, cost);
        // HP left before this attempt. The last mission of stage 1001 has 440 HP; with 300 done
        // earlier, 140 are left and a damage of 150 wins.
        var beforeHp = mission.Hp - s.PendingDamage;
        var won = damage >= beforeHp;
        // The battle's step carries the status after its outcome, as the header shows it once the battle is over.
        var battle = new OrderedDictionary<string, object?> { ["battle_mission"] = QuestWire.BattleMission(c, mission, s.PendingDamage), ["mission_result"] = result };
        // Comes after the battle record above, which has to show the damage from before this
        // attempt.
        s.PendingDamage += damage;
        if (!last)
        {
            s.RandomMissionsMet++;
            // A random mission has no retry, so its damage is dropped; otherwise it would count
            // against the next mission.
            s.PendingDamage = 0;
            if (won)
            {
                RaiseTension(10);
                s.CharacterLovePt[mission.CharacterId] = s.CharacterLovePt.GetValueOrDefault(mission.CharacterId) + 5;
                // A request solved in the tutorial raises the reputation and costs guts, as its guide explains.
                if (s.Tutorial)
                {
                    // Stops at 4, leaving the last point, which opens chance time, to the risky
                    // event.
                    s.Reputation = Math.Min(QuestSession.MaxReputation - 1, s.Reputation + 2);
                    s.Guts = QuestSession.Clamp(s.Guts - 20, QuestSession.MaxGauge);
                }
            }
            else
                s.Guts = QuestSession.Clamp(s.Guts - 10, QuestSession.MaxGauge);
            Step("MissionAnimation", battle);
            EndTurn(won ? "ミッション成功！" : "ミッション失敗……");
            return;
        }
        Step("MissionAnimation", battle);
        if (won)
        {
            Finish(mission, damage, succeeded: true);
            return;
        }
        // The turn count stays and the pending damage is kept, so the last mission can be offered
        // again with less HP left.
        Wait(PendingChoice.LastMissionLost, mission.Id);
        var lost = LastMissionStep(mission, damage, succeeded: false);
        lost["retry_confirm_message"] = $"リトライアイテムかソルヴェルダイヤ{ItemRules.RetryCreditAmounts[0]}個で、ダメージを残したまま再挑戦できます。";
        Step("AfterLastMission", lost);
    }

    /// <summary>One battle of the session's deck, its powers raised by guts, tension and the BP spent.</summary>
    (OrderedDictionary<string, object?> Result, int Damage) Battle(QuestMissionDef mission, int cost) =>
        MissionBattle.Build(c, Decks.Get(c, s.DeckId), mission, Math.Max(0, mission.Hp - s.PendingDamage),
            GutsBoost * (1 + s.Tension / 200.0) * BpBoosts[cost], zeroed: mission.TypeId == 1 && Features.QuestPlay.TakeLastMissionFailure(c));

    void AnswerLost(Func<string, object?> parameter)
    {
        var mission = PendingMission;
        var retry = parameter("retry") is true or "1" or 1L or "true";
        if (!retry)
        {
            // Giving up fights no battle in this request, so the damage reported is 0.
            Finish(mission, 0, succeeded: false);
            return;
        }
        // Missing or unreadable values become 0, which means that payment was not chosen. When
        // both are given, the item is used and the credit is left alone.
        var itemId = Number(parameter("item_id")) ?? 0;
        var credit = Number(parameter("credit_amount")) ?? 0;
        if (itemId > 0)
        {
            if (ItemRules.Get(c, itemId).Text("type") != ItemRules.RetryMission)
                throw ApiContext.Refuse("このアイテムは再挑戦に使えません");
            c.Grants.AddItem(itemId, -1);
        }
        else if (credit > 0)
        {
            // The credit has to be one of the listed amounts and within the player's balance, both
            // checked before it is taken.
            if (!ItemRules.RetryCreditAmounts.Contains(credit))
                throw ApiContext.Refuse("使用数が正しくありません");
            if (c.Account.Credit < credit)
                throw ApiContext.Refuse("ソルヴェルダイヤが足りません");
            c.Grants.AddCredit(-credit);
        }
        else
            throw ApiContext.Refuse("再挑戦にはアイテムかソルヴェルダイヤが必要です");
        s.Retries++;
        // The pending damage carries over, but BP is not covered by the retry: AnswerMission takes
        // the cost chosen for the new attempt.
        OfferMission(mission, refusable: false);
    }

    /// <summary>
    /// Serves a win, a loss and giving up. The retry message is blank here and filled in by
    /// AnswerMission after a loss; Finish adds "quest_result" when the session ends.
    /// </summary>
    OrderedDictionary<string, object?> LastMissionStep(QuestMissionDef mission, int damage, bool succeeded)
    {
        var deck = Decks.Get(c, s.DeckId);
        return new()
        {
            ["succeeded"] = succeeded,
            ["mission"] = QuestWire.Mission(mission),
            ["damage"] = damage,
            ["cards"] = deck.CardIds.Select(id => OwnedCards.Find(c, id)).OfType<OwnedCard>().Select(o => (object?)CardWire.ViewCardBattle(c, o)).ToList(),
            ["card_level_exp_map"] = CardLevelTable(),
            ["puppet_character_id"] = QuestCatalog.Id(mission.CharacterId),
            ["puppet_dress"] = "default",
            ["puppet_motion"] = succeeded ? "success_02" : "failure_02",
            // Percent added to the clear's experience: the tension at the end.
            ["tension_bonus"] = s.Tension,
            ["last_tension_message"] = s.Tension >= 90 ? "テンション最高潮！" : s.Tension >= 50 ? "いい調子！" : "",
            ["retry_confirm_message"] = "",
        };
    }

    /// <summary>
    /// The total experience at which each card level ends (level 0 at 0, so level L runs from table[L-1] to table[L]),
    /// up to the highest cap any card can reach.
    /// </summary>
    static OrderedDictionary<string, object?> CardLevelTable()
    {
        var table = new OrderedDictionary<string, object?> { ["0"] = 0 };
        var total = 0;
        for (var level = 1; level <= CardRules.FinalCap(6); level++)
        {
            total += CardRules.ExpToNext(level);
            table[QuestCatalog.Id(level)] = total;
        }
        return table;
    }

    /// <summary>The session's end: rewards on a clear (through the one change report), the deck free again, the session closed.</summary>
    void Finish(QuestMissionDef mission, int damage, bool succeeded)
    {
        // Built before Result runs, so the cards in this step are read before the quest's
        // experience is added to them.
        var step = LastMissionStep(mission, damage, succeeded);
        step["quest_result"] = Result(succeeded);
        s.Finished = true;
        // With nothing pending, a later answer falls to the default case of Answer and is refused.
        s.Pending = PendingChoice.None;
        // Fetched after Result has read the deck, and released on a clear and on giving up alike.
        var deck = Decks.Get(c, s.DeckId);
        deck.InQuest = false;
        Decks.Save(c, deck);
        Step("AfterLastMission", step);
    }

    OrderedDictionary<string, object?> Result(bool succeeded)
    {
        var tasks = QuestCatalog.Tasks(Stage);
        // This and the first-clear test have to be read before ClearedStages.Clear below, which
        // would make the stage look cleared before and its tasks already paid.
        var before = ClearedStages.Tasks(c, Stage.Id);
        var firstClear = succeeded && !ClearedStages.Has(c, Stage.Id);
        var clearedNow = new List<int>();
        var tensionContents = new List<object?>();
        var dropContents = new List<object?>();
        object? firstClearContent = null;
        if (succeeded)
        {
            // At tension 50 the factor is 1.5, so stage 1001 gives 90 user experience for its 60
            // and 60 card experience for its 40. The casts drop fractions.
            var bonus = 1 + s.Tension / 100.0;  // as "tension_bonus" reports it
            c.Grants.AddUserExp((int)(Stage.UserExp * bonus));
            c.Grants.AddCardExpPt((int)(Stage.CardExp * bonus));
            // The deck's cards learn from the quest too, each up to its cap.
            foreach (var cardId in Decks.Get(c, s.DeckId).CardIds)
                OwnedCards.AddExp(c, OwnedCards.Get(c, cardId), (int)(Stage.CardExp * bonus));
            // Students who earned points in this session get the stage's amount on top: 10 from
            // the stage and 16 earned make 26. The others get nothing here.
            foreach (var (characterId, pt) in s.CharacterLovePt)
                c.Grants.AddLovePt(characterId, Stage.LovePt + pt);
            // The bands cover 0 to 100 without a gap and RaiseTension clamps to that range, so
            // First finds one; a gap in the table would make it throw.
            var band = QuestCatalog.TensionBands.First(b => s.Tension >= b.Min && s.Tension <= b.Max);
            c.Grants.AddItem(Stage.FirstClearItemId, band.Amount);
            tensionContents.Add(QuestWire.Content(c, Stage.FirstClearItemId, band.Amount));
            // Equal finds are merged, so two of item 101 give one grant and one entry with ×2.
            foreach (var group in s.FoundItemIds.GroupBy(i => i))
            {
                c.Grants.AddItem(group.Key, group.Count());
                dropContents.Add(QuestWire.Content(c, group.Key, group.Count()));
            }
            foreach (var task in tasks)
            {
                // Type 1 is done by the clear itself, and the default arm treats every other type
                // as a reputation task, so a new type needs its own arm.
                var done = task.TypeId switch { 1 => true, 2 => s.Tension >= task.Threshold, _ => s.Reputation >= task.Threshold };
                // A task done on an earlier clear is not paid again.
                if (done && !before.Contains(task.Id))
                {
                    clearedNow.Add(task.Id);
                    c.Grants.AddItem(task.RewardItemId, task.RewardAmount);
                }
            }
            // Comes on top of the band's amount of the same item: a first clear at tension 80
            // gives 2 and 1 more.
            if (firstClear)
            {
                c.Grants.AddItem(Stage.FirstClearItemId, 1);
                firstClearContent = QuestWire.Content(c, Stage.FirstClearItemId, 1);
            }
            // Runs even when no new task was done; Clear merges the ids with the stored ones, so
            // earlier tasks are kept.
            ClearedStages.Clear(c, Stage.Id, clearedNow);
        }
        // Read again after the merge, so the task list shows earlier and new tasks together; after
        // giving up it shows the earlier ones.
        var cleared = ClearedStages.Tasks(c, Stage.Id);
        // A clear past the guide stage during a raid or creation event discovers a raid (one open raid of one's own
        // at a time), and the result leads to its screen.
        var raid = succeeded && Stage.Id != EventTop.GuideStageId && EventTop.Joinable(c) && RaidMissions.RunningRaidEvent(c) is { } raidEvent
            && !RaidMissions.HasOwnOpen(c) ? RaidMissions.Spawn(c, raidEvent) : null;
        // During a stab event such a clear gives the player a stab mission when none is running.
        var stab = succeeded && Stage.Id != EventTop.GuideStageId && EventTop.Joinable(c) && StabMissions.RunningStabEvent(c) is { } stabEvent
            && !StabMissions.HasActive(c) ? StabMissions.Give(c, stabEvent) : null;
        // Called on giving up too, with the outcome passed along.
        var eventScore = EventQuests.ClearScore(c, Stage, succeeded);
        // The change report is taken while this tree is built, so the grants above have to come
        // first. A raid takes precedence over a stab mission for the next screen, and just the
        // raid sends a parameter.
        return new()
        {
            ["user_modification"] = c.Grants.Report(),
            ["user_cleared_quest_stage"] = succeeded || ClearedStages.Has(c, Stage.Id)
                ? new OrderedDictionary<string, object?> { ["quest_stage_id"] = Stage.Id, ["completed_task_ids"] = cleared.Select(i => (object?)i).ToList() }
                : null,
            ["tasks"] = tasks.Select(t => (object?)QuestWire.ViewTask(c, t, cleared.Contains(t.Id))).ToList(),
            ["tension_reward_contents"] = tensionContents,
            ["drop_item_contents"] = dropContents,
            ["campaign_collection_contents"] = null,
            ["first_clear_content"] = firstClearContent,
            ["first_clear"] = firstClear,
            ["cleared_now_task_ids"] = clearedNow.Select(i => (object?)i).ToList(),
            ["ios_achievement_id"] = "",
            ["android_achievement_id"] = "",
            ["achievement_progress"] = 0.0,
            ["next_controller_type"] = raid is not null ? RaidMissions.ScreenOf(raid) : stab is not null ? StabMissions.ScreenClass : null,
            ["next_controller_parameter"] = raid is null ? null : new OrderedDictionary<string, object?>
            {
                ["owner_user_id"] = c.Account.PublicId,
                ["user_raid_mission_id"] = raid.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
            ["view_current_event_score"] = eventScore,
        };
    }

    // ---- gauges ----

    void RaiseTension(int amount)
    {
        // Gains double during chance time, so 10 becomes 20; zero and losses pass unchanged.
        if (amount > 0 && s.ChanceTurnsLeft > 0)
            amount *= 2;
        s.Tension = QuestSession.Clamp(s.Tension + amount, QuestSession.MaxGauge);
    }

    /// <summary>
    /// The reputation climbs to 5; reaching it starts chance time for the three turns after this one (tension gains
    /// doubled), after which it begins again at 0.
    /// </summary>
    void RaiseReputation()
    {
        // The reputation stands still during chance time, so the countdown cannot be restarted.
        if (s.ChanceTurnsLeft > 0)
            return;
        s.Reputation = Math.Min(QuestSession.MaxReputation, s.Reputation + 1);
        if (s.Reputation == QuestSession.MaxReputation)
        {
            // The EndTurn of the current turn already takes one off, so 4 becomes 3 and the next
            // three turns run at 3, 2 and 1.
            s.ChanceTurnsLeft = QuestSession.ChanceTurns + 1;
            _chanceBegan = true;
        }
    }

    // ---- step records ----

    void Wait(PendingChoice choice, int subject)
    {
        // Both values are replaced together, so no subject of an earlier choice is left behind;
        // choices without one pass 0.
        s.Pending = choice;
        s.PendingSubject = subject;
    }

    void Step(string kind, OrderedDictionary<string, object?> fields)
    {
        // The status is a snapshot taken at this call, so gauge changes have to come before the
        // step meant to show them.
        var step = new OrderedDictionary<string, object?> { ["type"] = QuestWire.StepNamespace + kind, ["view_session_status"] = QuestWire.Status(s) };
        foreach (var (k, v) in fields)
            step[k] = v;
        _steps.Add(step);
    }

    /// <summary>
    /// An empty speaker is passed for narration that belongs to no student.
    /// </summary>
    static OrderedDictionary<string, object?> Talk(string speaker, string text) =>
        new() { ["command"] = "talk", ["speaker"] = speaker, ["text"] = text };

    /// <summary>The student's model at the middle of the quest's stage, with a face; a later one of the same student changes only the face.</summary>
    static OrderedDictionary<string, object?> Character(int characterId, string expression) => new()
    {
        ["command"] = "update_puppet",
        ["id"] = "center",
        ["asset_code"] = "puppet/character/" + QuestCatalog.Id(characterId) + "/default/model.json.respack",
        ["expression"] = expression,
        ["motion"] = "idle",
        ["position"] = 0.5,
        ["position_y"] = 60,
    };
}
