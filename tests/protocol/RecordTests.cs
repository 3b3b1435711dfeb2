/*
 * Checks how responses read server answers, with no network involved: each case initializes a new
 * response from a hand-built map and examines the result. Reads makes a case with a typed check,
 * Refuses one that expects the unknown-error status, and s_cases holds them by name. The theory
 * receives only the names, looks up the case, reads its answer inside a ProtocolWorld and then
 * runs the check. M and L write the maps and lists of an answer, and the other small builders
 * write its recurring entries.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tests;

/// <summary>
/// What each response builds from a good answer, a few representative answers per feature group, and the answers
/// the group must refuse. Each case reads one answer map and checks the records it makes.
/// </summary>
public sealed class RecordTests
{
    /// <summary>
    /// The map keeps insertion order because several cases check that a response follows the
    /// server's order. Add throws on a repeated key, and since the answers are built in the static
    /// initializer of s_cases, one such slip would fail each case of the class.
    /// </summary>
    static OrderedDictionary<string, object?> M(params (string Key, object? Value)[] pairs)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in pairs)
            map.Add(key, value);
        return map;
    }

    /// <summary>
    /// Null entries are allowed and some cases need them. A lone null would be taken as the array
    /// itself, though, so a list holding just one null cannot be written as L(null).
    /// </summary>
    static List<object?> L(params object?[] items) => [.. items];

    /// <summary>
    /// The id is cast to long to match the integers of a real answer; the title is derived from it
    /// so that two stories differ in more than the id.
    /// </summary>
    static OrderedDictionary<string, object?> Story(int id) => M(("id", (long)id), ("title", "s" + id));

    static OrderedDictionary<string, object?> Item(int id) => M(("id", (long)id), ("name", "i" + id));

    /// <summary>
    /// One stock entry of the player. Its item_id is what ties it to an Item with the same id, so
    /// Owned(2, 5) gives item 2 an amount of 5.
    /// </summary>
    static OrderedDictionary<string, object?> Owned(int itemId, int amount) => M(("item_id", (long)itemId), ("amount", (long)amount));

    /// <summary>
    /// The id sits one level down, under "user", which is the nesting the friend, request and
    /// ranking lists are read with.
    /// </summary>
    static OrderedDictionary<string, object?> ViewUser(string id) => M(("user", M(("id", id))));

    /// <summary>
    /// The kind has to be a full type name, namespace included, of a concrete step. The cases below
    /// show that a short name and the abstract base are both refused.
    /// </summary>
    static OrderedDictionary<string, object?> Step(string kind) => M(("type", kind));

    /// <summary>
    /// The delegates are typed on ServerResponse so that cases for different response classes fit
    /// into one dictionary.
    /// </summary>
    sealed record Case(Func<IDictionary<string, object?>, ServerResponse> Read, IDictionary<string, object?> Answer, Action<ServerResponse> Check);

    /// <summary>
    /// Wraps the typed check for the untyped Case. The cast back to T holds because Read creates
    /// that same T.
    /// </summary>
    static Case Reads<T>(IDictionary<string, object?> answer, Action<T> check) where T : ServerResponse, new() =>
        new(map => Initialized<T>(map), answer, response => check((T)response));

    /// <summary>The answer cannot be read: the response fails with the unknown-error status.</summary>
    static Case Refuses<T>(IDictionary<string, object?> answer) where T : ServerResponse, new() =>
        new(map => Initialized<T>(map), answer, response => Assert.Equal(AppStatus.Code.UnknownError, response.AppStatusCode));

    /// <summary>
    /// Content that cannot be read does not throw here; it leaves UnknownError in AppStatusCode,
    /// and Refuses depends on that. Passing 200 makes sure that the error comes from the content
    /// and not from the HTTP status.
    /// </summary>
    static T Initialized<T>(IDictionary<string, object?> map) where T : ServerResponse, new()
    {
        var response = new T();
        response.Initialize(map, 200);
        return response;
    }

    /// <summary>
    /// The names must be unique: with this initializer form a repeated name silently replaces the
    /// earlier case. What an absent key means is decided key by key, so the cases spell it out. In
    /// a quest session, for instance, absent structures give an empty list and absent tasks give
    /// null, while chapter stories without a status map are refused.
    /// </summary>
    static readonly Dictionary<string, Case> s_cases = new()
    {
        // Stories
        ["top: counts by category, a story without a status is locked, the recommendation ends on the 24-hour clock"] = Reads<Stories.TopResponse>(
            M(("status_count_map", M(("1", M(("0", 3L), ("2", 4L))), ("4", M()))), ("last_read_story_id", 9L),
                ("stories", L(Story(1), Story(2))), ("status_map", M(("1", 2L))),
                ("recommended_chapter", M(("chapter", M(("id", 5L))))), ("recommend_ended_at", "2016-03-05T15:00:00+09:00")),
            r =>
            {
                // The keys "1" and "4" become Main and Tag. Category 4 has an empty map of counts
                // and still keeps its entry.
                Assert.Equal([Stories.TopCategory.Main, Stories.TopCategory.Tag], r.StoryTypesStatusCountMap!.Keys);
                // Story 1 has status 2, which is Read. Story 2 does not occur in status_map and so
                // becomes Locked, and the values follow the order of the story list.
                Assert.Equal([StoryIndices.Status.Read, StoryIndices.Status.Locked], r.StoryStatusMap!.Values);
                // On the device's clock: 06:00 where it keeps universal time.
                var ends = new DateTimeOffset(2016, 3, 5, 15, 0, 0, TimeSpan.FromHours(9)).ToLocalTime();
                // The expected text is computed because a literal would hold in one time zone
                // only. HH is the 24-hour form: on a device in Japan the text must say 15:00,
                // where a 12-hour pattern would give 03:00.
                Assert.Equal(ends.ToString("yyyy年MM月dd日 HH:mmまで", System.Globalization.CultureInfo.InvariantCulture), r.RecommendEndedAtText);
                Assert.Equal(9, r.LastReadStoryId);
            }),
        ["top: without stories the status map is null, without an end the text is null"] = Reads<Stories.TopResponse>(
            M(("status_count_map", M()), ("recommended_chapter", M()), ("recommend_ended_at", null)),
            r => Assert.Equal((null, null), (r.StoryStatusMap, r.RecommendEndedAtText))),
        ["top: a story listed twice"] = Refuses<Stories.TopResponse>(M(("status_count_map", M()), ("stories", L(Story(1), Story(1))))),
        ["chapter stories: the status map is required"] = Refuses<Stories.GetChapterStoriesResponse>(M(("stories", L(Story(1))))),
        ["tags: each tag with its count"] = Reads<Stories.GetTagsResponse>(
            M(("tags", L(M(("id", 2L)), M(("id", 1L)))), ("tag_id_chapter_count_map", M(("1", "7"), ("2", 3L)))),
            r => Assert.Equal([3, 7], r.TagChapterCountMap.Values)),
        ["tags: a tag without a count"] = Refuses<Stories.GetTagsResponse>(M(("tags", L(M(("id", 2L)))), ("tag_id_chapter_count_map", M()))),
        ["chapter tags: a key naming no tag"] = Refuses<Stories.GetChapterTagsResponse>(M(("tags", L()), ("tag_id_and_chapters_map", M(("3", L()))))),
        ["character stories: a story twice by id"] = Refuses<Stories.GetCharacterStoriesResponse>(
            M(("view_stories", L(M(("story", Story(4))), M(("story", Story(4))))))),
        ["read script: entries that make no command are left out, in order"] = Reads<Stories.ReadScriptResponse>(
            M(("script", """[{"command":"quake"},{"command":"nothing"},{"command":"remove_still_image"}]"""), ("writer_name", "運営")),
            r =>
            {
                // Three entries give two commands, since "nothing" names no command and is passed
                // over. That differs from the script "[1, 2]" further down, whose entries are not
                // objects and which is refused as a whole.
                Assert.Equal(["Quake", "RemoveStillImage"], r.ScriptCommands!.Select(c => c.GetType().Name));
                // The writer's name is taken over as sent, while the absent user modification
                // stays null.
                Assert.Equal(("運営", null), (r.WriterName, r.UserModification));
            }),
        ["read script: an empty script has no commands"] = Reads<Stories.ReadScriptResponse>(M(("script", "")), r => Assert.Null(r.ScriptCommands)),
        ["read script: a script that is not an array of objects"] = Refuses<Stories.ReadScriptResponse>(M(("script", "[1, 2]"))),

        // Users, notices, community
        ["profile: an empty appeal slot stays in its place"] = Reads<Users.ProfileResponse>(
            M(("appeal_deck_cards", L(M(("card_id", 1L)), null, M(("card_id", 3L)))), ("my_friend", true)),
            r =>
            {
                // The count includes the empty slot, so an index in the list is the slot's
                // position. Dropping the null would move card 3 from index 2 to index 1.
                Assert.Equal(3, r.AppealDeckCards.Count);
                Assert.Null(r.AppealDeckCards[1]);
                Assert.True(r.MyFriend);
            }),
        ["notices: each notice with the address at its position"] = Reads<Infos.IndexResponse>(
            M(("infos", L(M(("id", 1L)), M(("id", 2L)), M(("id", 3L)))), ("urls", L("a", "b", "c")), ("all_infos_count", "3")),
            r =>
            {
                // Notices and addresses are joined by position: the second address belongs to the
                // second notice. That is why two notices with one address are refused in a later
                // case.
                Assert.Equal(["a", "b", "c"], r.InfoUrlMap.Values);
                // The count arrives as the text "3" and is still read as a number.
                Assert.Equal(3, r.AllInfosCount);
            }),
        ["notices: fewer addresses than notices"] = Refuses<Infos.IndexResponse>(M(("infos", L(M(("id", 1L)), M(("id", 2L)))), ("urls", L("a")))),
        ["notices: a notice listed twice"] = Refuses<Infos.GetPageResponse>(M(("infos", L(M(("id", 1L)), M(("id", 1L)))), ("urls", L("a", "b")))),
        ["boards: a followed board without a last post maps to null"] = Reads<Communities.IndexResponse>(
            M(("following_communities", L(M(("community_id", 1L)), M(("community_id", 2L)))), ("last_responses", L(M(("community_id", 2L), ("id", "p"))))),
            r => Assert.Equal([null, "p"], r.FollowingCommunityLastResponseMap.Values.Select(p => p?.Id))),
        ["boards: a board followed twice"] = Refuses<Communities.IndexResponse>(
            M(("following_communities", L(M(("community_id", 1L)), M(("community_id", 1L)))))),
        ["chat: no messages leave no last message"] = Reads<Chats.PostResponse>(M(("responses", L())), r => Assert.Equal((null, null), (r.LastResponseId, r.LastResponse))),
        ["timeline: the oldest id is the last tweet's"] = Reads<Twitter.GetTimelineResponse>(
            M(("tweets", L(M(("id", "1")), M(("id", "2")), M(("id", "3"))))), r => Assert.Equal("3", r.OldestId)),
        ["authorisation: no address is the empty text"] = Reads<Twitter.StartAuthorizationResponse>(M(), r => Assert.Equal("", r.AuthorizeURL)),

        // Quests
        ["session: null steps are passed over, turns shown one up, tasks absent are null"] = Reads<Quests.UpdateSessionResponse>(
            M(("structures", L(Step("Sorvell.Structures.Quests.SimpleAnimation"), null, Step("Sorvell.Structures.Quests.GetItemAnimation"))),
                ("remaining_turn_count", 4L), ("max_tension", 120L), ("max_stamina", null)),
            r =>
            {
                // The null between the two steps leaves no gap in the result. Only the short type
                // names are compared here, although the answer has to give the full ones.
                Assert.Equal(["SimpleAnimation", "GetItemAnimation"], r.Structures.Select(s => s.GetType().Name));
                // The shown count is the remaining count plus one, so 4 is shown as 5. With no
                // count in the answer the remaining count is 0 and 1 is shown, as the next case
                // checks.
                Assert.Equal((4, 5), (r.RemainigTurnCount, r.DisplayRemainigTurnCount));
                // An absent task list stays null, unlike absent structures, which become an empty
                // list.
                Assert.Null(r.Tasks);
                // Reading a session also writes these two static limits. Tension takes the 120
                // from the answer, and the null stamina results in 100.
                Assert.Equal((120, 100), (ServerConsts.QuestTensionMax, ServerConsts.QuestStaminaMax));
            }),
        ["session: no steps is an empty list"] = Reads<Quests.UpdateSessionResponse>(M(), r => Assert.Equal((0, 1), (r.Structures.Count, r.DisplayRemainigTurnCount))),
        ["session: a step named by its short name"] = Refuses<Quests.UpdateSessionResponse>(M(("structures", L(Step("SimpleAnimation"))))),
        ["session: a step naming the abstract base"] = Refuses<Quests.UpdateSessionResponse>(M(("structures", L(Step("Sorvell.Structures.Quests.Structure"))))),
        ["quest index: statuses set from the map, an empty event list gives no event quest"] = Reads<Quests.IndexResponse>(
            M(("quest_id_cleared_status_map", M(("1", 2L), ("2", "3"))), ("main_quests", L(M(("id", 1L)), M(("id", 2L)))), ("event_quests", L())),
            r =>
            {
                // Each quest finds its status by its own id in the map: 2 is Clear, and 3, here
                // sent as text, is Complete. A quest whose id is missing from the map makes the
                // answer unreadable, as a later case shows.
                Assert.Equal([QuestStageClearedStatus.Clear, QuestStageClearedStatus.Complete], r.MainQuests!.Select(q => q.ClearedStatus));
                // The two nulls have different causes: the challenge quests are absent from the
                // answer, while the event quests are present as an empty list.
                Assert.Equal((null, null), (r.ChallengeQuests, r.EventQuest));
            }),
        ["quest index: the cleared achievements to report, with their progress"] = Reads<Quests.IndexResponse>(
            M(("quest_id_cleared_status_map", M()), ("cleared_social_achievements", L(M(("google_play_id", "first_clear"), ("progress", "12.5"))))),
            r => Assert.Equal([("first_clear", 12.5)], r.ClearedSocialAchievements!.Select(a => (a.AchievementId, a.Progress)))),
        ["quest index: a quest without a cleared status"] = Refuses<Quests.IndexResponse>(M(("quest_id_cleared_status_map", M()), ("main_quests", L(M(("id", 1L)))))),
        ["stage list: a status as text, progress as an integer"] = Reads<Quests.GetSelectStageResponse>(
            M(("stage_id_cleared_status_map", M(("10", "2"))), ("stage_id_related_chapter_text_map", M(("10", 5L))), ("stages_progress", 1L)),
            r => Assert.Equal((QuestStageClearedStatus.Clear, "5", 1f), (r.StageIdClearedStatusMap[10], r.StageIdRelatedChapterTextMap[10], r.StagesProgress))),

        // Cards, decks, items
        ["card properties: no experience needed is the top level"] = Reads<Cards.GetCardPropertiesResponse>(
            M(("required_exp_to_next_level", 0L), ("level_at_map", M(("1", 10L), ("2", 12L))), ("quest_skill", null)),
            r => Assert.Equal((true, 12, null), (r.IsMaxLevel, r.LevelAtMap![2], r.QuestSkill))),
        ["card properties: no next-level key is not the top level"] = Reads<Cards.LimitBreakByItemResponse>(M(), r => Assert.False(r.IsMaxLevel)),
        ["card description: the voice states are required"] = Refuses<Cards.GetCardDescriptionResponse>(M(("voices", L()))),
        ["deck: a running quest's deck only above 0"] = Reads<Decks.ShowResponse>(M(("current_quest_deck_id", -1L)), r => Assert.Null(r.CurrentQuestDeckId)),
        ["ap heal items: an item the player holds none of has no stock, credit amounts default empty"] = Reads<Items.GetStHealItemsResponse>(
            M(("items", L(Item(1), Item(2))), ("user_items", L(Owned(2, 5))), ("item_max_usable_amount_map", M(("2", 5L)))),
            r =>
            {
                // Item 1 keeps its place with a null stock, and item 2 has 5. Other responses
                // treat an item without stock differently: the item list refuses the answer and
                // the interchange list counts 0.
                Assert.Equal([null, 5], r.ItemMap.Values.Select(u => u?.Amount));
                // The limit belongs to item 2, which is in the list. A limit for an unlisted item,
                // such as 9 in the next case, is refused.
                Assert.Equal(5, Assert.Single(r.ItemMaxUsableAmountMap).Value);
                // The key for the credit amounts is missing from the answer, which gives an empty
                // collection and not null.
                Assert.Empty(r.UsableCreditAmounts);
            }),
        ["usable items: a limit naming an unlisted item"] = Refuses<Items.GetCardLimitBreakItemsResponse>(
            M(("items", L(Item(1))), ("item_max_usable_amount_map", M(("9", 1L))))),
        ["item list: an item without stock"] = Refuses<Items.IndexResponse>(M(("items", L(Item(1))), ("user_items", L()))),
        ["item list: two stocks of one item"] = Refuses<Items.IndexResponse>(M(("items", L(Item(1))), ("user_items", L(Owned(1, 1), Owned(1, 2))))),
        ["interchange: an item the player holds none of counts 0"] = Reads<Items.GetInterchangeContentsResponse>(
            M(("interchange_items", L(Item(1), Item(2))), ("user_interchange_items", L(Owned(1, 4)))),
            r => Assert.Equal([4, 0], r.InterchangeItemAmountMap.Values)),

        // Gachas, hand-over, purchase, presents, friends
        ["lineup: only the cards of the picked-up map, a value in text, the first normal tab"] = Reads<Gachas.GetBallCardsIndexResponse>(
            M(("cards", L(M(("card", M(("id", 1L), ("rare_type", 4L)))), M(("card", M(("id", 2L)))), M(("card", M(("id", 3L)))))),
                ("card_id_pickedup_map", M(("3", "False"), ("1", true))),
                ("tab_name_pickup_probability_map", M(("b", 0.5), ("a", 1L))), ("tab_name_normal_probability_map", M(("a", 2.5), ("b", 1L)))),
            r =>
            {
                // The map decides both content and order: card 2 is not in it and is left out, and
                // card 3 comes before card 1 although the card list has them the other way round.
                // The text "False" is read as false.
                Assert.Equal([(3, false), (1, true)], r.CardPickedupMap.Select(p => (p.Key.Card!.Id, p.Value)));
                // The tab name is the first key of the normal map, "a". The pick-up map starts
                // with "b", so taking the first key from there would fail.
                Assert.Equal("a", r.TabName);
            }),
        ["lineup: a key naming no card"] = Refuses<Gachas.GetBallCardsPageResponse>(M(("cards", L(M(("card", M(("id", 1L)))))), ("card_id_pickedup_map", M(("2", true))))),
        ["gacha list: ticket-only and film lists are empty, not null"] = Reads<Gachas.IndexResponse>(
            M(("view_gachas", L(M(("gacha", M(("max_multi_executable_count_by_cost", 10L))))))),
            r => Assert.Equal((1, 0, 0), (r.ViewGachas.Count, r.TicketOnlyGachas.Count, r.FilmGachas.Count))),
        ["draw: the result is required"] = Refuses<Gachas.ExecuteResponse>(M(("paid_credit_amount", null))),
        ["hand-over: rarity keys keep the server's order"] = Reads<MixerGachas.BeforeExchangeConfirmResponse>(
            M(("rare_type_cost_map", M(("4", 10L), ("1", 1L), ("2", 2L))), ("rare_type_will_exchange_count_map", M())),
            r =>
            {
                // The keys "4", "1", "2" become SR, N, R in just that order. Sorting them by value
                // would give N, R, SR.
                Assert.Equal([RareType.SR, RareType.N, RareType.R], r.RareTypeCostMap.Keys);
                // The answer has no entry for this flag, and an absent flag reads as false.
                Assert.False(r.IncludeAppealDeck);
            }),
        ["settlement: a failed state is no success"] = Reads<Purchase.FinishResponse>(M(("state", -1L)), r => Assert.False(r.SucceededPurchase)),
        ["settlement: a repeat counts, draw keys read only with a result"] = Reads<Purchase.FinishResponse>(
            M(("state", 2L), ("user_modification", M())), r => Assert.Equal((true, null), (r.SucceededPurchase, r.UserModification))),
        ["settlement: no state is a success"] = Reads<Purchase.FinishResponse>(M(), r => Assert.True(r.SucceededPurchase)),
        ["buyable coins: a null remaining price is no limit, 0 is a limit"] = Reads<Purchase.GetBuyableCoinsResponse>(
            M(("remaining_purchasable_price", 0L)), r => Assert.Equal(0, r.RemainingPurchasablePrice)),
        ["receipt: null additional presents are an empty list"] = Reads<Presents.ReceiveResponse>(
            M(("additional_presents", null), ("received_count", 2L)), r => Assert.Equal((0, 2), (r.AdditionalPresents.Count, r.ReceivedCount))),
        ["friends: each with the message they wrote last, or null"] = Reads<Friendships.GetFriendUsersResponse>(
            M(("friend_users", L(ViewUser("a"), ViewUser("b"))), ("last_responses", L(M(("response", M(("id", "m"), ("author_user_id", "b"))))))),
            r => Assert.Equal([null, "m"], r.FriendLastResponseMap.Values.Select(m => m?.Response?.Id))),
        ["friends: two last messages of one friend"] = Refuses<Friendships.GetFriendUsersResponse>(
            M(("last_responses", L(M(("response", M(("author_user_id", "b")))), M(("response", M(("author_user_id", "b")))))))),
        ["requests received: a user maps to the first of their requests"] = Reads<Friendships.GetRequestorsResponse>(
            M(("view_users", L(ViewUser("a"))), ("requests", L(M(("id", "1"), ("requestor_id", "a")), M(("id", "2"), ("requestor_id", "a"))))),
            r => Assert.Equal("1", Assert.Single(r.UserRequestMap).Value!.Id)),

        // Home, rooms, albums
        ["home: banners by order number keep equal ones in the server's order; absent lists stay null"] = Reads<MyPages.IndexResponse>(
            M(("banners", L(M(("banner", M(("id", 1L), ("order_num", 2L)))), M(("banner", M(("id", 2L), ("order_num", 1L)))), M(("banner", M(("id", 3L), ("order_num", 2L)))))),
                ("event_mission_controller_type", "System.Object"), ("redirect_controller_name", null)),
            r =>
            {
                // Banner 2 has order number 1 and comes first; banners 1 and 3 share number 2 and
                // stay in the order sent. This needs a stable sort such as OrderBy, since
                // List.Sort gives no promise about equal elements.
                Assert.Equal([2, 1, 3], r.Banners.Select(b => b.Banner!.Id));
                // The two message lists are absent and the redirect name is sent as null.
                // System.Object is a real type but not one accepted as a mission controller, and
                // it yields null without making the answer unreadable.
                Assert.Equal((null, null, null, null), (r.ForciblyMessages, r.BeforeMessages, r.EventMissionControllerType, r.RedirectControllerName));
            }),
        ["home: no banners is an empty list"] = Reads<MyPages.IndexResponse>(M(("banners", null)), r => Assert.Empty(r.Banners)),
        ["room: the highest love level, favourite when the room's character is this one"] = Reads<CharacterRooms.IndexResponse>(
            M(("room", M(("character_id", 4L))), ("character", M(("id", 4L))), ("love_level_total_required_pt_map", M(("1", 0L), ("3", 90L), ("2", 40L)))),
            r => Assert.Equal((3, true), (r.MaxLoveLevel, r.IsFavorite))),
        ["room: without the love-level map the level is 0"] = Reads<CharacterRooms.IndexResponse>(
            M(("room", M()), ("character", M(("id", 4L)))), r => Assert.Equal((null, 0), (r.LoveLevelTotalRequiredPtMap, r.MaxLoveLevel))),
        ["room: an empty love-level map"] = Refuses<CharacterRooms.IndexResponse>(M(("room", M()), ("character", M()), ("love_level_total_required_pt_map", M()))),
        ["dresses: unlocked, or locked and unlocked by the player"] = Reads<CharacterRooms.GetDressesResponse>(
            M(("dresses", L(M(("id", 1L), ("locked", true)), M(("id", 2L), ("locked", true)), M(("id", 3L)))), ("unlocked_dress_ids", L(1L))),
            r => Assert.Equal([true, false, true], r.DressUnlockedMap.Values)),
        ["voices: a voice missing from the map is locked"] = Reads<CharacterRooms.GetPlayableVoicesResponse>(
            M(("playable_voices", L(M(("id", 1L)), M(("id", 2L)))), ("user_playable_voice_id_status_map", M(("2", 2L)))),
            r => Assert.Equal([Data.Records.CharacterRooms.PlayableVoiceStatus.Locked, Data.Records.CharacterRooms.PlayableVoiceStatus.Played], r.PlayableVoiceStatuses.Values)),
        ["usable gifts: an item listed twice"] = Refuses<CharacterRooms.GetUsableItemsResponse>(
            M(("items", L(Item(1), Item(1))), ("love_level_pt_map", M()))),
        ["album: deck cards as a set"] = Reads<Albums.GetAlbumsByCharacterIdResponse>(
            M(("party_card_ids", L(3L, 3L, 5L)), ("card_id_rare_type_id_map", M(("3", 4)))), r => Assert.Equal([3, 5], r.PartyCardIds.Order())),
        ["album: a rarity that is not a 32-bit integer"] = Refuses<Albums.GetAlbumsByCharacterIdResponse>(M(("card_id_rare_type_id_map", M(("3", "4"))))),
        ["album: a rarity beyond 32 bits"] = Refuses<Albums.GetAlbumsByCharacterIdResponse>(M(("card_id_rare_type_id_map", M(("3", 1L << 40))))),
        // The wire reads every integer as a long.
        ["album: rarities as the wire reads them"] = Reads<Albums.GetAlbumsByCharacterIdResponse>(
            M(("card_id_rare_type_id_map", M(("3", 4L), ("5", 2L)))), r => Assert.Equal([4, 2], r.CardIdRareTypeIdMap.Values)),

        // Events
        ["event top: first half by chapter id, a null final reward shows no popup but keeps its rank"] = Reads<Event.Tops.IndexResponse>(
            M(("event", M(("id", 1L), ("story_chapter_id", 8L))), ("chapter", M(("id", 5L))), ("first_half_chapter", M(("id", 5L))),
                ("event_ranking_phase_id", 3L), ("final_rank", 12L), ("final_ranking_reward", null), ("creation_items", L())),
            r =>
            {
                // The chapter and the first-half chapter both have id 5, which makes this true.
                // The event's own story_chapter_id of 8 plays no part in it.
                Assert.True(r.InFirstHalfChapter);
                // A null reward still produces a FinalReward object: Appear is false, so no popup
                // is shown, and the rank 12 remains available.
                Assert.Equal((false, 12), (r.FinalReward!.Appear, r.FinalReward.Rank));
                // The phase id 3 becomes the animation's target, and the story takes its chapter
                // from the event's story_chapter_id, 8, not from the chapter with id 5.
                Assert.Equal((3, 8), (r.RankPhaseUpAnimation!.AfterId, r.Story!.ChapterId));
                // Present but empty and absent are kept apart here: creation_items was sent as an
                // empty list and stays one, while the deliverables were not sent and are null.
                Assert.Equal((0, null), (r.CreationItems!.Count, r.Deliverables));
            }),
        ["event top: a chapter without its first half"] = Refuses<Event.Tops.IndexResponse>(M(("event", M()), ("chapter", M(("id", 5L))))),
        ["crafting: its own keys and the whole event top"] = Reads<Event.Creations.CreateItemResponse>(
            M(("event", M(("id", 1L))), ("amount", 3L), ("event_score", 40L)), r => Assert.Equal((3, 40), (r.Amount, r.EventScore))),
        ["limited cards: without skills every named card has a null skill"] = Reads<Event.LimitedCards.IndexResponse>(
            M(("card_id_skill_name_map", M()), ("card_id_skill_description_map", M()), ("card_id_character_name_map", M(("7", "a"), ("9", "b")))),
            r => Assert.Equal([7, 9], r.CardIdQuestSkillMap.Keys)),
        ["ranking rewards: each band starts after the one before within its phase"] = Reads<Event.Rankings.GetRankingRewardsResponse>(
            M(("ranking_rewards", L(M(("id", 11L), ("phase_id", 1L), ("max_rank", 10L)), M(("id", 12L), ("phase_id", 1L), ("max_rank", 100L)),
                    M(("id", 21L), ("phase_id", 2L), ("max_rank", 5L)))),
                ("view_content_maps", M()), ("border_score_map", M()), ("view_ranking_phase_map", M())),
            r => Assert.Equal([(11, 1), (12, 11), (21, 1)], r.RankingRewardRankMinMap.Select(p => (p.Key, p.Value)))),
        ["score rewards: the view list wins over the achieved list"] = Reads<Event.Rankings.GetScoreRewardsResponse>(
            M(("view_event_score_rewards", L(M(("score", 5L)))), ("achieved_score_rewards", L(M(("id", 1L))))),
            r => Assert.Equal(5, Assert.Single(r.ScoreRewards!).Score)),
        ["score rewards: an achieved reward without contents"] = Refuses<Event.Rankings.GetScoreRewardsResponse>(
            M(("achieved_score_rewards", L(M(("id", 1L)))), ("reward_id_view_content_maps", M()))),
        ["rankings index: the first half ends at the half end, else at the chapter's end"] = Reads<Event.Rankings.IndexResponse>(
            M(("first_half_chapter", M(("ended_at", "2016-03-05T15:00:00+09:00")))),
            r => Assert.Equal(new DateTimeOffset(2016, 3, 5, 15, 0, 0, TimeSpan.FromHours(9)), r.FirstHalfEndedAt)),
        ["ranking: one user twice"] = Refuses<Event.Rankings.GetRankingResponse>(M(("view_users", L(ViewUser("a"), ViewUser("a"))))),
        ["finished missions: the friends' alone"] = Reads<Events.RaidMissions.GetFinishedMissionsResponse>(
            M(("fried_missions", L(M(("id", "f"))))), r => Assert.Equal("f", Assert.Single(r.Missions).Id)),
        ["stab mission: all five power maps are required"] = Refuses<Events.StabMissions.ShowResponse>(
            M(("bp_boost_deck1_total_power_map", M()), ("bp_boost_deck2_total_power_map", M()))),
    };

    /// <summary>
    /// Only the names are handed to xunit, which can show and serialize strings; a Case holds
    /// delegates and could not be passed that way. Enumerating the names also builds each answer.
    /// </summary>
    public static TheoryData<string> Cases() => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_answer_becomes_its_records(string name)
    {
        // Created before the answer is read and kept until the check is done, because some cases
        // write shared state such as the limits in ServerConsts and check it afterwards.
        using var w = new ProtocolWorld();
        var c = s_cases[name];

        // An unreadable answer returns normally as well, so the refusing cases also reach the
        // check below.
        var response = c.Read(c.Answer);

        c.Check(response);
    }
}
