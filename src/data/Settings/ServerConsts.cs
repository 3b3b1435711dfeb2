/*
 * Forwards static properties to one State object kept on the current world, so all callers in that
 * world see the same values. Most setters store the value as given; DataAssetsVersion also informs
 * the asset manager, and ApplyHealMinutes screens its input before it stores anything. The rank
 * methods stand apart from that state: they count over fixed threshold tables shared by all
 * worlds.
 */
using Sorvell.Engine.Core;

namespace Sorvell.Data.Settings;

/// <summary>
/// The tunables the server decides, with their built-in values until the initial settings replace them.
/// They live on the world, so each test has its own.
/// </summary>
public static class ServerConsts
{
    /// <summary>The platform link kind that requests send: the saved-game link of the local games service.</summary>
    public const int GamePlatformType = 2;

    /// <summary>
    /// The field initialisers are the built-in values. A new tunable needs a field here with its
    /// default and a forwarding property below.
    /// </summary>
    public sealed class State
    {
        public int DataAssetsVersion;
        public bool IsOfflineMode = true;
        public TimeSpan HealStInterval = TimeSpan.FromMinutes(5);
        public TimeSpan HealBpInterval = TimeSpan.FromMinutes(30);
        public int MaxBpCount = 5;
        public int RequireCardCountToBeSpecial = 6;
        public int MaxCardCount = 11;
        /// <summary>
        /// Both base addresses start equal but are set separately. Null is accepted and replaces
        /// the built-in host; the getters do not fall back to it.
        /// </summary>
        public string? WebResourceBaseURL = DefaultResourceBaseURL;
        public string? WebVoiceResourceBaseURL = DefaultResourceBaseURL;
        public string StRecoverNotificationMessage = "AP全回復のお知らせ";
        public string StRecoverNotificationTitle = "APが全快しました";
        public string BpRecoverNotificationMessage = "BP全回復のお知らせ";
        public string BpRecoverNotificationTitle = "BPが全快しました";
        public string PvpPtRecoverNotificationMessage = "PVPptが全快しました";
        public string PvpPtRecoverNotificationTitle = "PVPptが全快しました";
        /// <summary>
        /// Null until a version is set, which keeps "not told yet" apart from version 0.
        /// </summary>
        public long? AssetBundleVersion;
        public int QuestStaminaMax = 100;
        public int QuestTensionMax = 100;
        public int QuestCharacterScoreMax = 100;
        /// <summary>
        /// The default and the interval in use both start at 600 seconds, and setting one leaves
        /// the other alone.
        /// </summary>
        public TimeSpan ApplicationTimeoutIntervalDefault = TimeSpan.FromSeconds(600);
        public TimeSpan ApplicationTimeoutInterval = TimeSpan.FromSeconds(600);
    }

    /// <summary>The built-in resource host: the local asset host answers under it until the settings name another.</summary>
    public const string DefaultResourceBaseURL = "http://127.0.0.1/";

    /// <summary>
    /// Looked up at each access and not cached in a static field, so that a change of World.Current
    /// leads to the new world's values.
    /// </summary>
    static State S => World.Current.Service(() => new State());

    /// <summary>The version under which data assets are kept in the download cache; the asset manager is handed each new one.</summary>
    public static int DataAssetsVersion
    {
        get => S.DataAssetsVersion;
        set
        {
            // Set this through the property: writing the State field alone would leave the asset
            // manager on the previous version.
            S.DataAssetsVersion = value;
            Vantor.Assets.AssetManager.SharedInstance.DataAssetsVersion = value;
        }
    }

    public static bool IsOfflineMode { get => S.IsOfflineMode; set => S.IsOfflineMode = value; }
    public static TimeSpan HealStInterval { get => S.HealStInterval; set => S.HealStInterval = value; }
    public static TimeSpan HealBpInterval { get => S.HealBpInterval; set => S.HealBpInterval = value; }
    public static int MaxBpCount { get => S.MaxBpCount; set => S.MaxBpCount = value; }
    public static int RequireCardCountToBeSpecial { get => S.RequireCardCountToBeSpecial; set => S.RequireCardCountToBeSpecial = value; }
    public static int MaxCardCount { get => S.MaxCardCount; set => S.MaxCardCount = value; }
    public static string? WebResourceBaseURL { get => S.WebResourceBaseURL; set => S.WebResourceBaseURL = value; }
    public static string? WebVoiceResourceBaseURL { get => S.WebVoiceResourceBaseURL; set => S.WebVoiceResourceBaseURL = value; }
    public static string StRecoverNotificationMessage { get => S.StRecoverNotificationMessage; set => S.StRecoverNotificationMessage = value; }
    public static string StRecoverNotificationTitle { get => S.StRecoverNotificationTitle; set => S.StRecoverNotificationTitle = value; }
    public static string BpRecoverNotificationMessage { get => S.BpRecoverNotificationMessage; set => S.BpRecoverNotificationMessage = value; }
    public static string BpRecoverNotificationTitle { get => S.BpRecoverNotificationTitle; set => S.BpRecoverNotificationTitle = value; }
    public static string PvpPtRecoverNotificationMessage { get => S.PvpPtRecoverNotificationMessage; set => S.PvpPtRecoverNotificationMessage = value; }
    public static string PvpPtRecoverNotificationTitle { get => S.PvpPtRecoverNotificationTitle; set => S.PvpPtRecoverNotificationTitle = value; }
    public static long? AssetBundleVersion { get => S.AssetBundleVersion; set => S.AssetBundleVersion = value; }
    public static int QuestStaminaMax { get => S.QuestStaminaMax; set => S.QuestStaminaMax = value; }
    public static int QuestTensionMax { get => S.QuestTensionMax; set => S.QuestTensionMax = value; }
    public static int QuestCharacterScoreMax { get => S.QuestCharacterScoreMax; set => S.QuestCharacterScoreMax = value; }
    public static TimeSpan ApplicationTimeoutIntervalDefault { get => S.ApplicationTimeoutIntervalDefault; set => S.ApplicationTimeoutIntervalDefault = value; }
    public static TimeSpan ApplicationTimeoutInterval { get => S.ApplicationTimeoutInterval; set => S.ApplicationTimeoutInterval = value; }

    /// <summary>
    /// Takes heal intervals from the initial settings. A missing, zero or negative value keeps the previous
    /// interval: regeneration divides by it.
    /// </summary>
    public static void ApplyHealMinutes(double? minutesPerSt, double? minutesPerBp)
    {
        // Null and not-a-number fail the pattern too. The upper bound stays far below the minutes
        // a TimeSpan can hold, so FromMinutes cannot overflow. For example, 10 and null set the
        // first interval to ten minutes and leave the second as it was.
        if (minutesPerSt is > 0 and < 1e7)
            HealStInterval = TimeSpan.FromMinutes(minutesPerSt.Value);
        // Tested apart from the first value, so one unusable number does not block the other.
        if (minutesPerBp is > 0 and < 1e7)
            HealBpInterval = TimeSpan.FromMinutes(minutesPerBp.Value);
    }

    /// <summary>
    /// Rank counts the entries below a rate. The leading 0 lifts any positive rate to at least rank
    /// 1; the closing float.MaxValue is below no finite rate, so it adds to the length but not to
    /// the rank.
    /// </summary>
    static readonly float[] s_gutsThresholds = [0, 24, 49, 50, 75, 99, float.MaxValue];
    static readonly float[] s_tensionThresholds = [0, 49, 89, 99, float.MaxValue];

    public static IReadOnlyList<float> GutsThresholds => s_gutsThresholds;
    public static IReadOnlyList<float> TensionThresholds => s_tensionThresholds;
    /// <summary>
    /// The highest rank a finite rate reaches: 7 entries give 6, and a rate of 100 passes the six
    /// entries from 0 to 99.
    /// </summary>
    public static int GutsRankMax => s_gutsThresholds.Length - 1;
    public static int TensionRankMax => s_tensionThresholds.Length - 1;

    /// <summary>The number of thresholds strictly below the rate; not-a-number gives 0.</summary>
    public static int GetGutsRank(float gutsRate) => Rank(s_gutsThresholds, gutsRate);

    /// <summary>
    /// Counted as for guts: 49 gives 1, because a rate equal to a threshold has not passed it, 49.5
    /// gives 2 and 100 gives 4.
    /// </summary>
    public static int GetTensionRank(float tensionRate) => Rank(s_tensionThresholds, tensionRate);

    /// <summary>
    /// Scans the whole table, so the result does not depend on its order. A rate of 0 or less gives
    /// 0, as the lowest threshold is 0.
    /// </summary>
    static int Rank(float[] thresholds, float rate)
    {
        var rank = 0;
        foreach (var t in thresholds)
            if (t < rate)
                rank++;
        return rank;
    }
}
