/*
 * Handles player profiles, the appeal deck and friendships, with bot players to meet. Each route
 * handler calls Ensure first, which makes the player's profile row and bot relations once and then
 * lets bots accept requests that have waited long enough. There is no timer: a bot's answer
 * appears only when some later call runs Ensure. The friendships table holds one row per
 * direction, read by State and written by SetState and Befriend, while message and appeal deck
 * live in user_profiles.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Player profiles and friendships: the comment, the appeal deck of five slots (the leader, slot 1, always present),
/// friend requests and break-offs. Every player meets the same twenty bot players: ten are friends at once, two have
/// asked to be friends, two have been asked, six are strangers; a bot takes a request after <see cref="BotAnswerDelay"/>.
/// </summary>
public sealed class Profiles : IApiFeature
{
    public const int MaxFriends = 30;
    public const int MaxMessageLength = 40;
    public const int AppealSlots = 5;
    /// <summary>
    /// Measured from the since time of the request row, and checked only when Ensure runs.
    /// </summary>
    public static readonly TimeSpan BotAnswerDelay = TimeSpan.FromSeconds(20);

    /// <summary>A friendship row: both directions are kept. A request row: its user asked the other.</summary>
    internal const int FriendState = 1, RequestState = 2;

    /// <summary>
    /// The position in this list decides the bot's role in Ensure, and EnsureBots goes on from the
    /// number of bots already stored. New bots therefore belong at the end; inserting one earlier
    /// would shift names and roles.
    /// </summary>
    static readonly (string Name, string Message)[] s_bots =
    [
        ("ことり", "放課後は図書室にいます。おすすめの本を教えてね"),
        ("ゆずは", "毎朝のランニングが日課です！"),
        ("あおい", "星を見るのが好き。天文部に入りたい"),
        ("しおん", "のんびりやってます。よろしくお願いします"),
        ("まひる", "お弁当のおかず交換しませんか"),
        ("すず", "イベントがんばります！"),
        ("つむぎ", "手芸部です。ぬいぐるみ作り中"),
        ("ひなた", "晴れの日は屋上でお昼ごはん"),
        ("かえで", "フレンド募集中です"),
        ("のぞみ", "海のそばの学校に通っています"),
        ("りん", "はじめまして！仲良くしてください"),
        ("さくら", "春が待ち遠しいです"),
        ("みお", "ストーリーを読むのが楽しみ"),
        ("ちひろ", "毎日ログインしています"),
        // Strangers to every new player: the friend search finds them and recommends them.
        ("あかり", "写真部です。夕焼けを撮るのが好き"),
        ("なぎさ", "水泳部！夏が待ちきれない"),
        ("こはる", "お菓子作りが得意です"),
        ("いろは", "ゆっくりストーリーを読んでいます"),
        ("ほのか", "吹奏楽部でフルートを吹いています"),
        ("ゆいな", "フレンド申請お気軽にどうぞ"),
    ];

    /// <summary>
    /// Sizes of consecutive ranges in the bot list: indexes 0 to 9 are friends, 10 and 11 have
    /// asked the player, 12 and 13 have been asked, and the rest stay strangers.
    /// </summary>
    const int FriendBots = 10, AskingBots = 2, AskedBots = 2;

    public void Register(ApiRoutes routes)
    {
        routes.Add("users/profile", Profile);
        routes.Add("users/update_message", UpdateMessage);
        routes.Add("users/update_appeal_deck", UpdateAppealDeck);
        routes.Add("friendships/post_request", PostRequest);
        routes.Add("friendships/break_off", BreakOff);
    }

    /// <summary>
    /// Shows the player's own profile when the id is missing or their own, otherwise the profile of
    /// the player with that public id, and refuses an unknown one.
    /// </summary>
    static void Profile(ApiContext c)
    {
        Ensure(c);
        var id = c.Text("user_id");
        var target = id.Length == 0 || id == c.Account.PublicId ? c.Account : Find(c, id);
        var self = target.Id == c.Account.Id;
        var a = c.Answer;
        a["target_user"] = target.ToWire();
        a["target_user_nickname"] = target.Name;
        a["target_user_message"] = Message(c, target.Id);
        a["target_user_friend_count"] = FriendCount(c, target.Id);
        a["friend_count"] = FriendCount(c, c.Account.Id);
        a["max_friend_count"] = MaxFriends;
        a["search_id"] = target.PublicId;
        // Both flags look from the player to the target, so friend_requested means that the player
        // has asked, not that the target has. On the player's own profile both are false.
        a["my_friend"] = !self && State(c, c.Account.Id, target.Id) == FriendState;
        a["friend_requested"] = !self && State(c, c.Account.Id, target.Id) == RequestState;
        a["max_message_length"] = MaxMessageLength;
        a["appeal_deck_cards"] = AppealDeck(c, target.Id).Select(Slot).ToList();
    }

    /// <summary>
    /// An empty slot becomes null instead of being dropped, so the position in the list still tells
    /// the slot number.
    /// </summary>
    static object? Slot((int CardId, bool Evolved, bool Special)? slot) => slot is { } s
        ? new OrderedDictionary<string, object?> { ["card_id"] = s.CardId, ["evolved"] = s.Evolved, ["special"] = s.Special }
        : null;

    static void UpdateMessage(ApiContext c)
    {
        Ensure(c);
        var message = c.Text("message");
        if (message.Any(ch => char.IsControl(ch) && ch != '\n'))
            throw ApiContext.Refuse("使えない文字が含まれています");
        // Counts characters as a reader sees them, not UTF-16 units: an emoji made of several code
        // units counts as one of the 40.
        if (new StringInfo(message).LengthInTextElements > MaxMessageLength)
            throw ApiContext.Refuse($"コメントは{MaxMessageLength}文字以内で入力してください");
        // A plain UPDATE is enough because Ensure has already made the row.
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE user_profiles SET message = $m WHERE user_id = $u", ("$m", message), ("$u", c.Account.Id));
        c.Changed();
    }

    /// <summary>
    /// Reads all five slots and replaces the whole deck, so a slot missing from the request is
    /// emptied. Nothing is saved until every check has passed.
    /// </summary>
    static void UpdateAppealDeck(ApiContext c)
    {
        Ensure(c);
        var slots = new List<(int CardId, bool Evolved, bool Special)?>();
        for (var n = 1; n <= AppealSlots; n++)
        {
            var key = "card_" + n.ToString(CultureInfo.InvariantCulture);
            // A slot may arrive as a nested object under card_1 or as flat keys such as
            // card_1[card_id]. The flat card id is also tried when the nested object has none.
            var nested = c.Params.Value(key) is OrderedDictionary<string, object?> map ? new Tree(map) : null;
            var cardId = nested?.TryInt("card_id") ?? c.Params.TryInt(key + "[card_id]");
            // The empty slot is kept as null so that later cards stay in their places and the
            // leader check can rely on index 0.
            if (cardId is not { } id)
            {
                slots.Add(null);
                continue;
            }
            var owned = OwnedCards.Find(c, id) ?? throw ApiContext.Refuse("カードが見つかりません");
            var evolved = nested?.Flag("evolved") ?? c.Params.Flag(key + "[evolved]");
            var special = nested?.Flag("special") ?? c.Params.Flag(key + "[special]");
            // A form the card has not reached is shown as the card stands.
            var album = OwnedCards.Album(c, id);
            // A form is kept only if it was asked for and either the held card or its album entry
            // has reached it.
            slots.Add((id, evolved && (owned.Evolved || album is { Evolved: true }), special && (OwnedCards.IsSpecial(c, owned) || album is { Special: true })));
        }
        if (slots[0] is null)
            throw ApiContext.Refuse("リーダーのカードを選んでください");
        // Empty slots are left out first, so several of them do not count as duplicates.
        if (slots.Where(s => s is not null).GroupBy(s => s!.Value.CardId).Any(g => g.Count() > 1))
            throw ApiContext.Refuse("同じカードは一枚だけ選べます");
        SaveAppealDeck(c, c.Account.Id, slots);
        c.Changed();
    }

    static void PostRequest(ApiContext c)
    {
        Ensure(c);
        var target = Find(c, c.Text("requestee_id"));
        if (target.Id == c.Account.Id)
            throw ApiContext.Refuse("自分には申請できません");
        // Both cases throw; a state of 0, meaning no row, falls through to the limits below.
        switch (State(c, c.Account.Id, target.Id))
        {
            case FriendState:
                throw ApiContext.Refuse("すでにフレンドです");
            case RequestState:
                throw ApiContext.Refuse("すでに申請しています");
        }
        // The limits are checked before a plain request too, not only when it would make a
        // friendship at once.
        if (FriendCount(c, c.Account.Id) >= MaxFriends)
            throw ApiContext.Refuse("フレンド上限に達しているため申請できません");
        if (FriendCount(c, target.Id) >= MaxFriends)
            throw ApiContext.Refuse("相手のフレンドが上限に達しています");
        // Asked by each other: they are friends.
        if (State(c, target.Id, c.Account.Id) == RequestState)
            Befriend(c, c.Account.Id, target.Id);
        else
            SetState(c, c.Account.Id, target.Id, RequestState);
        c.Changed();
    }

    /// <summary>
    /// Removes both directions in one statement. Only a friendship can be ended here; a request
    /// still waiting is refused by the state check.
    /// </summary>
    static void BreakOff(ApiContext c)
    {
        Ensure(c);
        var target = Find(c, c.Text("friend_id"));
        if (State(c, c.Account.Id, target.Id) != FriendState)
            throw ApiContext.Refuse("フレンドではありません");
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM friendships WHERE (user_id = $a AND other_id = $b) OR (user_id = $b AND other_id = $a)",
            ("$a", c.Account.Id), ("$b", target.Id));
        c.Changed();
    }

    internal static Account Find(ApiContext c, string publicId) =>
        (publicId.Length == 0 ? null : Account.FindByPublicId(c.Db, c.Tx, publicId)) ?? throw ApiContext.Refuse("ユーザーが見つかりません");

    /// <summary>The player's profile row and the bots' friendships, made on the first social request; requests to bots that have waited are taken.</summary>
    /// <summary>Whether the player's profile, friends and requests have been made (the community's first answer makes them).</summary>
    public static bool Started(ApiContext c) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM user_profiles WHERE user_id = $u", ("$u", c.Account.Id)) is not null;

    /// <summary>
    /// The profile row marks that the setup is done, so the bot relations are made only once and a
    /// friendship broken off later does not come back.
    /// </summary>
    public static void Ensure(ApiContext c)
    {
        if (!Started(c))
        {
            var bots = EnsureBots(c);
            // The row must exist before SaveAppealDeck, which only updates and would otherwise
            // store nothing.
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_profiles (user_id, message, appeal_deck, bot) VALUES ($u, '', '', 0)", ("$u", c.Account.Id));
            SaveAppealDeck(c, c.Account.Id, OwnDefaultDeck(c));
            // The requests written here carry the current time, so the two asked bots accept only
            // in a later call, once the delay has passed.
            for (var i = 0; i < bots.Count; i++)
            {
                if (i < FriendBots)
                    Befriend(c, c.Account.Id, bots[i]);
                else if (i < FriendBots + AskingBots)
                    SetState(c, bots[i], c.Account.Id, RequestState);
                else if (i < FriendBots + AskingBots + AskedBots)
                    SetState(c, c.Account.Id, bots[i], RequestState);
            }
        }
        // Finds the player's own open requests to bots; requests to real players wait for the
        // other side.
        using var command = SandboxDb.Command(c.Db, c.Tx, """
            SELECT f.other_id, f.since FROM friendships f JOIN user_profiles p ON p.user_id = f.other_id
            WHERE f.user_id = $u AND f.state = $r AND p.bot = 1
            """, ("$u", c.Account.Id), ("$r", RequestState));
        // Ids are gathered first and the reader is closed before Befriend writes to the same table
        // the query reads.
        var waiting = new List<long>();
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
            {
                if (c.Now - Dates.Parse(r.GetString(1)) >= BotAnswerDelay)
                    waiting.Add(r.GetInt64(0));
            }
        }
        foreach (var bot in waiting)
        {
            // The counts are read again for each bot because every friendship raises them. With 29
            // friends and two bots waiting, the first becomes the 30th and the second request
            // stays open for a later call.
            if (FriendCount(c, c.Account.Id) < MaxFriends && FriendCount(c, bot) < MaxFriends)
                Befriend(c, c.Account.Id, bot);
        }
    }

    /// <summary>The bot players, made once for the whole server, each with a comment, an appeal deck and a last login some while ago.</summary>
    static List<long> EnsureBots(ApiContext c)
    {
        // Bots are shared by all players. When fewer are stored than the list names, only the
        // missing ones at its end are made.
        var bots = BotIds(c);
        if (bots.Count >= s_bots.Length)
            return bots;
        var cards = c.Master.Cards.Keys.ToList();
        for (var i = bots.Count; i < s_bots.Length; i++)
        {
            var bot = Account.Create(c.Db, c.Tx, c.Now);
            bot.Name = s_bots[i].Name;
            // The remainder applies to i * 7 before 5 is added, so levels lie between 5 and 64:
            // index 9 gives 63 % 60 = 3, hence level 8.
            bot.Level = 5 + i * 7 % 60;
            // The gap grows with the square of the index: 7 minutes for the first bot, 30 for the
            // second, 8310 for the twentieth.
            bot.LoggedAt = c.Now - TimeSpan.FromMinutes(7 + i * i * 23);
            bot.Save(c.Db, c.Tx, c.Now);
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_profiles (user_id, message, appeal_deck, bot) VALUES ($u, $m, '', 1)",
                ("$u", bot.Id), ("$m", s_bots[i].Message));
            var deck = new List<(int, bool, bool)?>();
            for (var s = 0; s < AppealSlots; s++)
                deck.Add(cards.Count == 0 ? null : (cards[(i * 3 + s * 5) % cards.Count], (i + s) % 3 == 0, false));
            if (deck[0] is not null)
                SaveAppealDeck(c, bot.Id, deck);
        }
        return BotIds(c);
    }

    /// <summary>
    /// The order by user_id matters, since Ensure gives out roles by position. It matches the bot
    /// list as long as later accounts get higher ids.
    /// </summary>
    static List<long> BotIds(ApiContext c)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT user_id FROM user_profiles WHERE bot = 1 ORDER BY user_id");
        using var r = command.ExecuteReader();
        var ids = new List<long>();
        while (r.Read())
            ids.Add(r.GetInt64(0));
        return ids;
    }

    /// <summary>The player's first deck, else the first cards held; the leader first.</summary>
    static List<(int CardId, bool Evolved, bool Special)?> OwnDefaultDeck(ApiContext c)
    {
        // The held cards are used only when the player has no deck at all; a deck with few cards
        // is not topped up from them.
        var ids = Decks.All(c).FirstOrDefault()?.CardIds ?? OwnedCards.All(c).Select(o => o.CardId).Take(AppealSlots).ToList();
        var deck = new List<(int, bool, bool)?>();
        foreach (var id in ids.Take(AppealSlots))
        {
            // A deck may name a card that is not found among the held ones; it is then shown in
            // its basic form.
            var owned = OwnedCards.Find(c, id);
            deck.Add((id, owned?.Evolved ?? false, owned != null && OwnedCards.IsSpecial(c, owned)));
        }
        while (deck.Count < AppealSlots)
            deck.Add(null);
        return deck;
    }

    /// <summary>
    /// Writes slots as id:evolved:special joined by commas, with nothing between commas for an
    /// empty slot. Card 1013 evolved, an empty slot, then card 1020 plain begins
    /// 1013:1:0,,1020:0:0. AppealDeck reads this form, so the two must change together.
    /// </summary>
    static void SaveAppealDeck(ApiContext c, long userId, List<(int CardId, bool Evolved, bool Special)?> slots) =>
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE user_profiles SET appeal_deck = $d WHERE user_id = $u", ("$u", userId),
            ("$d", string.Join(",", slots.Select(s => s is { } v
                ? string.Create(CultureInfo.InvariantCulture, $"{v.CardId}:{(v.Evolved ? 1 : 0)}:{(v.Special ? 1 : 0)}")
                : ""))));

    /// <summary>
    /// Always returns exactly five slots. A part that does not have three fields or a plain number
    /// as its id becomes an empty slot instead of failing, and short or long texts are padded or
    /// cut.
    /// </summary>
    public static List<(int CardId, bool Evolved, bool Special)?> AppealDeck(ApiContext c, long userId)
    {
        var text = SandboxDb.Scalar(c.Db, c.Tx, "SELECT appeal_deck FROM user_profiles WHERE user_id = $u", ("$u", userId)) as string ?? "";
        var slots = new List<(int, bool, bool)?>();
        foreach (var part in text.Split(','))
        {
            var f = part.Split(':');
            slots.Add(f.Length == 3 && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? (id, f[1] == "1", f[2] == "1") : null);
        }
        while (slots.Count < AppealSlots)
            slots.Add(null);
        return slots.Take(AppealSlots).ToList();
    }

    static string Message(ApiContext c, long userId) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT message FROM user_profiles WHERE user_id = $u", ("$u", userId)) as string ?? "";

    /// <summary>
    /// Counting the rows of one side is enough because a friendship is stored in both directions.
    /// The count comes back boxed as a long, so it is unboxed as such before narrowing.
    /// </summary>
    public static int FriendCount(ApiContext c, long userId) =>
        (int)(long)SandboxDb.Scalar(c.Db, c.Tx, "SELECT COUNT(*) FROM friendships WHERE user_id = $u AND state = $f", ("$u", userId), ("$f", FriendState))!;

    /// <summary>
    /// Gives FriendState, RequestState, or 0 when there is no row. The direction matters: a request
    /// shows only from the one who asked.
    /// </summary>
    internal static int State(ApiContext c, long from, long to) =>
        (int)((long?)SandboxDb.Scalar(c.Db, c.Tx, "SELECT state FROM friendships WHERE user_id = $a AND other_id = $b", ("$a", from), ("$b", to)) ?? 0);

    /// <summary>
    /// Keeps one row per direction and overwrites it. The since time is renewed as well, and for a
    /// request to a bot that restarts its delay.
    /// </summary>
    static void SetState(ApiContext c, long from, long to, int state) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO friendships (user_id, other_id, state, since) VALUES ($a, $b, $s, $t)
            ON CONFLICT DO UPDATE SET state = $s, since = $t
            """, ("$a", from), ("$b", to), ("$s", state), ("$t", Dates.Format(c.Now)));

    /// <summary>
    /// Writes over both directions, so a request open on either side turns into the friendship and
    /// none is left behind. It does not check the friend limit; callers that need it do so first.
    /// </summary>
    internal static void Befriend(ApiContext c, long a, long b)
    {
        SetState(c, a, b, FriendState);
        SetState(c, b, a, FriendState);
    }
}
