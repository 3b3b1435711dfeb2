using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>A games-service achievement the quest index asks the client to report, with the progress to report.</summary>
public sealed class SocialAchievement : Entity
{
    public abstract class ValueKey
    {
        public const string Progress = "progress";
        public const string AchievementId = "google_play_id";
    }

    public double Progress { get; private set; }

    /// <summary>The games service's id of the achievement.</summary>
    public string? AchievementId { get; private set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Progress = dictionary.GetValue<double>(ValueKey.Progress);
        AchievementId = dictionary.GetValue<string>(ValueKey.AchievementId);
    }
}
