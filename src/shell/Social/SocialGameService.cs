/*
 * Turns maps of loosely typed values into achievement and leaderboard reports: Initialize picks
 * out the number and the id, and Report hands them to GameSocial, dropping an entry whose id is
 * null or empty.
 */
using Vantor.Utilities;

namespace Sorvell.Shell.Social;

/// <summary>What the game server names to be reported to the games service.</summary>
public static class SocialGameService
{
    /// <summary>An achievement's progress ("progress", "google_play_id").</summary>
    public sealed class Achievement
    {
        public double Progress { get; private set; }
        public string? AchievementId { get; private set; }

        /// <summary>
        /// The cast unboxes, so the converter must return an actual double; a null result counts as
        /// 0. An id that is not a string, such as the number 42, becomes null.
        /// </summary>
        public static Achievement Initialize(IDictionary<string, object?> map) => new()
        {
            Progress = (double)(ValueConversion.Convert(map.GetValue("progress"), typeof(double)) ?? 0d),
            AchievementId = map.GetValue("google_play_id") as string,
        };

        public void Report()
        {
            if (!string.IsNullOrEmpty(AchievementId)) GameSocial.SharedInstance.ReportAchievement(AchievementId, Progress);
        }
    }

    /// <summary>A leaderboard score ("score", "google_play_id").</summary>
    public sealed class Leaderboard
    {
        public long Score { get; private set; }
        public string? BoardId { get; private set; }

        /// <summary>
        /// Here the boxed value must be a long, as unboxing an int this way would throw.
        /// </summary>
        public static Leaderboard Initialize(IDictionary<string, object?> map) => new()
        {
            Score = (long)(ValueConversion.Convert(map.GetValue("score"), typeof(long)) ?? 0L),
            BoardId = map.GetValue("google_play_id") as string,
        };

        public void Report()
        {
            if (!string.IsNullOrEmpty(BoardId)) GameSocial.SharedInstance.ReportLeaderboard(BoardId, Score);
        }
    }
}
