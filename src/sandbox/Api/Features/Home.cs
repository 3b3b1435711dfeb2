using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The home screen's answer: the favourite student in the dress and before the background the player chose, with a
/// greeting by the hour; the player's badges (unread notices, presents, achievements); the banners; once a server day,
/// when the client asks with "check_login_bonus", the login-bonus roulette and its prize; and, once after the debug
/// switch, two forced messages with a redirect to the story index. In the tutorial the same answer carries the
/// tutorial's lines before and after the player's name.
/// </summary>
public sealed class Home : IApiFeature
{
    /// <summary>The roulette's eight slots, in order: item id (0: premium credit) and amount.</summary>
    public static readonly (int ItemId, int Amount)[] Roulette =
    [
        (101, 2), (0, 50), (111, 1), (201, 3), (102, 1), (0, 100), (112, 1), (901, 1),
    ];

    public const int SlotCount = 8;

    public const string RedirectScreen = ClientScreens.StoryIndex;

    public void Register(ApiRoutes routes)
    {
        routes.Add("my_pages", Index);
        routes.Add("tutorials/my_page", Index);
        routes.Add("debug/login/bonus_reset", c =>
        {
            var state = HomeState.Load(c);
            state.BonusDay = "";
            state.Save(c);
        });
        // The redirect names the story index unless the request names another screen ("redirect_controller_name").
        routes.Add("debug/my_pages/forcibly_messages", c =>
        {
            var state = HomeState.Load(c);
            state.ForcedMessages = true;
            state.Redirect = c.Params.Text("redirect_controller_name") is { Length: > 0 } screen ? screen : RedirectScreen;
            state.Save(c);
        });
        // The home tutorial's stretch: the account goes back into the tutorial, at its first home step, with the
        // bouquet that its gift window hands over.
        routes.Add("debug/tutorials/start_my_page", c =>
        {
            c.Account.GameStatus = Account.GameStatusTutorial;
            c.Account.TutorialId = TutorialRoad.HomeFirst;
            if (UserItems.Amount(c, HomeTutorial.GiftItemId) < 1) c.Grants.AddItem(HomeTutorial.GiftItemId, 1);
            c.Changed();
        });
    }

    static void Index(ApiContext c)
    {
        Achievements.Count(c, "visit");
        var state = HomeState.Load(c);
        var characterId = c.Params.TryInt("character_id") is { } asked && c.Master.Characters.ContainsKey(asked) ? asked : state.CharacterId;
        var character = c.Master.Characters.GetValueOrDefault(characterId) ?? c.Master.Characters.Values.First();
        characterId = MasterData.Id(character);
        var firstName = character.Text("first_name") ?? character.Text("name") ?? "";

        // The day's bonus waits until the first-run tutorial is over.
        if (c.Params.Flag("check_login_bonus") && state.BonusDay != HomeState.ServerDay(c.Now) && !TutorialRoad.InTutorial(c))
            c.Answer["login_bonus_result"] = LoginBonus(c, state, characterId, firstName);
        if (state.ForcedMessages && c.Params.Flag("is_direct_transition"))
        {
            state.ForcedMessages = false;
            c.Answer["forcibly_messages"] = new List<object?>
            {
                Forced(1, characterId, "あ、待って！　今日は見せたいものがあるの。"),
                Forced(2, characterId, "新しいお話が届いてるよ。いっしょに読みに行こう？"),
            };
            c.Answer["redirect_controller_name"] = state.Redirect;
            c.Answer["redirect_controller_params"] = new OrderedDictionary<string, object?>();
        }
        state.Save(c);

        var unread = Notices.UnreadCount(c);
        c.Answer["user_modification"] = c.Grants.Report();
        c.Answer["required_exp_to_next_level"] = RequiredExp(c.Account.Level);
        c.Answer["user_required_exp_to_next_level"] = RequiredExp(c.Account.Level);
        c.Answer["present_count"] = Presents.Waiting(c).Count;
        c.Answer["unread_info_count"] = unread;
        c.Answer["unlockable_achievement_count"] = Achievements.WaitingCount(c);
        c.Answer["banners"] = Banners(c);
        c.Answer["character"] = character.Copy();
        c.Answer["background"] = c.Master.Rooms is null ? Background(state.BackgroundId) : CharacterRooms.Background(c, state.BackgroundId);
        c.Answer["dress"] = c.Master.Rooms is null
            ? Dress(characterId, state.DressId)
            : CharacterRooms.Dress(c, characterId, CharacterRooms.DressOf(c, characterId, RoomState.Load(c, characterId), 0));
        c.Answer["message"] = Greeting(characterId, firstName, c.Now);
        if (c.Account.GameStatus != Account.GameStatusPlay)
        {
            c.Answer["before_messages"] = new List<object?> { Message(901, characterId, 11, "はじめまして！　宵凪学院へようこそ。", "wave") };
            c.Answer["after_messages"] = new List<object?> { Message(902, characterId, 11, "よろしくね。学院のこと、案内してあげる！", "cheer") };
        }
        c.Answer["puppet_position_y"] = 72f;
        // The raids open to the player lead to their list, once the player may join events; a running stab mission
        // stands on the same button and leads to itself.
        var raids = EventTop.Joinable(c) ? RaidMissions.ActiveCount(c) : 0;
        var stab = EventTop.Joinable(c) && StabMissions.HasActive(c);
        c.Answer["active_raid_mission_count"] = raids + (stab ? 1 : 0);
        c.Answer["has_active_special_raid_mission"] = raids > 0 && RaidMissions.SpecialActive(c);
        c.Answer["event_joinable"] = EventTop.Joinable(c);
        c.Answer["remaining_second_to_greetable"] = c.Master.Rooms is null ? 0 : CharacterRooms.RemainingToGreetable(c, RoomState.Load(c, characterId));
        c.Answer["exist_new_info"] = c.Params.Flag("check_new_info") && Notices.AnnounceNew(c);
        // Only once the community has been opened: home does not start the bots' friendships (nor their answers' clocks).
        c.Answer["unchecked_friend_message_exists"] = Profiles.Started(c) && Chats.UncheckedExists(c);
        c.Answer["event_mission_controller_type"] = stab ? StabMissions.ScreenClass : raids > 0 ? RaidMissions.IndexScreenClass : null;
        c.Answer["bgm_asset"] = null;
    }

    /// <summary>The total experience at which the level ends, as the change report's level table counts it.</summary>
    public static int RequiredExp(int level) => Grants.UserLevelEnds(level);

    static OrderedDictionary<string, object?> LoginBonus(ApiContext c, HomeState state, int characterId, string firstName)
    {
        var index = state.BonusCount % SlotCount;
        var (itemId, amount) = Roulette[index];
        if (itemId == 0) c.Grants.AddCredit(amount);
        else c.Grants.AddItem(itemId, amount);
        state.BonusDay = HomeState.ServerDay(c.Now);
        state.BonusCount++;
        var id = characterId.ToString(CultureInfo.InvariantCulture);
        return new()
        {
            ["character_image_asset"] = Asset("image/character/talk/" + id + "/default/1.png.respack"),
            ["messages"] = new List<object?>
            {
                "おかえり！　今日のログインボーナス、いっしょに回そう！",
                "やったね！　" + PrizeName(c, itemId) + "×" + amount.ToString(CultureInfo.InvariantCulture) + "だよ。また明日も来てね、" + firstName + "待ってるから。",
            },
            ["received_content_index"] = index,
            ["view_contents"] = Roulette.Select(slot => (object?)Content(c, slot.ItemId, slot.Amount)).ToList(),
            ["bgm_asset"] = Asset("sound/bgm/login_bonus.wav.respack"),
        };
    }

    /// <summary>What a card given as a prize, present or exchange shows: its framed face and its name, one copy.</summary>
    internal static OrderedDictionary<string, object?> CardContent(ApiContext c, int cardId)
    {
        var card = c.Master.Cards[cardId];
        return new()
        {
            ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = "image/card/square/frame/content/default/normal/" + cardId.ToString(CultureInfo.InvariantCulture) + ".png.respack" },
            ["display_name"] = (card.Text("main_name") ?? "") + (card.Text("sub_name") is { Length: > 0 } sub ? " " + sub : ""),
            ["amount"] = 1,
            ["amount_with_suffix"] = "×1",
            ["description"] = "カード",
        };
    }

    internal static string PrizeName(ApiContext c, int itemId) =>
        itemId == 0 ? "ジュエル" : c.Master.Items.GetValueOrDefault(itemId)?.Text("name") ?? "アイテム";

    /// <summary>What a prize or present shows: premium credit for item 0, else the item, with its picture and amount.</summary>
    internal static OrderedDictionary<string, object?> Content(ApiContext c, int itemId, int amount)
    {
        var picture = itemId == 0 ? "credit" : itemId.ToString(CultureInfo.InvariantCulture);
        var suffix = "×" + amount.ToString(CultureInfo.InvariantCulture);
        return new()
        {
            ["image_asset"] = Asset("image/item/no_frame/content/" + picture + ".png.respack"),
            ["display_name"] = PrizeName(c, itemId),
            ["amount"] = amount,
            ["amount_with_suffix"] = suffix,
            ["description"] = itemId == 0 ? "ガチャやショップで使える宝石" : c.Master.Items.GetValueOrDefault(itemId)?.Text("description") ?? "",
        };
    }

    static OrderedDictionary<string, object?> Asset(string code) => new() { ["code"] = code };

    /// <summary>The banners, by order number: a limited one for the week's recommended chapter, the notices, the help page, the raid event, the campaign, the creation event until its end.</summary>
    static List<object?> Banners(ApiContext c)
    {
        var root = c.BaseUrl.TrimEnd('/');
        var weekEnd = StoryRules.RecommendEnd(c.Now);
        return
        [
            Banner(1, 1, "images/banner/1.png", RedirectScreen, new() { ["view_type_id"] = 5 }, StoryRules.MasterSince, weekEnd, c.Now),
            Banner(2, 2, "images/banner/2.png", ClientScreens.Infos, new(), StoryRules.MasterSince, null, c.Now),
            Banner(3, 3, "images/banner/3.png", "Sorvell.OpenBrowser", new() { ["url"] = root + "/api/web_browser/helps/help" }, StoryRules.MasterSince, null, c.Now),
            Banner(4, 4, EventCatalog.BannerAsset(EventCatalog.DefaultCurrentId), ClientScreens.EventTop, new() { ["event_id"] = EventCatalog.DefaultCurrentId }, StoryRules.MasterSince,
                EventCatalog.Find(EventCatalog.DefaultCurrentId)!.Dates(c.Now).Ends, c.Now),
            Banner(6, 5, "images/banner/6.png", ClientScreens.CampaignTop, new() { ["campaign_id"] = 1 }, StoryRules.MasterSince, null, c.Now),
            Banner(5, 6, EventCatalog.BannerAsset(EventCatalog.CreationId), ClientScreens.CreationEvent, new() { ["event_id"] = EventCatalog.CreationId }, StoryRules.MasterSince,
                EventCatalog.Find(EventCatalog.CreationId)!.Dates(c.Now).Ends, c.Now),
        ];
    }

    static OrderedDictionary<string, object?> Banner(int id, int order, string picture, string screen, OrderedDictionary<string, object?> parameters,
        DateTimeOffset began, DateTimeOffset? ended, DateTimeOffset now) => new()
        {
            ["remaining_seconds"] = ended is { } end ? (int)Math.Max(0, (end - now).TotalSeconds) : 0,
            ["banner"] = new OrderedDictionary<string, object?>
            {
                ["id"] = id,
                ["scene_type_id"] = 1,
                ["order_num"] = order,
                ["image_asset_code"] = picture,
                ["began_at"] = began,
                ["ended_at"] = ended,
                ["controller_type"] = screen,
                ["parameter_map"] = parameters,
                ["created_at"] = began,
                ["updated_at"] = began,
            },
            ["limited"] = ended is not null,
        };

    static OrderedDictionary<string, object?> Background(int id) => new()
    {
        ["id"] = id,
        ["display_name"] = "教室",
        ["condition_quest_id"] = 0,
        ["background_id"] = "classroom",
        ["time_range"] = "2",
        ["locked"] = false,
        ["published_at"] = StoryRules.MasterSince,
        ["unlock_condition_text"] = "",
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
    };

    static OrderedDictionary<string, object?> Dress(int characterId, int dressId) => new()
    {
        ["id"] = dressId,
        ["character_id"] = characterId,
        ["display_name"] = "制服",
        ["group_type_id"] = 0,
        ["dress_type"] = "default",
        ["locked"] = false,
        ["text"] = "",
        ["voice_asset_code"] = null,
        ["motion_map"] = null,
        ["published_at"] = StoryRules.MasterSince,
        ["unlock_condition_text"] = "",
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
    };

    /// <summary>The home greeting for the local hour of the server (morning, day, evening, night).</summary>
    public static OrderedDictionary<string, object?> Greeting(int characterId, string firstName, DateTimeOffset now) => now.Hour switch
    {
        >= 5 and < 10 => Message(101, characterId, 1, "おはよう！　今日も一日、がんばろうね。", "wave"),
        >= 10 and < 16 => Message(102, characterId, 1, "あ、来てくれたんだ。お昼はもう食べた？", "nod"),
        >= 16 and < 19 => Message(103, characterId, 1, "夕焼け、きれいだね。もう少しだけ話していこうよ。", "shy"),
        _ => Message(104, characterId, 1, "こんな時間まで起きてるの？　" + firstName + "も、もう少しだけ。", "think"),
    };

    static OrderedDictionary<string, object?> Message(int id, int characterId, int type, string text, string motion) => new()
    {
        ["id"] = id * 100 + characterId,
        ["character_id"] = characterId,
        ["type_id"] = type,
        ["love_rank"] = 0,
        ["time_range_type_id"] = 0,
        ["detailed_time_range_type_id"] = 0,
        ["text"] = text,
        ["voice_asset_code"] = null,
        ["time_motion_map"] = new OrderedDictionary<string, object?> { ["0"] = motion },
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
    };

    static OrderedDictionary<string, object?> Forced(int order, int characterId, string text) => new()
    {
        ["id"] = order,
        ["replace_id"] = characterId,
        ["text"] = text,
        ["voice_asset_code"] = null,
        ["time_motion_map"] = new OrderedDictionary<string, object?> { ["0"] = order == 1 ? "surprise" : "cheer" },
        ["order_num"] = order,
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
    };
}
