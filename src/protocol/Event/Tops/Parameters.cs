using Sorvell.Data.Views;

namespace Sorvell.Protocol.Event.Tops;

/// <summary>The next ranking phase and the score still missing to reach it.</summary>
public sealed class NextRankPhaseParameter(int id, string? name, int reachPoint)
{
    public int Id { get; } = id;
    public string? Name { get; } = name;
    public int ReachPoint { get; } = reachPoint;
}

/// <summary>The next score reward (may be none) and the score still missing to reach it.</summary>
public sealed class NextScoreRewardParameter(ViewContent? viewContent, int reachScore)
{
    public ViewContent? ViewContent { get; } = viewContent;
    public int ReachScore { get; } = reachScore;
}

/// <summary>Whether to show the promotion between two ranking phases.</summary>
public sealed class RankPhaseUpAnimationParameter(bool appear, int beforeId, int afterId)
{
    public bool Appear { get; } = appear;
    public int BeforeId { get; } = beforeId;
    public int AfterId { get; } = afterId;
}

/// <summary>The event's story chapter and how many of its stories are unlocked but unread.</summary>
public sealed class EventStoryParameter(int id, string? name, int unlockedAndUnreadCount)
{
    public int ChapterId { get; } = id;
    public string? ChapterName { get; } = name;
    public int UnlockedAndUnreadCount { get; } = unlockedAndUnreadCount;
}

/// <summary>A ranking reward to show (first half or whole event), with the rank and phase it was won at.</summary>
public sealed class RankingRewardParameter(bool appear, int rank, int rankPhaseId, string? rankPhaseName, List<ViewContent> viewContents)
{
    public bool Appear { get; } = appear;
    public int Rank { get; } = rank;
    public int RankPhaseId { get; } = rankPhaseId;
    public string? RankPhaseName { get; } = rankPhaseName;
    public List<ViewContent> ViewContents { get; } = viewContents;
}
