using System.Globalization;

namespace Sorvell.Sandbox.Api.Quests;

/// <summary>
/// A place a session offers: its background by number at a time of day. The numbers are those the places of the
/// content give themselves ("number"), under which the pack also holds their backgrounds.
/// </summary>
public sealed record QuestPlace(int Id, string Name, int BackgroundId, int TimeRange);

/// <summary>One battle of a stage: the three random ones (easy, normal, hard) and the last one.</summary>
public sealed record QuestMissionDef(int Id, int StageId, string Name, int CharacterId, int TypeId, int DeckTypeId, int Hp, int LocationId, string Message);

/// <summary>A task of a stage: type 1 clears the stage, 2 asks for a tension, 3 for a reputation at the end.</summary>
public sealed record QuestTaskDef(int Id, int StageId, int TypeId, int Threshold, string Description, int RewardItemId, int RewardAmount);

public sealed record QuestStageDef(int Id, int QuestId, string Name, int Cost, int TurnCount, int[] CharacterIds, int[] LocationIds,
    int PreviousStageId, string ShortDescription, string Description, int UserExp, int CardExp, int LovePt, int FirstClearItemId, int EventChapterId = 0);

/// <summary>A quest; an event's quest names its event and is offered only while that event is the player's current one.</summary>
public sealed record QuestDef(int Id, string Name, int OrderNum, bool Challenging, int RelatedCharacterGroupId, int EventId = 0);

/// <summary>
/// The stand-in server's quests: two main quests and a challenge quest over the sample cast, each stage with six of
/// the school's places, three tasks, three random missions and a last one. The texts are the server's own.
/// </summary>
public static class QuestCatalog
{
    public const int ChoiceCount = 6;
    public const int TaskCount = 3;

    public static readonly QuestPlace[] Places =
    [
        new(1, "教室", 1, 2),
        new(2, "廊下", 2, 2),
        new(3, "校門", 3, 1),
        new(4, "グラウンド", 4, 3),
        new(5, "屋上", 5, 3),
        new(6, "図書室", 6, 2),
        new(7, "浜辺", 7, 3),
        new(8, "駅", 8, 2),
        new(9, "自宅", 9, 3),
    ];

    public static readonly QuestDef[] Quests =
    [
        new(1, "はじまりの四月/春風と放課後", 1, false, 0),
        new(2, "夕凪の鐘/屋上の約束", 2, false, 0),
        new(3, "潮騒チャレンジ/浜辺の特訓", 3, true, 0),
        new(40, "星降る夜の文化祭/イベントクエスト", 40, false, 0, 4),
        new(60, "潮風の手作りマルシェ/イベントクエスト", 60, false, 0, 6),
    ];

    public static readonly QuestStageDef[] Stages =
    [
        new(1001, 1, "1-1 新しい教室", 10, 5, [1, 3], [1, 2, 3, 4, 5, 6], 0,
            "新学期の教室で、みんなに声をかけよう", "新しいクラスの初日。/気になる子に話しかけて、学院の空気に慣れていこう。", 60, 40, 10, 101),
        new(1002, 1, "1-2 放課後の寄り道", 12, 6, [1, 2, 3], [1, 2, 3, 4, 6, 8], 1001,
            "放課後の過ごし方を決めよう", "授業が終わったあとの自由な時間。/寄り道の先で、思いがけない出会いがあるかも。", 70, 45, 12, 111),
        new(1003, 1, "1-3 春の委員会", 12, 6, [2, 4], [1, 2, 4, 5, 6, 8], 1002,
            "委員会の仕事を手伝おう", "春の委員会は大忙し。/できることを探して、みんなを手伝おう。", 80, 50, 12, 101),
        new(1004, 2, "2-1 朝に鳴った鐘", 14, 6, [1, 3, 4], [1, 2, 3, 5, 6, 7], 0,
            "屋上の鐘の謎を追いかけよう", "夕方にしか鳴らないはずの鐘が、朝に鳴った。/手がかりを集めて、屋上を目指そう。", 90, 55, 14, 111),
        new(1005, 2, "2-2 図書室の古い記録", 14, 7, [2, 4, 5], [1, 2, 4, 5, 6, 8], 1004,
            "鐘の記録を探そう", "図書室の奥に、学院の古い記録があるらしい。/静かに、でも確かに調べていこう。", 95, 60, 14, 101),
        new(1006, 2, "2-3 夕凪の約束", 16, 7, [1, 4, 6], [2, 3, 4, 5, 7, 8], 1005,
            "約束の時間までに準備しよう", "夕凪の時間に、屋上で。/みんなとの約束を果たすために走ろう。", 110, 65, 16, 111),
        new(1007, 2, "2-4 鐘の鳴る日", 18, 8, [1, 2, 3, 4], [1, 3, 4, 5, 6, 7], 1006,
            "鐘の鳴る日を迎えよう", "ついに鐘の鳴る日。/これまでの出会いを力にして、最後の一日を過ごそう。", 130, 70, 18, 101),
        new(2001, 3, "特訓 浜辺の十周", 20, 6, [5, 6], [3, 4, 5, 6, 7, 8], 0,
            "浜辺で体力づくり", "いとはと汀吾の特訓に付き合おう。/きびしいけれど、そのぶん得るものも大きい。", 150, 90, 20, 111),
        new(4001, 40, "前夜祭の飾りつけ", 10, 5, [1, 3], [1, 2, 4, 5, 6, 8], 0,
            "文化祭の前夜、飾りつけを手伝おう", "星降る夜の文化祭まであと少し。/みんなで校舎を飾りつけよう。", 70, 45, 12, 101, 6),
        new(4002, 40, "星見の屋上ステージ", 12, 6, [1, 2, 4], [1, 3, 4, 5, 6, 7], 4001,
            "屋上ステージを成功させよう", "星空の下の特設ステージ。/本番に向けて、最後の準備を進めよう。", 90, 55, 14, 111, 6),
        new(6001, 60, "マルシェの買い出し", 10, 5, [3, 5], [2, 3, 4, 6, 7, 8], 0,
            "マルシェの材料を集めよう", "潮風の手作りマルシェの準備。/浜辺と商店街で材料を探そう。", 70, 45, 12, 101, 8),
    ];

    /// <summary>
    /// The first-run tutorial's quest: ten turns over four places in the order its guide names them (the ground, the
    /// classroom, the hallway and home), played on a fixed course. It is never listed in the index.
    /// </summary>
    public static readonly QuestDef TutorialQuest = new(9, "はじめての放課後/学院案内", 0, false, 0);

    public static readonly QuestStageDef TutorialStage = new(1, 9, "はじめての放課後", 0, 10, [3, 5], [4, 1, 2, 9], 0,
        "案内役のみのはと学院をまわろう", "転校してきたばかりの放課後。/案内役のみのはといっしょに、学院をひとまわりしよう。", 30, 20, 10, 101);

    static readonly string[] s_missionNames = ["忘れ物さがし", "資料の整理", "体育祭の準備"];
    static readonly string[] s_missionMessages = ["手伝ってくれる？", "ちょっと大変かも……", "本気でいくよ！"];

    public static QuestDef? Quest(int id) => id == TutorialQuest.Id ? TutorialQuest : Quests.FirstOrDefault(q => q.Id == id);

    public static QuestStageDef? Stage(int id) => id == TutorialStage.Id ? TutorialStage : Stages.FirstOrDefault(s => s.Id == id);

    public static QuestPlace? Place(int id) => Places.FirstOrDefault(p => p.Id == id);

    public static IEnumerable<QuestStageDef> StagesOf(int questId) => Stages.Where(s => s.QuestId == questId);

    /// <summary>The three random missions of a stage (easy, normal, hard) and its last mission, hardest last.</summary>
    public static List<QuestMissionDef> Missions(QuestStageDef stage)
    {
        var list = new List<QuestMissionDef>();
        for (var i = 0; i < 3; i++)
        {
            var character = stage.CharacterIds[i % stage.CharacterIds.Length];
            list.Add(new(stage.Id * 10 + i + 1, stage.Id, s_missionNames[i], character, 2 + i, 4 + (i % 3 == 2 ? 2 : i % 3),
                (40 + stage.Cost * 4) * (i + 1), stage.LocationIds[i], s_missionMessages[i]));
        }
        list.Add(new(stage.Id * 10 + 9, stage.Id, "最後の試練", stage.CharacterIds[0], 1, 6, 240 + stage.Cost * 20, stage.LocationIds[^1], "ここまで来たら、あと少し！"));
        return list;
    }

    public static QuestMissionDef LastMission(QuestStageDef stage) => Missions(stage)[^1];

    public static List<QuestTaskDef> Tasks(QuestStageDef stage) =>
    [
        new(stage.Id * 10 + 1, stage.Id, 1, 0, "ステージをクリアする", 101, 1),
        new(stage.Id * 10 + 2, stage.Id, 2, 80, "テンション80以上でクリアする", 111, 1),
        new(stage.Id * 10 + 3, stage.Id, 3, 3, "評判3以上でクリアする", 101, 2),
    ];

    /// <summary>The tension bands of the clear reward: 0-49, 50-89 and 90-100, each giving more of the stage's reward item.</summary>
    public static readonly (int Id, int Min, int Max, int Amount)[] TensionBands = [(1, 0, 49, 1), (2, 50, 89, 2), (3, 90, 100, 3)];

    public static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
