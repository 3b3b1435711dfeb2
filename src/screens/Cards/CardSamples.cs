using Sorvell.Data.Records;

namespace Sorvell.Screens.Cards;

/// <summary>Change reports made of the pack's own cards, for the gallery and the tests.</summary>
public static class CardSamples
{
    /// <summary>One card's change: its level before and after, evolved before and after, and its amount before and after.</summary>
    public static OrderedDictionary<string, object?> Diff(int cardId, string mainName, string subName, int characterId,
        (int Before, int After) level, (bool Before, bool After) evolved, (int Before, int After) amount, int cap = 40, bool special = false) => new()
        {
            ["user_card"] = new OrderedDictionary<string, object?>
            {
                ["card_id"] = cardId,
                ["level"] = level.After,
                ["current_max_level"] = cap,
                ["special"] = special,
                ["character_id"] = characterId,
            },
            ["card"] = new OrderedDictionary<string, object?> { ["id"] = cardId, ["main_name"] = mainName, ["sub_name"] = subName, ["character_id"] = characterId },
            ["previous_level"] = level.Before,
            ["previous_max_level"] = cap,
            ["previous_evolved"] = evolved.Before,
            ["new_evolved"] = evolved.After,
            ["previous_amount"] = amount.Before,
            ["new_amount"] = amount.After,
            ["previous_limit_broken_count"] = Math.Max(0, amount.Before - 1),
            ["new_limit_broken_count"] = Math.Max(0, amount.After - 1),
        };

    /// <summary>A report of the given card changes, with cleared achievements when named.</summary>
    public static UserModification Report(IEnumerable<OrderedDictionary<string, object?>> diffs, params string[] achievements)
    {
        var map = new OrderedDictionary<string, object?> { ["card_diffs"] = diffs.Cast<object?>().ToList() };
        if (achievements.Length > 0)
            map["clear_achievements"] = achievements.Select(name => (object?)new OrderedDictionary<string, object?>
            {
                ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = name, ["description"] = name + "を達成した", ["kind"] = 1L, ["category"] = 2L },
                ["content"] = new OrderedDictionary<string, object?> { ["display_name"] = "ダイヤ", ["amount"] = 50L },
            }).ToList();
        var report = new UserModification();
        report.Initialize(map);
        return report;
    }

    /// <summary>Two new copies of two cards (one levelled up on the way) and one card's level-up, as a reward might bring.</summary>
    public static UserModification Rewards() => Report(
    [
        Diff(1021, "鳴砂 ひまち", "駅前ライブ", 3, (12, 18), (false, false), (1, 2)),
        Diff(1009, "鳴砂 ひまち", "駄菓子屋の帰り道", 3, (30, 30), (false, false), (2, 3), cap: 30),
        Diff(1013, "汐路 みのは", "雨宿りの図書室", 1, (10, 14), (false, false), (1, 1)),
    ]);
}
