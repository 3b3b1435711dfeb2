/*
 * Holds per-world settings behind static properties, and turns guts and tension rates into ranks.
 * Each property reads or writes a Values object obtained from the current world, so a caller must
 * be running with the intended world current. The threshold tables and the maximum ranks are
 * static and shared by the worlds instead. Both rank methods pass their table to Rank, which does
 * the counting.
 */
using Sorvell.Engine;

namespace Sorvell.Data;

/// <summary>
/// The tunables the server decides, with built-in values until the initial settings replace them, and the
/// offline flag that picks every request's route. One set per world.
/// </summary>
public static class ServerConsts
{
    /// <summary>The largest finite float: the open top of the rank thresholds.</summary>
    const float Top = float.MaxValue;

    /// <summary>
    /// The field initialisers are the built-in values: a new world starts from them, and a setter
    /// changes only that world's copy.
    /// </summary>
    sealed class Values
    {
        public int DataAssetsVersion;
        /// <summary>
        /// True from the start, so a world counts as offline until something sets this to false.
        /// </summary>
        public bool IsOfflineMode = true;
        public TimeSpan HealStInterval = TimeSpan.FromMinutes(5);
        public TimeSpan HealBpInterval = TimeSpan.FromMinutes(30);
        public int MaxBpCount = 5;
        public int RequireCardCountToBeSpecial = 6;
        public int MaxCardCount = 11;
        /// <summary>
        /// Both resource addresses start at the same host but are separate fields, so replacing one
        /// leaves the other on the default.
        /// </summary>
        public string? WebResourceBaseURL = DefaultResourceHost;
        public string? WebVoiceResourceBaseURL = DefaultResourceHost;
        public string StRecoverNotificationMessage = "AP全回復のお知らせ";
        public string StRecoverNotificationTitle = "APが全快しました";
        public string BpRecoverNotificationMessage = "BP全回復のお知らせ";
        public string BpRecoverNotificationTitle = "BPが全快しました";
        public string PvpPtRecoverNotificationMessage = "PVPptが全快しました";
        public string PvpPtRecoverNotificationTitle = "PVPptが全快しました";
        /// <summary>
        /// Null until a version is assigned, which keeps "not set yet" apart from a version of 0.
        /// </summary>
        public long? AssetBundleVersion;
        public int QuestStaminaMax = 100;
        public int QuestTensionMax = 100;
        public int QuestCharacterScoreMax = 100;
        /// <summary>
        /// The default and the interval in force both start at 600 seconds and are stored apart:
        /// changing one does not move the other.
        /// </summary>
        public TimeSpan ApplicationTimeoutIntervalDefault = TimeSpan.FromSeconds(600);
        public TimeSpan ApplicationTimeoutInterval = TimeSpan.FromSeconds(600);
    }

    /// <summary>The resource host until the initial settings name one; the local sandbox serves it.</summary>
    public const string DefaultResourceHost = "http://127.0.0.1/res/";

    /// <summary>
    /// Looks the world up again on every access and creates the Values on first use. Caching the
    /// result in a static field would tie the settings to whichever world asked first.
    /// </summary>
    static Values V => World.Current.Service(() => new Values());

    public static int DataAssetsVersion { get => V.DataAssetsVersion; set => V.DataAssetsVersion = value; }
    public static bool IsOfflineMode { get => V.IsOfflineMode; set => V.IsOfflineMode = value; }
    public static TimeSpan HealStInterval { get => V.HealStInterval; set => V.HealStInterval = value; }
    public static TimeSpan HealBpInterval { get => V.HealBpInterval; set => V.HealBpInterval = value; }
    public static int MaxBpCount { get => V.MaxBpCount; set => V.MaxBpCount = value; }
    public static int RequireCardCountToBeSpecial { get => V.RequireCardCountToBeSpecial; set => V.RequireCardCountToBeSpecial = value; }
    public static int MaxCardCount { get => V.MaxCardCount; set => V.MaxCardCount = value; }
    public static string? WebResourceBaseURL { get => V.WebResourceBaseURL; set => V.WebResourceBaseURL = value; }
    public static string? WebVoiceResourceBaseURL { get => V.WebVoiceResourceBaseURL; set => V.WebVoiceResourceBaseURL = value; }
    public static string StRecoverNotificationMessage { get => V.StRecoverNotificationMessage; set => V.StRecoverNotificationMessage = value; }
    public static string StRecoverNotificationTitle { get => V.StRecoverNotificationTitle; set => V.StRecoverNotificationTitle = value; }
    public static string BpRecoverNotificationMessage { get => V.BpRecoverNotificationMessage; set => V.BpRecoverNotificationMessage = value; }
    public static string BpRecoverNotificationTitle { get => V.BpRecoverNotificationTitle; set => V.BpRecoverNotificationTitle = value; }
    public static string PvpPtRecoverNotificationMessage { get => V.PvpPtRecoverNotificationMessage; set => V.PvpPtRecoverNotificationMessage = value; }
    public static string PvpPtRecoverNotificationTitle { get => V.PvpPtRecoverNotificationTitle; set => V.PvpPtRecoverNotificationTitle = value; }
    public static long? AssetBundleVersion { get => V.AssetBundleVersion; set => V.AssetBundleVersion = value; }
    public static int QuestStaminaMax { get => V.QuestStaminaMax; set => V.QuestStaminaMax = value; }
    public static int QuestTensionMax { get => V.QuestTensionMax; set => V.QuestTensionMax = value; }
    public static int QuestCharacterScoreMax { get => V.QuestCharacterScoreMax; set => V.QuestCharacterScoreMax = value; }
    public static TimeSpan ApplicationTimeoutIntervalDefault { get => V.ApplicationTimeoutIntervalDefault; set => V.ApplicationTimeoutIntervalDefault = value; }
    public static TimeSpan ApplicationTimeoutInterval { get => V.ApplicationTimeoutInterval; set => V.ApplicationTimeoutInterval = value; }

    /// <summary>Both 49 and 50 are thresholds: seven values.</summary>
    public static readonly IReadOnlyList<float> GutsThresholds = [0, 24, 49, 50, 75, 99, Top];
    /// <summary>
    /// The highest rank for a finite rate: seven thresholds give 6, because Top is never below such
    /// a rate. Static fields initialise in textual order, so the table has to be declared above
    /// this line.
    /// </summary>
    public static readonly int GutsRankMax = GutsThresholds.Count - 1;
    public static readonly IReadOnlyList<float> TensionThresholds = [0, 49, 89, 99, Top];
    /// <summary>
    /// Five thresholds give 4, reached by finite rates above 99. This too must follow its table.
    /// </summary>
    public static readonly int TensionRankMax = TensionThresholds.Count - 1;

    /// <summary>The number of thresholds strictly below the rate; a rate that is not a number gives 0.</summary>
    public static int GetGutsRank(float gutsRate) => Rank(GutsThresholds, gutsRate);

    /// <summary>
    /// Counts as GetGutsRank does but over the tension table: a rate of 89 has 0 and 49 below it
    /// and gives 2, while 89.5 gives 3.
    /// </summary>
    public static int GetTensionRank(float tensionRate) => Rank(TensionThresholds, tensionRate);

    /// <summary>
    /// The comparison is strict, so a rate equal to a threshold has not passed it. With the guts
    /// table, 49 gives 2 (0 and 24 are below), 50 gives 3 and 50.5 gives 4; a rate of 0 or less
    /// gives 0. Counting needs no sorted table, but the ranks rise in step with the list only while
    /// it is ascending.
    /// </summary>
    static int Rank(IReadOnlyList<float> thresholds, float rate) => float.IsNaN(rate) ? 0 : thresholds.Count(t => t < rate);
}
