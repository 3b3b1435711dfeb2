using Sorvell.Engine.Core;

namespace Sorvell.Data.Assets;

public enum BgmType
{
    None = 0,
    CharacterRoomEvening = 1,
    CharacterRoomMorning = 2,
    CharacterRoomNight = 3,
    MyPage1 = 4,
    MyPage2 = 5,
    QuestMain1 = 6,
    QuestMain2 = 7,
    StoryComical = 8,
    StoryNormal = 9,
    StorySerious = 10,
    Title = 11,
    MainTheme = 12,
    MissionAfterWin = 13,
    MissionAfterOngoing = 14,
    MissionAfterLose = 15,
    MissionBefore = 16,
    MissionRandom = 17,
    MissionLast = 18,
    GachaTheme = 19,
    MakingTime = 20,
}

/// <summary>
/// The names of every shared picture and sound: music by situation, sound effects by short name,
/// backgrounds by place and time of day, stills, and the character-model motion and expression files.
/// Screens ask here instead of composing codes. Values are asset codes for the asset manager.
/// </summary>
public sealed class AssetDictionary
{
    /// <summary>The built-in title music: the one track that needs no bundle.</summary>
    public const string TitleBgm = "sound/bgm/title";

    static readonly OrderedDictionary<BgmType, string> s_bundleBgms = new()
    {
        [BgmType.CharacterRoomEvening] = "sound/bgm/chararoom_evening.wav",
        [BgmType.CharacterRoomMorning] = "sound/bgm/chararoom_morning.wav",
        [BgmType.CharacterRoomNight] = "sound/bgm/chararoom_night.wav",
        [BgmType.MyPage1] = "sound/bgm/mypage-1.wav",
        [BgmType.MyPage2] = "sound/bgm/mypage-2.wav",
        [BgmType.QuestMain1] = "sound/bgm/quest_main-1.wav",
        [BgmType.QuestMain2] = "sound/bgm/quest_main-2.wav",
        [BgmType.StoryComical] = "sound/bgm/story_comical.wav",
        [BgmType.StoryNormal] = "sound/bgm/story_normal.wav",
        [BgmType.StorySerious] = "sound/bgm/story_serious.wav",
        [BgmType.MainTheme] = "sound/bgm/op_theme_60sec.wav",
        [BgmType.MissionAfterWin] = "sound/bgm/mission_after_win.wav",
        [BgmType.MissionAfterOngoing] = "sound/bgm/mission_after_ongoing.wav",
        [BgmType.MissionAfterLose] = "sound/bgm/mission_after_lose.wav",
        [BgmType.MissionBefore] = "sound/bgm/mission_before.wav",
        [BgmType.MissionRandom] = "sound/bgm/mission_random.wav",
        [BgmType.MissionLast] = "sound/bgm/mission_last.wav",
        [BgmType.GachaTheme] = "sound/bgm/gacha_theme.wav",
        [BgmType.MakingTime] = "sound/bgm/making_time.wav",
    };

    /// <summary>The short names of the bundled sound effects.</summary>
    public static readonly IReadOnlyList<string> SoundEffectNames =
    [
        "tap", "back", "ok", "alert", "empty", "confirm", "scroll", "quest_tap", "quest_item_get", "quest_friendship_tap",
        "mission_start", "mission_success", "mission_failure", "mission_chara_landing", "mission_chara_attack",
        "mission_skill_cutin", "mission_bonus_cutin", "mission_last_gene", "mission_random_gene", "mission_display_vanish",
        "event_mini_gene", "login_item_focus", "login_item_stamp", "level_up", "level_up_love", "level_up_card",
        "level_up_card-1", "level_up_card-2", "card_grow_up", "reverse_032", "story_release_main", "story_release_sub",
        "gacha_turn_over", "gacha_card_hr", "gacha_card_sr", "gacha_card_ur", "gacha_card_mr", "gacha_touch", "gacha_petal", "petal",
    ];

    /// <summary>The per-screen backgrounds.</summary>
    public static readonly IReadOnlyList<string> FunctionBackgroundNames =
        ["card_index", "item_index", "mixer_gacha_index", "purchase_index", "story_index", "achievement_index", "setting_index"];

    readonly OrderedDictionary<BgmType, string?> _bgms = [];

    public AssetDictionary() => Initialize();

    public static AssetDictionary SharedInstance => World.Current.Service(() => new AssetDictionary());

    /// <summary>Music by situation; null for none. Bundle music appears after <see cref="AddAssetBundles"/>.</summary>
    public IReadOnlyDictionary<BgmType, string?> Bgms => _bgms;

    /// <summary>Never set: the character-model layer makes its own template.</summary>
    public string? PuppetPrefab { get; set; }

    /// <summary>Forgets the bundle music: a new asset set-up begins.</summary>
    public void Initialize()
    {
        _bgms.Clear();
        _bgms[BgmType.None] = null;
        _bgms[BgmType.Title] = TitleBgm;
    }

    /// <summary>Adds the bundle music once the manifest is known.</summary>
    public void AddAssetBundles()
    {
        foreach (var (type, path) in s_bundleBgms)
            _bgms[type] = AssetCodes.Bundle(path);
    }

    public static string GetSoundEffect(string soundEffectName) => AssetCodes.Bundle("sound/se/" + soundEffectName + ".wav");

    /// <summary>A built-in sound effect ("switch", the archive's scroll sound).</summary>
    public static string GetLocalSoundEffect(string soundEffectName) => "sound/se/" + soundEffectName;

    /// <summary>The background of a place at a time of day; time range 2 of the place when that one is not in the bundles.</summary>
    public static string GetBackgroundImage(string? id, string? timeRange) => Background("image/background/default/", id, timeRange);

    public static string GetWideBackgroundImage(string? id, string? timeRange) => Background("image/background/mypage/", id, timeRange);

    static string Background(string folder, string? id, string? timeRange)
    {
        var exact = AssetCodes.Bundle(folder + id + "_" + timeRange + ".png");
        return AssetCodes.IsRegisteredBundle(exact) ? exact : AssetCodes.Bundle(folder + id + "_2.png");
    }

    public static string GetFunctionBackgroundImage(string functionName) => AssetCodes.Bundle("image/background/function/" + functionName + ".png");

    public static string GetStillImageAsset(string? id) => AssetCodes.WebResource("images/story/still/" + id + ".jpg");

    public static string CardExpPtNoFrameImage => AssetCodes.Bundle("image/card_exp_pt/no_frame/content/default.png");
    public static string CardExpPtFrameImage => AssetCodes.WebResource("images/card_exp_pt/frame/content/default.jpg");
    public static string CreditNoFrameImage => AssetCodes.Bundle("image/credit/no_frame/content/default.png");
    public static string CreditFrameImage => AssetCodes.WebResource("images/credit/frame/content/default.jpg");

    public static string GetPuppetMotionFilePath(string motionName) => AssetCodes.Bundle("puppet/motion/" + motionName + ".motion.bytes");

    public static string GetPuppetExpressionFilePath(string expressionName) => AssetCodes.Bundle("puppet/expression/" + expressionName + ".exp.json");
}
