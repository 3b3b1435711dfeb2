using System.Text.Json;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Quests;

/// <summary>What the open session waits for from the player; <see cref="None"/> only once it is finished.</summary>
public enum PendingChoice
{
    None,
    Location,
    Selection,
    Touch,
    Action,
    Risky,
    Mission,
    LastMissionLost,
}

/// <summary>
/// One player's quest session as the server keeps it between requests: the course so far, the choice it waits for
/// and the steps of its last answer, which a resume repeats.
/// </summary>
public sealed class QuestSession
{
    public const int Neutral = 50;
    public const int MaxGauge = 100;
    public const int MaxReputation = 5;
    public const int ChanceTurns = 3;
    public const int MaxFoundItems = 5;

    public int StageId { get; set; }

    /// <summary>The first-run tutorial's session, played on its fixed course.</summary>
    public bool Tutorial { get; set; }
    public int DeckId { get; set; }
    public int Seed { get; set; }
    public int ElapsedTurns { get; set; }
    public int Tension { get; set; }
    public int Guts { get; set; } = Neutral;
    public int Reputation { get; set; }

    /// <summary>Turns of chance time left (0: none); it begins when the reputation reaches its top.</summary>
    public int ChanceTurnsLeft { get; set; }

    public int CurrentLocationId { get; set; }
    public List<int> FoundItemIds { get; set; } = [];
    public Dictionary<int, int> CharacterScores { get; set; } = [];
    public Dictionary<int, int> CharacterLovePt { get; set; } = [];
    public Dictionary<int, int> CharacterLocations { get; set; } = [];
    public List<int> OfferedLocationIds { get; set; } = [];
    public int RandomMissionsMet { get; set; }
    public int Retries { get; set; }

    public PendingChoice Pending { get; set; }

    /// <summary>What the pending choice is about: the character of an event, the mission of a confirmation.</summary>
    public int PendingSubject { get; set; }

    /// <summary>Damage already done to the mission waiting for its confirmation (kept over a retry).</summary>
    public int PendingDamage { get; set; }

    public bool Finished { get; set; }

    /// <summary>The last answer's steps as sent (packed as on the wire, so every number keeps its kind), repeated by a resume.</summary>
    public string LastStepsPacked { get; set; } = "";

    public DateTimeOffset CreatedAt { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public List<object?> LastSteps
    {
        get => LastStepsPacked.Length == 0 ? [] : WireTree.ReadMsgpack(Convert.FromBase64String(LastStepsPacked)) as List<object?> ?? [];
        set => LastStepsPacked = Convert.ToBase64String(WireTree.WriteMsgpack(value));
    }

    public static QuestSession? Load(ApiContext c)
    {
        var text = SandboxDb.Scalar(c.Db, c.Tx, "SELECT state FROM user_quest_sessions WHERE user_id = $u", ("$u", c.Account.Id)) as string;
        return text is null ? null : JsonSerializer.Deserialize<QuestSession>(text);
    }

    public void Save(ApiContext c) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_quest_sessions (user_id, state, updated_at) VALUES ($u, $s, $now)
            ON CONFLICT DO UPDATE SET state = $s, updated_at = $now
            """, ("$u", c.Account.Id), ("$s", JsonSerializer.Serialize(this)), ("$now", Dates.Format(c.Now)));

    public static void Delete(ApiContext c) =>
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM user_quest_sessions WHERE user_id = $u", ("$u", c.Account.Id));

    /// <summary>A draw in [0, n) fixed by the session's seed, its turn and what is being drawn, so a step repeats the same way.</summary>
    public int Draw(int salt, int n)
    {
        unchecked
        {
            var h = (uint)(Seed * 31 + ElapsedTurns * 7919 + salt * 104729);
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return (int)(h % (uint)n);
        }
    }

    public static int Clamp(int value, int max) => Math.Clamp(value, 0, max);
}

/// <summary>The stages a player has cleared, with the tasks done on them.</summary>
public static class ClearedStages
{
    public static bool Has(ApiContext c, int stageId) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM user_quest_stages WHERE user_id = $u AND stage_id = $s", ("$u", c.Account.Id), ("$s", stageId)) is not null;

    public static List<int> Tasks(ApiContext c, int stageId) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT task_ids FROM user_quest_stages WHERE user_id = $u AND stage_id = $s", ("$u", c.Account.Id), ("$s", stageId)) is string s && s.Length > 0
            ? [.. s.Split(',').Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture))]
            : [];

    public static void Clear(ApiContext c, int stageId, IEnumerable<int> taskIds)
    {
        var tasks = Tasks(c, stageId).Union(taskIds).Order().ToList();
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_quest_stages (user_id, stage_id, task_ids, cleared_at) VALUES ($u, $s, $t, $now)
            ON CONFLICT DO UPDATE SET task_ids = $t
            """, ("$u", c.Account.Id), ("$s", stageId), ("$t", string.Join(",", tasks.Select(QuestCatalog.Id))), ("$now", Dates.Format(c.Now)));
    }

    /// <summary>New 1 (open, never cleared), Clear 2, Complete 3 (every task done); 0 while the stage before is not cleared.</summary>
    public static int Status(ApiContext c, QuestStageDef stage)
    {
        if (Has(c, stage.Id))
            return Tasks(c, stage.Id).Count >= QuestCatalog.TaskCount ? 3 : 2;
        return stage.PreviousStageId == 0 || Has(c, stage.PreviousStageId) ? 1 : 0;
    }
}
