/*
 * Serves the student room calls: most handlers find the student through Character, read the rooms'
 * table through Rooms and List, and write their result into c.Answer. RoomState keeps what belongs
 * to one student (her dresses, her last greeting), HomeState the student, dress and background the
 * player has on show, and RoomUnlocks the dresses, voices and backgrounds opened so far. Greet and
 * UseItem both go through RaiseLove, which adds the points and calls LevelRewards once per level
 * crossed; they write c.Grants.Report() after it. Dress and voice ids are worked out from the
 * student's id and the row's number, so one table row stands for a different id with each student.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The students' rooms. Love points climb an ascending level table (level 1 at 0 points); a greeting is possible again
/// some hours after the last and gives a few points; a gift gives its item's "value" points per item (only items with a
/// positive "value" are gifts). Every greeting and gift answer carries the student's change, even at the top level.
/// A level reached hands out its rewards: jewels, and at the levels the rooms' table names a dress, a voice and the
/// student's first love story still locked. Dresses, mini dresses and the room's background are the player's choice
/// and are kept. The room index groups the cast by their relation to the player (by school year; types from 1).
/// </summary>
public sealed class CharacterRooms : IApiFeature
{
    /// <summary>Love points a greeting gives.</summary>
    public const int GreetLovePt = 20;

    /// <summary>Jewels each love level reached gives.</summary>
    public const int LevelUpCredit = 20;

    /// <summary>
    /// Only picks the picture shown beside a voice reward; the voice itself is recorded in
    /// RoomUnlocks and no item is added.
    /// </summary>
    public const int VoiceRewardItemId = 9101;
    /// <summary>
    /// Only picks the picture shown beside a story reward; the story itself is opened by
    /// c.Grants.UnlockStory.
    /// </summary>
    public const int StoryRewardItemId = 9102;

    public void Register(ApiRoutes routes)
    {
        routes.Add("character_rooms", Index);
        routes.Add("character_rooms/greet", Greet);
        routes.Add("character_rooms/get_usable_items", UsableItems);
        routes.Add("character_rooms/use_item", UseItem);
        // The tutorial shares the room's handler, so it too spends held items and raises love
        // points; a change to UseItem reaches both routes.
        routes.Add("tutorials/use_item", UseItem);
        routes.Add("character_rooms/get_dresses", Dresses);
        routes.Add("character_rooms/update_dress", UpdateDress);
        routes.Add("character_rooms/update_background", UpdateBackground);
        routes.Add("character_rooms/get_playable_voices", Voices);
        routes.Add("character_rooms/get_character_profile", Profile);
        routes.Add("character_rooms/get_touch_message", Touch);
        routes.Add("character_rooms/get_conversation_message", Conversation);
        routes.Add("character_rooms/update_room_character", UpdateRoomCharacter);
        // Choosing the favorite in the tutorial stores the home's student and dress just as a
        // later change in the room does.
        routes.Add("tutorials/register_favorite_character", UpdateRoomCharacter);
        routes.Add("character_room_indices/get_characters", RoomIndex);
        // The next greeting or gift raises the student a level: her points stop one short of it.
        routes.Add("debug/character_rooms/love_level_up", c =>
        {
            var character = Character(c);
            var id = MasterData.Id(character);
            // With 30 points and a next level that begins at 100, this adds 100 - 1 - 30 = 69,
            // which leaves her at 99. At the top level there is no next beginning to aim at, so
            // nothing is added.
            var level = Grants.LoveLevel(c.Grants.LovePt(id));
            if (level < Grants.MaxLoveLevel)
                c.Grants.AddLovePt(id, Grants.LoveLevelBegins(level + 1) - 1 - c.Grants.LovePt(id));
        });
        // The greeting may be made again at once.
        routes.Add("debug/character_rooms/greet_reset", c =>
        {
            var room = RoomState.Load(c, MasterData.Id(Character(c)));
            // Without a last greeting NextGreetable gives the earliest possible time, so the
            // cooldown no longer holds.
            room.GreetedAt = null;
            room.Save(c);
        });
    }

    /// <summary>A new player's first gifts: ten of the first gift, five of the second, two of the third.</summary>
    public static void Welcome(ApiContext c)
    {
        // Gifts reads the table through Rooms, which throws when there is none; returning first
        // lets a player be welcomed without rooms.
        if (c.Master.Rooms is null)
            return;
        // The amounts go by position in the list of gifts: with only two gifts the 2 is not handed
        // out, and a fourth gift gets nothing.
        var amounts = new[] { 10, 5, 2 };
        var gifts = Gifts(c).ToList();
        for (var i = 0; i < gifts.Count && i < amounts.Length; i++)
            c.Grants.AddItem(MasterData.Id(gifts[i]), amounts[i]);
    }

    /// <summary>
    /// Ends the call with a refusal when the master data has no rooms' table, so callers need no
    /// null check.
    /// </summary>
    static Tree Rooms(ApiContext c) => c.Master.Rooms ?? throw ApiContext.Refuse("ルームの準備ができていません");

    static Tree Character(ApiContext c)
    {
        // A character_id in the request wins; without one the student on show at home is meant.
        // Either way an id without master data is refused, so callers get a student that exists.
        var id = c.Params.TryInt("character_id") ?? HomeState.Load(c).CharacterId;
        return c.Master.Characters.GetValueOrDefault(id) ?? throw ApiContext.Refuse("キャラクターが見つかりません");
    }

    /// <summary>
    /// Null when the table has no entry for the student. Greetings, gifts, dresses and voices then
    /// go on with empty text, while a touch or a conversation is refused.
    /// </summary>
    static Tree? Lines(ApiContext c, int characterId) =>
        List(Rooms(c), "characters").FirstOrDefault(t => t.Int("character_id") == characterId);

    /// <summary>
    /// A missing key or a value that is no list gives an empty sequence, and entries that are not
    /// maps are skipped. The rows are wrapped anew at each pass, so callers that go through them
    /// more than once make a list first.
    /// </summary>
    static IEnumerable<Tree> List(Tree tree, string key) =>
        tree.Value(key) is List<object?> list ? list.OfType<OrderedDictionary<string, object?>>().Select(m => new Tree(m)) : [];

    /// <summary>
    /// Negative hours count as 0, and with 0 the next greeting is possible at once.
    /// </summary>
    static TimeSpan Cooldown(ApiContext c) => TimeSpan.FromHours(Math.Max(0, Rooms(c).Int("greet_cooldown_hours")));

    /// <summary>
    /// A student never greeted gets the earliest possible time, which the current time is not
    /// before, so the first greeting goes through.
    /// </summary>
    static DateTimeOffset NextGreetable(ApiContext c, RoomState room) => room.GreetedAt is { } at ? at + Cooldown(c) : DateTimeOffset.MinValue;

    /// <summary>
    /// With a cooldown of 3 hours and a greeting 1 hour ago this is 7200; once the time has passed,
    /// or with no greeting yet, the difference is negative and becomes 0.
    /// </summary>
    public static double RemainingToGreetable(ApiContext c, RoomState room) => Math.Max(0, (NextGreetable(c, room) - c.Now).TotalSeconds);

    static void Index(ApiContext c)
    {
        var character = Character(c);
        var id = MasterData.Id(character);
        var home = HomeState.Load(c);
        var room = RoomState.Load(c, id);
        // This part describes the home's stored student and background, while the other parts
        // describe the student asked for, who can be another one.
        c.Answer["room"] = new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["character_id"] = home.CharacterId,
            ["background_id"] = home.BackgroundId,
        };
        c.Answer["user_character"] = UserCharacter(c, id);
        c.Answer["character"] = character.Copy();
        c.Answer["message"] = Home.Greeting(id, character.Text("first_name") ?? "", c.Now);
        c.Answer["background"] = Background(c, home.BackgroundId);
        // Her dress comes from her own RoomState and not from home.DressId, which belongs to the
        // student on show at home.
        c.Answer["dress"] = Dress(c, id, DressOf(c, id, room, 0));
        c.Answer["unlocked_and_unread_story_count"] = c.Master.Stories.Values
            .Count(s => s.Int("character_id") == id && StoryStates.Get(c, MasterData.Id(s)) == StoryStates.Unread);
        c.Answer["love_level_total_required_pt_map"] = LevelTable();
        c.Answer["puppet_position_y"] = 72f;
        c.Answer["remaining_second_to_greetable"] = RemainingToGreetable(c, room);
    }

    /// <summary>The dress she wears of a group: the one chosen, else the first of the group.</summary>
    public static int DressOf(ApiContext c, int characterId, RoomState room, int group)
    {
        // Group 0 reads DressId and any other group MiniDressId. The stored id counts only while
        // the table has a row of that group that matches it; otherwise the first row of the group
        // is used, and 0 if the group has no rows. Unlocks are not looked at here: UpdateDress
        // checks them before it stores a choice.
        var chosen = group == 0 ? room.DressId : room.MiniDressId;
        var dresses = List(Rooms(c), "dresses").Where(d => d.Int("group_type_id") == group).ToList();
        return dresses.Any(d => DressId(characterId, d) == chosen) ? chosen : dresses.Select(d => DressId(characterId, d)).FirstOrDefault();
    }

    /// <summary>
    /// Student 12 and dress number 3 give 1203. Numbers must stay below 100, or the ids would run
    /// into those of the next student.
    /// </summary>
    static int DressId(int characterId, Tree dress) => characterId * 100 + dress.Int("number");

    static void Greet(ApiContext c)
    {
        var character = Character(c);
        var id = MasterData.Id(character);
        var room = RoomState.Load(c, id);
        var lines = Lines(c, id);
        // A greeting made too early is answered, not refused: she says her "again" line, no points
        // are added and the time of the last greeting stays, so trying does not lengthen the wait.
        if (c.Now < NextGreetable(c, room))
        {
            c.Answer["greetable"] = false;
            c.Answer["message"] = Message(c, id, 2, "again", lines?.Text("again") ?? "", "nod");
            c.Answer["remaining_second_to_greetable"] = RemainingToGreetable(c, room);
            c.Answer["user_modification"] = c.Grants.Report();
            return;
        }
        // The new time must be set before RemainingToGreetable is called below, which then gives
        // the whole cooldown.
        room.GreetedAt = c.Now;
        room.Save(c);
        // Comes before Message, which reads her love level, so a level reached by this greeting
        // already shows in the answer.
        RaiseLove(c, id, GreetLovePt);
        c.Answer["greetable"] = true;
        c.Answer["message"] = Message(c, id, 1, "greet", lines?.Text("greet") ?? "", "wave", ("2.5", "nod"));
        c.Answer["remaining_second_to_greetable"] = RemainingToGreetable(c, room);
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>Raises her love points and hands out what each level reached gives.</summary>
    static void RaiseLove(ApiContext c, int characterId, int amount)
    {
        // The level is read on both sides of the addition, since the points alone do not tell how
        // many levels were crossed.
        var before = Grants.LoveLevel(c.Grants.LovePt(characterId));
        c.Grants.AddLovePt(characterId, amount, reported: true);
        var after = Grants.LoveLevel(c.Grants.LovePt(characterId));
        // Going from level 2 to 4 hands out the rewards of 3 and 4, and staying on a level hands
        // out none. She starts at level 1, so the first rewards come with level 2.
        for (var level = before + 1; level <= after; level++)
            c.Grants.AddLoveRewards(characterId, LevelRewards(c, characterId, level));
    }

    /// <summary>
    /// Grants the rewards as well as listing them for the client, so it must run once for each
    /// level reached: a second run would add the jewels again.
    /// </summary>
    static List<object?> LevelRewards(ApiContext c, int characterId, int level)
    {
        var rewards = new List<object?>();
        c.Grants.AddCredit(LevelUpCredit);
        rewards.Add(Home.Content(c, 0, LevelUpCredit));
        var rooms = Rooms(c);
        // The jewels come with each level, but dresses and voices only where a row's love_level is
        // exactly this one; several rows can match.
        foreach (var dress in List(rooms, "dresses").Where(d => d.Int("love_level") == level))
        {
            var dressId = DressId(characterId, dress);
            RoomUnlocks.Add(c, RoomUnlocks.Dress, dressId);
            rewards.Add(Reward(DressPicture(dress.Int("group_type_id"), dressId), (dress.Text("display_name") ?? "") + "（ドレス）", "新しいドレスが着られるようになりました"));
        }
        var lines = Lines(c, characterId);
        foreach (var voice in List(rooms, "voices").Where(v => v.Int("love_level") == level))
        {
            // Must be built the same way as in Voices, which looks the id up among the unlocked
            // ones.
            var voiceId = characterId * 100 + voice.Int("number");
            RoomUnlocks.Add(c, RoomUnlocks.Voice, voiceId);
            rewards.Add(Reward(ItemPicture(VoiceRewardItemId), VoiceName(voice), "ボイスリストで聞けるようになりました"));
        }
        // A story comes only with a level that also has a dress. UnlockStory stands last because
        // it changes state, and the reward is listed only if it returns true; with no locked story
        // left there is none.
        if (List(rooms, "dresses").Any(d => d.Int("love_level") == level) && LoveStory(c, characterId) is { } story && c.Grants.UnlockStory(MasterData.Id(story)))
            rewards.Add(Reward(ItemPicture(StoryRewardItemId), "「" + story.Text("title") + "」", "ストーリーが読めるようになりました"));
        return rewards;
    }

    /// <summary>Her first story, of the love line before the sub stories, that is still locked.</summary>
    static Tree? LoveStory(ApiContext c, int characterId) =>
        c.Master.Stories.Values
            .Where(s => s.Int("character_id") == characterId && s.Int("type_id") is 3 or StoryRules.TypeSub && StoryStates.Get(c, MasterData.Id(s)) == StoryStates.Locked)
            .OrderByDescending(s => s.Int("type_id") == 3).ThenBy(s => s.Int("order_num")).ThenBy(MasterData.Id)
            .FirstOrDefault();

    /// <summary>
    /// Describes a thing opened once, so the amount is fixed at 1; jewels are described by
    /// Home.Content instead.
    /// </summary>
    static OrderedDictionary<string, object?> Reward(string picture, string name, string description) => new()
    {
        ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = picture },
        ["display_name"] = name,
        ["amount"] = 1,
        ["amount_with_suffix"] = "",
        ["description"] = description,
    };

    /// <summary>
    /// Item 9101 gives "image/item/no_frame/content/9101.png.respack".
    /// </summary>
    static string ItemPicture(int itemId) => "image/item/no_frame/content/" + itemId.ToString(CultureInfo.InvariantCulture) + ".png.respack";

    /// <summary>
    /// Group 1 uses the "mini" folder and any other group "default"; dress 1203 of group 0 gives
    /// "image/dress/default/1203.png.respack".
    /// </summary>
    static string DressPicture(int group, int dressId) =>
        "image/dress/" + (group == 1 ? "mini" : "default") + "/" + dressId.ToString(CultureInfo.InvariantCulture) + ".png.respack";

    static string VoiceName(Tree voice) => "ボイス" + voice.Int("number").ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Maps each level, as text, to the total points at which it begins, not to the step from the
    /// level before; "1" maps to 0.
    /// </summary>
    static OrderedDictionary<string, object?> LevelTable()
    {
        var map = new OrderedDictionary<string, object?>();
        for (var level = 1; level <= Grants.MaxLoveLevel; level++)
            map[level.ToString(CultureInfo.InvariantCulture)] = Grants.LoveLevelBegins(level);
        return map;
    }

    /// <summary>
    /// Reads points and dresses at the time of the call, so a handler that changes them must call
    /// this afterwards.
    /// </summary>
    static OrderedDictionary<string, object?> UserCharacter(ApiContext c, int characterId)
    {
        // The client gets the number of levels gained, not the level: level 1 is sent as 0 and
        // level 4 as 3.
        var pt = c.Grants.LovePt(characterId);
        var room = RoomState.Load(c, characterId);
        return new()
        {
            ["user_id"] = c.Account.PublicId,
            ["character_id"] = characterId,
            ["love_level_upped_count"] = Grants.LoveLevel(pt) - 1,
            ["love_pt"] = pt,
            ["last_room_at"] = c.Now,
            ["dress_id"] = DressOf(c, characterId, room, 0),
            ["mini_dress_id"] = DressOf(c, characterId, room, 1),
            ["updated_at"] = c.Now,
            ["created_at"] = StoryRules.MasterSince,
        };
    }

    /// <summary>The items a student may be given: those the rooms' table names that give a positive "value" of love points.</summary>
    static IEnumerable<Tree> Gifts(ApiContext c) =>
        (Rooms(c).Value("gifts") as List<object?> ?? []).OfType<IConvertible>().Select(v => v.ToInt32(CultureInfo.InvariantCulture)).Select(id => c.Master.Items.GetValueOrDefault(id)).OfType<Tree>()
            .Where(i => ItemRules.Effect(i, "value") > 0);

    static void UsableItems(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var gifts = Gifts(c).ToList();
        c.Answer["items"] = gifts.Select(i => (object?)i.Copy()).ToList();
        // A gift the player holds none of is left out here but stays in "items", so the client can
        // still show it.
        c.Answer["user_items"] = gifts.Where(i => UserItems.Amount(c, MasterData.Id(i)) > 0).Select(i => (object?)UserItems.ToWire(c, MasterData.Id(i))).ToList();
        c.Answer["user_character"] = UserCharacter(c, id);
        c.Answer["love_level_pt_map"] = LevelTable();
    }

    static void UseItem(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        // Looked up among the gifts and not among all items, so an item that gives no love points
        // is refused even when held.
        var item = Gifts(c).FirstOrDefault(i => MasterData.Id(i) == c.Int("item_id")) ?? throw ApiContext.Refuse("このアイテムは贈れません");
        // Both limits must hold before anything changes: an amount below 1 would add items through
        // the minus sign below, and one above the stock would take more than is held.
        var amount = c.Int("amount");
        if (amount < 1 || amount > UserItems.Amount(c, MasterData.Id(item)))
            throw ApiContext.Refuse("アイテムが足りません");
        UserItems.Add(c, MasterData.Id(item), -amount);
        // All items count in one step: three of value 50 raise her by 150, and RaiseLove still
        // hands out each level crossed on the way.
        RaiseLove(c, id, ItemRules.Effect(item, "value") * amount);
        var lines = Lines(c, id);
        // One item takes the first gift line and several take the last, so a single line serves
        // both. Without lines the text is empty.
        var gift = lines?.Value("gift") is List<object?> texts && texts.Count > 0 ? texts[amount > 1 ? texts.Count - 1 : 0] as string : null;
        c.Answer["user_character"] = UserCharacter(c, id);
        // One item gives number 31 and voice "gift_1", more than one 32 and "gift_2".
        c.Answer["message"] = Message(c, id, 31 + (amount > 1 ? 1 : 0), amount > 1 ? "gift_2" : "gift_1", gift ?? "", "cheer");
        c.Answer["user_modification"] = c.Grants.Report();
    }

    static void Dresses(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var unlocked = RoomUnlocks.All(c, RoomUnlocks.Dress);
        // Locked dresses are sent too, so the client can show them with the text of their
        // condition.
        var dresses = List(Rooms(c), "dresses").Select(d => (object?)Dress(c, id, DressId(id, d))).ToList();
        c.Answer["user_character"] = UserCharacter(c, id);
        c.Answer["dresses"] = dresses;
        // Holds the unlocked dresses of all students, as only the kind is asked for; the student
        // is part of each id. A dress with love level 0 needs no unlock and is told by its own
        // "locked" value of false.
        c.Answer["unlocked_dress_ids"] = unlocked.Order().Select(i => (object?)i).ToList();
        c.Answer["backgrounds"] = List(Rooms(c), "backgrounds").Select(b => (object?)Background(c, b.Int("id"))).ToList();
        c.Answer["unlocked_background_ids"] = RoomUnlocks.All(c, RoomUnlocks.Background).Order().Select(i => (object?)i).ToList();
        // The client gets an empty list, not null, when the table names no motions.
        c.Answer["mini_motion_names"] = Rooms(c).Value("mini_motions") is List<object?> motions ? motions.OfType<string>().Select(m => (object?)m).ToList() : new List<object?>();
    }

    static bool DressWearable(ApiContext c, int characterId, int dressId, out Tree dress)
    {
        // The dress is null when no row gives this id, as with the id of another student's dress;
        // callers may use it only when the method returns true.
        dress = List(Rooms(c), "dresses").FirstOrDefault(d => DressId(characterId, d) == dressId)!;
        // A dress with love level 0 can be worn from the start; any other needs its entry in
        // RoomUnlocks, and her present level is not asked.
        return dress is not null && (dress.Int("love_level") == 0 || RoomUnlocks.All(c, RoomUnlocks.Dress).Contains(dressId));
    }

    static void UpdateDress(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        if (!DressWearable(c, id, c.Int("dress_id"), out var dress))
            throw ApiContext.Refuse("このドレスはまだ着られません");
        var room = RoomState.Load(c, id);
        // The two groups have separate fields, so choosing a mini dress leaves the other dress as
        // it was.
        if (dress.Int("group_type_id") == 1) room.MiniDressId = c.Int("dress_id");
        else room.DressId = c.Int("dress_id");
        room.Save(c);
        var home = HomeState.Load(c);
        // HomeState holds its own copy of the dress, which would stay on the old one if she is on
        // show at home and only her room were saved. Mini dresses are not copied there.
        if (home.CharacterId == id && dress.Int("group_type_id") == 0)
        {
            home.DressId = c.Int("dress_id");
            home.Save(c);
        }
    }

    static void UpdateBackground(ApiContext c)
    {
        // An unknown id is refused here, unlike in Background, which falls back to the first, so
        // only ids from the table are stored.
        var background = List(Rooms(c), "backgrounds").FirstOrDefault(b => b.Int("id") == c.Int("background_id"))
            ?? throw ApiContext.Refuse("背景が見つかりません");
        // The unlocks matter only for backgrounds the table marks as locked.
        if (background.Flag("locked") && !RoomUnlocks.All(c, RoomUnlocks.Background).Contains(background.Int("id")))
            throw ApiContext.Refuse("この背景はまだ使えません");
        var home = HomeState.Load(c);
        // Stored with the home and not with a student, so the background stays when another
        // student is chosen.
        home.BackgroundId = background.Int("id");
        home.Save(c);
    }

    static void UpdateRoomCharacter(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var home = HomeState.Load(c);
        home.CharacterId = id;
        // Dress ids belong to one student, so the dress must change together with her; otherwise
        // the home would keep one of the student before.
        home.DressId = DressOf(c, id, RoomState.Load(c, id), 0);
        home.Save(c);
    }

    static void Voices(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var unlocked = RoomUnlocks.All(c, RoomUnlocks.Voice);
        var lines = Lines(c, id);
        // The lines have no voice number: they match the table's voices by position, so both lists
        // must keep the same order.
        var texts = lines?.Value("voices") as List<object?> ?? [];
        var voices = new List<object?>();
        var statuses = new OrderedDictionary<string, object?>();
        var order = 0;
        foreach (var voice in List(Rooms(c), "voices"))
        {
            var voiceId = id * 100 + voice.Int("number");
            var level = voice.Int("love_level");
            // The entries are evaluated from top to bottom: "text" reads with the old order and
            // "order_num" then raises it, so the first voice gets texts[0] and number 1. Swapping
            // the two would shift each text by one.
            voices.Add(new OrderedDictionary<string, object?>
            {
                ["id"] = voiceId,
                ["character_id"] = id,
                ["name"] = VoiceName(voice),
                ["file_name"] = "room_voice_" + voice.Int("number").ToString(CultureInfo.InvariantCulture),
                ["condition_type_id"] = level == 0 ? 0 : 1,
                ["condition_value"] = level,
                ["text"] = order < texts.Count ? texts[order] as string ?? "" : "",
                ["motion_map"] = new OrderedDictionary<string, object?> { ["0"] = voice.Text("motion") ?? "nod" },
                ["order_num"] = ++order,
                ["unlock_condition_text"] = "好感度Lv." + level.ToString(CultureInfo.InvariantCulture) + "で解放",
                ["created_at"] = StoryRules.MasterSince,
                ["updated_at"] = StoryRules.MasterSince,
            });
            // A voice still locked has no entry in the map, though it is in the list above with
            // its condition.
            if (level == 0 || unlocked.Contains(voiceId))
                statuses[voiceId.ToString(CultureInfo.InvariantCulture)] = 2;
        }
        c.Answer["playable_voices"] = voices;
        c.Answer["user_playable_voice_id_status_map"] = statuses;
    }

    static void Profile(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        // Without a profile the answer carries null for it, and the group ids become 0, for which
        // Group returns null.
        var profile = c.Master.Profiles.GetValueOrDefault(id);
        c.Answer["character_profile"] = profile?.Copy();
        c.Answer["character_class_group"] = Group(c, profile?.Int("class_id") ?? 0, "class_id");
        c.Answer["character_club_group"] = Group(c, profile?.Int("club_id") ?? 0, "club_id");
        c.Answer["character_committee_group"] = Group(c, profile?.Int("committee_id") ?? 0, "committee_id");
    }

    /// <summary>A class, club or committee with its members' profiles and characters; null for none.</summary>
    static OrderedDictionary<string, object?>? Group(ApiContext c, int groupId, string key)
    {
        if (groupId == 0 || !c.Master.Groups.TryGetValue(groupId, out var group))
            return null;
        // The key names the profile field to compare, so one method serves classes, clubs and
        // committees. A member without a character stays in "members" but is missing from
        // "characters", so the two lists need not match by position.
        var members = c.Master.Profiles.Values.Where(p => p.Int(key) == groupId).ToList();
        return new()
        {
            ["character_group"] = group.Copy(),
            ["members"] = members.Select(p => (object?)p.Copy()).ToList(),
            ["characters"] = members.Select(p => c.Master.Characters.GetValueOrDefault(p.Int("character_id"))).OfType<Tree>().Select(ch => (object?)ch.Copy()).ToList(),
        };
    }

    /// <summary>A touch on her head, arms or body: that part's line; any other part is refused.</summary>
    static void Touch(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var part = c.Text("part");
        var lines = Lines(c, id);
        // The student's own touch lines decide which parts can be touched: a part without a line
        // ends as null and is refused below.
        var text = lines?.Value("touch") is OrderedDictionary<string, object?> touch ? touch.GetValueOrDefault(part) as string : null;
        if (text is null)
            throw ApiContext.Refuse("そこには触れられません");
        // A part other than head and arm gets here only if it has a line, and shares number 13.
        var number = part switch { "head" => 11, "arm" => 12, _ => 13 };
        c.Answer["message"] = Message(c, id, number, "touch_" + part, text, part == "head" ? "shy" : "surprise");
    }

    /// <summary>A tap on her balloon: her conversation lines in turn, by the server's minute.</summary>
    static void Conversation(ApiContext c)
    {
        var id = MasterData.Id(Character(c));
        var texts = Lines(c, id)?.Value("conversation") as List<object?> ?? [];
        // Besides having nothing to say, an empty list would make the remainder below a division
        // by zero.
        if (texts.Count == 0)
            throw ApiContext.Refuse("会話がありません");
        // At Unix time 600 with three lines, 600 / 60 = 10 and 10 % 3 = 1, so she says texts[1]
        // with number 22, voice "talk_2" and the "think" motion. Taps within the same minute give
        // the same line.
        var n = (int)(c.Now.ToUnixTimeSeconds() / 60 % texts.Count);
        c.Answer["message"] = Message(c, id, 21 + n, "talk_" + (n + 1).ToString(CultureInfo.InvariantCulture), texts[n] as string ?? "", n == 1 ? "think" : "nod");
    }

    /// <summary>The room index: the cast by relation type (by school year), each with her love level.</summary>
    static void RoomIndex(ApiContext c)
    {
        var names = new OrderedDictionary<string, object?>();
        var characters = new OrderedDictionary<string, object?>();
        // Both maps get the same keys. A relation no student matches keeps an empty list, and a
        // student whose school year no relation names is not shown.
        foreach (var relation in List(Rooms(c), "relation_types"))
        {
            var key = relation.Int("id").ToString(CultureInfo.InvariantCulture);
            names[key] = relation.Text("name");
            characters[key] = c.Master.Characters.Values
                .Where(ch => ch.Int("year_type_id") == relation.Int("year_type_id"))
                .Select(ch => (object?)new OrderedDictionary<string, object?>
                {
                    ["character"] = ch.Copy(),
                    ["love_level"] = Grants.LoveLevel(c.Grants.LovePt(MasterData.Id(ch))),
                })
                .ToList();
        }
        c.Answer["relation_type_id_name_map"] = names;
        c.Answer["relation_type_id_characters_map"] = characters;
    }

    /// <summary>A background of the rooms' table with the wire keys; an unknown id is the first.</summary>
    public static OrderedDictionary<string, object?> Background(ApiContext c, int id)
    {
        var backgrounds = List(Rooms(c), "backgrounds").ToList();
        // The table must hold at least one background, as First throws on an empty list.
        var b = backgrounds.FirstOrDefault(x => x.Int("id") == id) ?? backgrounds.First();
        return new()
        {
            ["id"] = b.Int("id"),
            ["display_name"] = b.Text("display_name"),
            ["condition_quest_id"] = 0,
            ["background_id"] = b.Text("background_id"),
            ["time_range"] = b.Text("time_range"),
            ["locked"] = b.Flag("locked"),
            ["published_at"] = StoryRules.MasterSince,
            ["unlock_condition_text"] = b.Text("unlock_condition_text") ?? "",
            ["created_at"] = StoryRules.MasterSince,
            ["updated_at"] = StoryRules.MasterSince,
        };
    }

    /// <summary>One of her dresses with the wire keys: a dress after the first says its line as it is put on.</summary>
    public static OrderedDictionary<string, object?> Dress(ApiContext c, int characterId, int dressId)
    {
        var dresses = List(Rooms(c), "dresses").ToList();
        // On the fallback the answer carries the id of the first dress and not the one asked for.
        // The table must hold at least one dress.
        var d = dresses.FirstOrDefault(x => DressId(characterId, x) == dressId) ?? dresses.First();
        var type = d.Text("dress_type") ?? "default";
        // Text and voice go together: without a line for this dress type the text is empty and the
        // voice code null. For student 12 and type "default" the voice is
        // "web:voice/character/12/room_dress_default.wav".
        var line = Lines(c, characterId)?.Value("dress") is OrderedDictionary<string, object?> map ? map.GetValueOrDefault(type) as string : null;
        return new()
        {
            ["id"] = DressId(characterId, d),
            ["character_id"] = characterId,
            ["display_name"] = d.Text("display_name"),
            ["group_type_id"] = d.Int("group_type_id"),
            ["dress_type"] = type,
            ["locked"] = d.Int("love_level") > 0,
            ["text"] = line ?? "",
            ["voice_asset_code"] = line is null ? null : VoiceCode(characterId, "dress_" + type),
            ["motion_map"] = new OrderedDictionary<string, object?> { ["0"] = d.Int("group_type_id") == 1 ? "mini_character/success_02" : "shy" },
            ["published_at"] = StoryRules.MasterSince,
            ["unlock_condition_text"] = d.Text("unlock_condition_text") ?? "",
            ["created_at"] = StoryRules.MasterSince,
            ["updated_at"] = StoryRules.MasterSince,
        };
    }

    /// <summary>A room line's voice: "room_" and the line's name under the student's voice folder.</summary>
    public static string VoiceCode(int characterId, string name) =>
        "web:voice/character/" + characterId.ToString(CultureInfo.InvariantCulture) + "/room_" + name + ".wav";

    /// <summary>
    /// The number tells her messages apart and is part of the id: student 12 with number 11 gives
    /// 12011, so it must stay below 1000. Greetings use 1 and 2, touches 11 to 13, gifts 31 and 32;
    /// conversations count up from 21, so ten lines fit before the gifts.
    /// </summary>
    static OrderedDictionary<string, object?> Message(ApiContext c, int characterId, int number, string voice, string text, string motion,
        params (string Second, string Motion)[] later)
    {
        // The keys are seconds written as text: a greeting starts with "wave" at "0" and goes on
        // to "nod" at "2.5".
        var motions = new OrderedDictionary<string, object?> { ["0"] = motion };
        foreach (var (second, m) in later)
            motions[second] = m;
        // The love level is read at this point, and an empty text gets no voice code, so the
        // client is not sent to a recording for a line that does not exist.
        return new()
        {
            ["id"] = characterId * 1000 + number,
            ["character_id"] = characterId,
            ["type_id"] = number,
            ["love_rank"] = Grants.LoveLevel(c.Grants.LovePt(characterId)),
            ["time_range_type_id"] = 0,
            ["detailed_time_range_type_id"] = 0,
            ["text"] = text,
            ["voice_asset_code"] = text.Length == 0 ? null : VoiceCode(characterId, voice),
            ["time_motion_map"] = motions,
            ["created_at"] = StoryRules.MasterSince,
            ["updated_at"] = StoryRules.MasterSince,
        };
    }
}
