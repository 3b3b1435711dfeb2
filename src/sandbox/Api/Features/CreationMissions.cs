namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The creation event's missions: raids on the raid requests and records, found by quest clears during a creation
/// event, each bringing one of the event's materials, which a win pays out with the usual prize.
/// </summary>
public static class CreationMissions
{
    /// <summary>The client's screen of one creation mission, by the name a quest result gives it.</summary>
    public const string ScreenClass = ClientScreens.CreationMission;

    /// <summary>The bosses of the creation event, each with the material it brings; ids apart from the raid event's.</summary>
    public static readonly RaidBoss[] Bosses =
    [
        new(11, "浜辺の貝がら拾い", 3, 5, 1, 5_000, 4, "きれいな貝がら、いっぱい集めよう！", "こんなに集まった！　マルシェに並べようね。", "潮が満ちてきちゃった……",
            "マルシェに並べる貝がらを集めよう。知力の高いデッキが有利！"),
        new(12, "潮風のびん詰め", 5, 4, 2, 9_000, 1, "ガラスびん、割らないように運んでね。", "全部そろったね、ありがとう！", "間に合わなかった……また今度。",
            "潮風をびんに詰めて運ぼう。体力の高いデッキが有利！"),
        new(13, "夜市の大看板", 1, 6, 3, 16_000, 6, "マルシェの看板、みんなで仕上げよう！", "看板、完成！　夜市が始まるよ。", "看板づくり、時間切れ……",
            "夜市の大看板をみんなで仕上げよう。創造力の高いデッキが有利！"),
    ];

    /// <summary>The material each boss brings, by boss id.</summary>
    static readonly Dictionary<int, int> s_materials = new() { [11] = 401, [12] = 402, [13] = 403 };

    public static bool IsCreation(int bossId) => s_materials.ContainsKey(bossId);

    /// <summary>The material a boss brings; 0 for a raid event's boss.</summary>
    public static int MaterialOf(int bossId) => s_materials.GetValueOrDefault(bossId);

    /// <summary>How many of its material a won mission pays, growing with its level.</summary>
    public static int MaterialAmount(int level) => 2 + level;

    /// <summary>The material as the mission record names it ("creation_item"), or none.</summary>
    public static object? Item(ApiContext c, int bossId) =>
        MaterialOf(bossId) is > 0 and var id && c.Master.Items.TryGetValue(id, out var item) ? item.Copy() : null;
}
