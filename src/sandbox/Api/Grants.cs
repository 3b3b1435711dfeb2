using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// The change report of a request: it grants things within the request's transaction and remembers how each card
/// and character stood before the request first touched it, so that the answer's "user_modification" reports exactly
/// what changed: a card_diff for every changed card, a character_diff for every character whose love points rose,
/// unlocked stories, cleared achievements (their rewards granted here too), items, currency and player experience.
/// Every feature that changes these things reports through this one builder.
/// </summary>
public sealed class Grants(ApiContext context)
{
    /// <summary>The highest player level; the experience table runs from 0 to one past it.</summary>
    public const int MaxUserLevel = 100;

    /// <summary>The highest love level of a character.</summary>
    public const int MaxLoveLevel = 10;

    readonly List<object?> _unlocked = [];
    readonly List<object?> _cleared = [];
    readonly OrderedDictionary<int, OwnedCard?> _cardsBefore = [];
    readonly OrderedDictionary<int, int> _loveBefore = [];
    readonly HashSet<int> _characterReported = [];
    readonly Dictionary<int, List<object?>> _loveRewards = [];
    (int Level, int Exp)? _userBefore;

    public bool Any => _unlocked.Count > 0 || _cleared.Count > 0;

    /// <summary>Unlocks a locked story (and the stories grouped with it); true when something was unlocked.</summary>
    public bool UnlockStory(int storyId)
    {
        if (!context.Master.Stories.TryGetValue(storyId, out var story) || StoryStates.Get(context, storyId) != StoryStates.Locked)
            return false;
        StoryStates.Set(context, storyId, StoryStates.Unread);
        _unlocked.Add(story.Copy());
        if (story.Value("group_story_ids") is List<object?> group)
            foreach (var other in group)
                if (other is long id && id != storyId)
                    UnlockStory((int)id);
        return true;
    }

    public void AddItem(int itemId, int amount) => UserItems.Add(context, itemId, amount);

    public void AddCredit(int amount)
    {
        context.Account.Credit = Math.Max(0, context.Account.Credit + amount);
        context.Changed();
    }

    public void AddCardExpPt(int amount)
    {
        context.Account.CardExpPt = Math.Max(0, context.Account.CardExpPt + amount);
        context.Changed();
    }

    /// <summary>Gives copies of a card (a duplicate raises its count and cap; see <see cref="OwnedCards.AddCopy"/>).</summary>
    public OwnedCard AddCard(int cardId, int copies = 1)
    {
        OwnedCard? card = null;
        for (var i = 0; i < Math.Max(1, copies); i++)
            card = OwnedCards.AddCopy(context, cardId);
        return card!;
    }

    /// <summary>Raises the player's experience, and the level with it.</summary>
    public void AddUserExp(int amount)
    {
        _userBefore ??= (context.Account.Level, context.Account.Exp);
        var account = context.Account;
        account.Exp = Math.Max(0, account.Exp + amount);
        while (account.Level < MaxUserLevel && account.Exp >= UserLevelEnds(account.Level))
            account.Level++;
        context.Changed();
    }

    /// <summary>Raises a character's love points; with <paramref name="reported"/> the change report names her even when nothing rose (she is at the top).</summary>
    public void AddLovePt(int characterId, int amount, bool reported = false)
    {
        if (reported)
            _characterReported.Add(characterId);
        var before = LovePt(characterId);
        if (!_loveBefore.ContainsKey(characterId))
            _loveBefore[characterId] = before;
        var now = Dates.Format(context.Now);
        SandboxDb.Exec(context.Db, context.Tx, """
            INSERT INTO user_characters (user_id, character_id, love_pt, created_at, updated_at) VALUES ($u, $c, $p, $now, $now)
            ON CONFLICT DO UPDATE SET love_pt = $p, updated_at = $now
            """, ("$u", context.Account.Id), ("$c", characterId), ("$p", Math.Min(LoveLevelBegins(MaxLoveLevel), Math.Max(0, before + amount))), ("$now", now));
    }

    /// <summary>Called by the card store before it writes a card: the first state seen in this request is the "previous" one.</summary>
    public void NoteCard(int cardId, OwnedCard? before)
    {
        if (!_cardsBefore.ContainsKey(cardId))
            _cardsBefore[cardId] = before?.Clone();
    }

    /// <summary>Clears an achievement once and grants its reward; true when it was cleared now.</summary>
    public bool ClearAchievement(SandboxAchievement achievement)
    {
        if (UserAchievements.Has(context, achievement.Id))
            return false;
        UserAchievements.Add(context, achievement.Id);
        if (achievement.RewardItemId > 0)
            AddItem(achievement.RewardItemId, achievement.RewardAmount);
        _cleared.Add(achievement.ToClearWire(context));
        return true;
    }

    /// <summary>Reports a clear made earlier (a counted one waits for the achievements list).</summary>
    public void ReportCleared(SandboxAchievement achievement) => _cleared.Add(achievement.ToClearWire(context));

    /// <summary>The total player experience at which a level ends (level 0 ends at 0).</summary>
    public static int UserLevelEnds(int level) => level <= 0 ? 0 : 100 * level + 10 * level * (level - 1);

    /// <summary>The total love points at which a love level begins (level 1 at 0).</summary>
    public static int LoveLevelBegins(int level) => level <= 1 ? 0 : 50 * level * (level - 1);

    public static int LoveLevel(int lovePt)
    {
        var level = 1;
        while (level < MaxLoveLevel && lovePt >= LoveLevelBegins(level + 1))
            level++;
        return level;
    }

    /// <summary>What a love level-up handed out, shown with the character's change.</summary>
    public void AddLoveRewards(int characterId, IEnumerable<object?> viewContents)
    {
        if (!_loveRewards.TryGetValue(characterId, out var list))
            _loveRewards[characterId] = list = [];
        list.AddRange(viewContents);
    }

    public int LovePt(int characterId) => Convert.ToInt32(SandboxDb.Scalar(context.Db, context.Tx,
        "SELECT love_pt FROM user_characters WHERE user_id = $u AND character_id = $c", ("$u", context.Account.Id), ("$c", characterId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>The change report of this request.</summary>
    public OrderedDictionary<string, object?> Report()
    {
        var user = _userBefore ?? (context.Account.Level, context.Account.Exp);
        return new()
        {
            ["card_diffs"] = CardDiffs(),
            ["character_diffs"] = CharacterDiffs(),
            ["unlocked_stories"] = _unlocked,
            ["clear_achievements"] = _cleared,
            ["previous_user_level"] = user.Level,
            ["previous_user_total_exp"] = user.Exp,
            ["current_user_total_exp"] = context.Account.Exp,
            ["user_level_exp_map"] = Table(0, MaxUserLevel + 1, UserLevelEnds),
        };
    }

    List<object?> CardDiffs()
    {
        var diffs = new List<object?>();
        var advantage = CardRules.Advantage(context.Master, context.Now);
        foreach (var (cardId, before) in _cardsBefore)
        {
            if (OwnedCards.Find(context, cardId) is not { } after || !context.Master.Cards.TryGetValue(cardId, out var master))
                continue;
            var was = before ?? new OwnedCard { CardId = cardId, Count = 0, Level = after.Level };
            var old = CardWire.Powers(master, was.Level, advantage);
            var now = CardWire.Powers(master, after.Level, advantage);
            var wasSpecial = before is not null && OwnedCards.IsSpecial(context, before);
            var changed = before is null || was.Count != after.Count || was.Level != after.Level || was.Exp != after.Exp
                || was.LimitBrokenCount != after.LimitBrokenCount || was.Evolved != after.Evolved;
            if (!changed)
                continue;
            diffs.Add(new OrderedDictionary<string, object?>
            {
                ["user_card"] = CardWire.UserCard(context, after),
                ["card"] = CardWire.Card(context, cardId),
                ["type"] = before is null ? "new" : "update",
                ["previous_level"] = was.Level,
                ["previous_exp"] = was.Exp,
                ["previous_max_level"] = OwnedCards.Cap(context, was),
                ["previous_at"] = old.BaseAt,
                ["previous_df"] = old.BaseDf,
                ["previous_evolved"] = was.Evolved,
                ["previous_special"] = wasSpecial,
                ["previous_amount"] = was.Count,
                ["previous_limit_broken_count"] = was.LimitBrokenCount,
                ["new_at"] = now.BaseAt,
                ["new_df"] = now.BaseDf,
                ["new_evolved"] = after.Evolved,
                ["new_amount"] = after.Count,
                ["new_limit_broken_count"] = after.LimitBrokenCount,
            });
        }
        return diffs;
    }

    List<object?> CharacterDiffs()
    {
        var diffs = new List<object?>();
        foreach (var (characterId, before) in _loveBefore)
        {
            var after = LovePt(characterId);
            if (after == before && !_characterReported.Contains(characterId))
                continue;
            var character = context.Master.Characters.GetValueOrDefault(characterId);
            var room = RoomState.Load(context, characterId);
            diffs.Add(new OrderedDictionary<string, object?>
            {
                ["user_character"] = new OrderedDictionary<string, object?>
                {
                    ["user_id"] = context.Account.PublicId,
                    ["character_id"] = characterId,
                    ["love_level_upped_count"] = LoveLevel(after) - 1,
                    ["love_pt"] = after,
                    ["last_room_at"] = context.Now,
                    ["dress_id"] = room.DressId,
                    ["mini_dress_id"] = room.MiniDressId,
                    ["updated_at"] = context.Now,
                    ["created_at"] = context.Now,
                },
                ["first_name"] = character?.Text("first_name") ?? "",
                ["previous_love_level"] = LoveLevel(before),
                ["previous_total_love_pt"] = before,
                ["love_level_pt_map"] = Table(1, MaxLoveLevel, LoveLevelBegins),
                ["view_contents"] = _loveRewards.TryGetValue(characterId, out var rewards) ? rewards : new List<object?>(),
            });
        }
        return diffs;
    }

    static OrderedDictionary<string, object?> Table(int from, int to, Func<int, int> value)
    {
        var map = new OrderedDictionary<string, object?>();
        for (var level = from; level <= to; level++)
            map[level.ToString(CultureInfo.InvariantCulture)] = value(level);
        return map;
    }
}
