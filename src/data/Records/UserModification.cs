/*
 * Turns the answer to an action into typed before-and-after records for the views that show its
 * results. Initialize reads the raw dictionary once, using the ValueKey names, and converts nested
 * lists into entities. GetCompositeDiffs then works on the converted card list, so it gives an
 * empty list until Initialize has run or CardDiffs has been set.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>What an action changed: cards, characters, unlocked stories, bonus items, cleared achievements and experience. The dialogs that show the bonus items belong to the shell.</summary>
public class UserModification : Entity
{
    public abstract class ValueKey
    {
        public const string CardDiffs = "card_diffs";
        public const string CharacterDiffs = "character_diffs";
        public const string UnlockedStories = "unlocked_stories";
        public const string BonusItemDiffs = "bonus_item_diffs";
        public const string ClearAchievements = "clear_achievements";
        public const string PreviousUserLevel = "previous_user_level";
        public const string PreviousUserTotalExp = "previous_user_total_exp";
        public const string CurrentUserTotalExp = "current_user_total_exp";
        /// <summary>
        /// The text differs from the constant's name: the key in the answer is
        /// "user_level_exp_map".
        /// </summary>
        public const string LevelExpMap = "user_level_exp_map";
    }

    /// <summary>
    /// Entries may be null, so readers must check each one, as GetCompositeDiffs does.
    /// </summary>
    public List<CardDiff?> CardDiffs { get; set; } = [];
    public List<CharacterDiff?> CharacterDiffs { get; set; } = [];
    public List<Story?> UnlockedStories { get; set; } = [];
    /// <summary>Null when the answer has no "bonus_item_diffs".</summary>
    public List<CardEvolvedBonusItemDiff?>? BonusItemDiffs { get; set; }

    /// <summary>Null when the answer has no "clear_achievements".</summary>
    public List<ClearAchievement?>? ClearAchievements { get; set; }
    public int PreviousUserLevel { get; set; }
    public int PreviousUserTotalExp { get; set; }
    public int CurrentUserTotalExp { get; set; }
    public OrderedDictionary<int, int>? LevelExpMap { get; set; }

    /// <summary>The card entries whose owned count changed, in order: what the card modification view lists.</summary>
    public List<CardDiff> GetCompositeDiffs()
    {
        var list = new List<CardDiff>();
        // Compares the amounts before and after: 2 to 2 is left out, while 2 to 3 and 3 to 1 are
        // both kept. Null entries are skipped. The result is a new list, but it holds the same
        // CardDiff objects as CardDiffs.
        foreach (var diff in CardDiffs)
            if (diff is not null && diff.PreviousAmount != diff.NewAmount)
                list.Add(diff);
        return list;
    }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        CardDiffs = ConvertToList<CardDiff>(dictionary.GetValue(ValueKey.CardDiffs));
        CharacterDiffs = ConvertToList<CharacterDiff>(dictionary.GetValue(ValueKey.CharacterDiffs));
        UnlockedStories = ConvertToList<Story>(dictionary.GetValue(ValueKey.UnlockedStories));
        // ContainsKey separates an absent key from a present one, which goes through the
        // conversion. Because null is assigned explicitly, a second Initialize without the key
        // also clears an earlier list.
        BonusItemDiffs = dictionary.ContainsKey(ValueKey.BonusItemDiffs) ? ConvertToList<CardEvolvedBonusItemDiff>(dictionary.GetValue(ValueKey.BonusItemDiffs)) : null;
        ClearAchievements = dictionary.ContainsKey(ValueKey.ClearAchievements) ? ConvertToList<ClearAchievement>(dictionary.GetValue(ValueKey.ClearAchievements)) : null;
        PreviousUserLevel = dictionary.GetValue<int>(ValueKey.PreviousUserLevel);
        PreviousUserTotalExp = dictionary.GetValue<int>(ValueKey.PreviousUserTotalExp);
        CurrentUserTotalExp = dictionary.GetValue<int>(ValueKey.CurrentUserTotalExp);
        LevelExpMap = ReadMap<int, int>(dictionary, ValueKey.LevelExpMap);
    }
}
