using Sorvell.Data.Entities;
using Sorvell.Data.Settings;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string LoggedAt = "logged_at";
        public const string Name = "name";
        public const string StoryName = "story_name";
        public const string GameStatus = "game_status";
        public const string CurrentTutorialId = "current_tutorial_id";
        public const string TutorialEndedAt = "tutorial_ended_at";
        public const string Exp = "exp";
        public const string Level = "level";
        public const string GachaPt = "gacha_pt";
        public const string CardExpPt = "card_exp_pt";
        public const string St = "st";
        public const string StUpdatedAt = "st_updated_at";
        public const string Bp = "bp";
        public const string BpUpdatedAt = "bp_updated_at";
        public const string FavoriteDeckId = "favorite_deck_id";
        public const string MypageVisitedAt = "mypage_visited_at";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? Id { get; set; }
    public DateTimeOffset LoggedAt { get; set; }
    public string? Name { get; set; }
    public string? StoryName { get; set; }
    public int GameStatus { get; set; }
    public int CurrentTutorialId { get; set; }
    public DateTimeOffset TutorialEndedAt { get; set; }
    public int Exp { get; set; }
    public int Level { get; set; }
    public int GachaPt { get; set; }
    public int CardExpPt { get; set; }
    public int St { get; set; }
    public DateTimeOffset StUpdatedAt { get; set; }
    public int Bp { get; set; }
    public DateTimeOffset BpUpdatedAt { get; set; }
    public int FavoriteDeckId { get; set; }
    public DateTimeOffset MypageVisitedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<string>(ValueKey.Id);
        LoggedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.LoggedAt);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        StoryName = dictionary.GetValue<string>(ValueKey.StoryName);
        GameStatus = dictionary.GetValue<int>(ValueKey.GameStatus);
        CurrentTutorialId = dictionary.GetValue<int>(ValueKey.CurrentTutorialId);
        TutorialEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.TutorialEndedAt);
        Exp = dictionary.GetValue<int>(ValueKey.Exp);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        GachaPt = dictionary.GetValue<int>(ValueKey.GachaPt);
        CardExpPt = dictionary.GetValue<int>(ValueKey.CardExpPt);
        St = dictionary.GetValue<int>(ValueKey.St);
        StUpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.StUpdatedAt);
        Bp = dictionary.GetValue<int>(ValueKey.Bp);
        BpUpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BpUpdatedAt);
        FavoriteDeckId = dictionary.GetValue<int>(ValueKey.FavoriteDeckId);
        MypageVisitedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.MypageVisitedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// A player record. AP (<see cref="St"/>) and BP (<see cref="Bp"/>) regenerate on the server's clock and are
/// computed at every read from the stored value and the time it was valid.
/// </summary>
public class User : UserBase
{
    public const string DefaultStoryName = "転校生";

    /// <summary>Current AP: the stored value plus one per heal interval since it was stored, up to the maximum.</summary>
    public new int St
    {
        get
        {
            var max = UserService.SharedInstance.MaxSt;
            if (base.St >= max)
                return base.St;
            var steps = Steps(StUpdatedAt, ServerConsts.HealStInterval);
            return (int)Math.Min(max, (long)base.St + steps);
        }
    }

    /// <summary>Current BP: the stored value plus one per heal interval, never above the cap.</summary>
    public new int Bp
    {
        get
        {
            var steps = Steps(BpUpdatedAt, ServerConsts.HealBpInterval);
            return (int)Math.Min(ServerConsts.MaxBpCount, (long)base.Bp + steps);
        }
    }

    public bool StIsMax => St >= UserService.SharedInstance.MaxSt;

    public bool BpIsMax => Bp == ServerConsts.MaxBpCount;

    /// <summary>When AP will be full, from the stored value (not the current one).</summary>
    public DateTimeOffset StWillBeMaxTime =>
        FullTime(StUpdatedAt, ServerConsts.HealStInterval, UserService.SharedInstance.MaxSt - base.St);

    public DateTimeOffset BpWillBeMaxTime =>
        FullTime(BpUpdatedAt, ServerConsts.HealBpInterval, ServerConsts.MaxBpCount - base.Bp);

    public new GameStatus GameStatus => (GameStatus)base.GameStatus;

    /// <summary>The name stories call the player; "転校生" when none was chosen.</summary>
    public new string StoryName => string.IsNullOrEmpty(base.StoryName) ? DefaultStoryName : base.StoryName;

    // Whole intervals since the stored time, truncated toward zero; a time ahead of the clock gives none
    // or fewer. An interval that is not positive regenerates nothing rather than dividing by zero.
    static long Steps(DateTimeOffset since, TimeSpan interval)
    {
        if (interval <= TimeSpan.Zero)
            return 0;
        var elapsed = TimeService.SharedInstance.ServerDateTime - since;
        var steps = elapsed.TotalSeconds / interval.TotalSeconds;
        return steps >= int.MaxValue ? int.MaxValue : steps <= int.MinValue ? int.MinValue : (long)steps;
    }

    static DateTimeOffset FullTime(DateTimeOffset since, TimeSpan interval, int missing)
    {
        var minutes = interval.TotalMinutes * missing;
        var span = minutes * TimeSpan.TicksPerMinute;
        if (double.IsNaN(span))
            return since;
        var ticks = Math.Clamp(span, (DateTimeOffset.MinValue - since).Ticks, (DateTimeOffset.MaxValue - since).Ticks);
        return since + TimeSpan.FromTicks((long)ticks);
    }
}

/// <summary>The player's phase as the server keeps it; below <see cref="play"/> the player is in the tutorial.</summary>
public enum GameStatus
{
    init = 0,
    tutorial = 1,
    play = 2,
    abort = 3,
}
