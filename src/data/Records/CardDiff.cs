/*
 * Holds a card's values before and after a change, so that the two can be compared. The after side
 * has two sources: attack, defence and similar figures with a "new_" key are read by Initialize,
 * while level, experience, maximum level and the special flag are taken from the nested UserCard
 * whenever they are asked for. Without a UserCard those four fall back to 0 or false, although the
 * values read from the answer are still there.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CardDiff : Entity
{
    public abstract class ValueKey
    {
        public const string UserCard = "user_card";
        public const string Card = "card";
        public const string Type = "type";
        public const string PreviousLevel = "previous_level";
        public const string PreviousExp = "previous_exp";
        public const string PreviousMaxLevel = "previous_max_level";
        public const string PreviousAt = "previous_at";
        public const string PreviousDf = "previous_df";
        public const string PreviousEvolved = "previous_evolved";
        public const string PreviousSpecial = "previous_special";
        public const string PreviousAmount = "previous_amount";
        public const string PreviousLimitBrokenCount = "previous_limit_broken_count";
        public const string NewAt = "new_at";
        public const string NewDf = "new_df";
        public const string NewEvolved = "new_evolved";
        public const string NewAmount = "new_amount";
        public const string NewLimitBrokenCount = "new_limit_broken_count";
    }

    /// <summary>
    /// The source of the four derived New… values below; replacing it after Initialize changes what
    /// they return, while NewAt, NewDf and the other stored values stay as they were.
    /// </summary>
    public UserCard? UserCard { get; set; }
    /// <summary>
    /// Read from its own "card" key and not taken out of UserCard, so either can be null while the
    /// other is set.
    /// </summary>
    public Card? Card { get; set; }
    public string? Type { get; set; }
    public int PreviousLevel { get; set; }
    public int PreviousExp { get; set; }
    public int PreviousMaxLevel { get; set; }
    public int PreviousAt { get; set; }
    public int PreviousDf { get; set; }
    public bool PreviousEvolved { get; set; }
    public bool PreviousSpecial { get; set; }
    public int PreviousAmount { get; set; }
    public int PreviousLimitBrokenCount { get; set; }
    public int NewAt { get; set; }
    public int NewDf { get; set; }
    public bool NewEvolved { get; set; }
    public int NewAmount { get; set; }
    public int NewLimitBrokenCount { get; set; }

    /// <summary>
    /// 0 here can mean a missing UserCard and not a real level: with PreviousLevel 10 and no
    /// UserCard, the difference would come out as -10. Check UserCard before computing gains from
    /// this, NewExp or NewMaxLevel.
    /// </summary>
    public int NewLevel => UserCard?.Level ?? 0;
    public int NewExp => UserCard?.Exp ?? 0;
    public int NewMaxLevel => UserCard?.CurrentMaxLevel ?? 0;
    public bool NewSpecial => UserCard?.Special ?? false;
    /// <summary>
    /// True only for the change from not evolved to evolved; a card that was evolved before and
    /// still is gives false.
    /// </summary>
    public bool EvolvedNow => NewEvolved && !PreviousEvolved;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserCard = ConvertTo<UserCard>(dictionary.GetValue(ValueKey.UserCard));
        Card = ConvertTo<Card>(dictionary.GetValue(ValueKey.Card));
        Type = dictionary.GetValue<string>(ValueKey.Type);
        PreviousLevel = dictionary.GetValue<int>(ValueKey.PreviousLevel);
        PreviousExp = dictionary.GetValue<int>(ValueKey.PreviousExp);
        PreviousMaxLevel = dictionary.GetValue<int>(ValueKey.PreviousMaxLevel);
        PreviousAt = dictionary.GetValue<int>(ValueKey.PreviousAt);
        PreviousDf = dictionary.GetValue<int>(ValueKey.PreviousDf);
        PreviousEvolved = dictionary.GetValue<bool>(ValueKey.PreviousEvolved);
        PreviousSpecial = dictionary.GetValue<bool>(ValueKey.PreviousSpecial);
        PreviousAmount = dictionary.GetValue<int>(ValueKey.PreviousAmount);
        PreviousLimitBrokenCount = dictionary.GetValue<int>(ValueKey.PreviousLimitBrokenCount);
        NewAt = dictionary.GetValue<int>(ValueKey.NewAt);
        NewDf = dictionary.GetValue<int>(ValueKey.NewDf);
        NewEvolved = dictionary.GetValue<bool>(ValueKey.NewEvolved);
        NewAmount = dictionary.GetValue<int>(ValueKey.NewAmount);
        NewLimitBrokenCount = dictionary.GetValue<int>(ValueKey.NewLimitBrokenCount);
    }
}
