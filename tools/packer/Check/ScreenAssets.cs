/*
 * Lists asset codes in the forms PackIndex.Resolves understands, each paired with a label saying
 * where it is used. All builds them lazily from the two name tables, fixed codes and numbered
 * series, and checks nothing itself. A screen that starts naming another asset directly needs its
 * code added here, or a check over this list will not cover it.
 */
namespace Sorvell.Packer.Check;

/// <summary>The asset codes that the screens built so far name on their own, not through a script or a table.</summary>
public static class ScreenAssets
{
    /// <summary>
    /// Bare names; All adds the folder and ending, so "mypage-1" becomes
    /// "sound/bgm/mypage-1.wav.respack". A name written here with its extension would get a second
    /// one.
    /// </summary>
    public static readonly string[] Music =
    [
        "chararoom_evening", "chararoom_morning", "chararoom_night", "mypage-1", "mypage-2", "quest_main-1", "quest_main-2",
        "story_comical", "story_normal", "story_serious", "op_theme_60sec", "mission_after_win", "mission_after_ongoing",
        "mission_after_lose", "mission_before", "mission_random", "mission_last", "gacha_theme", "making_time",
    ];

    /// <summary>
    /// Bare names like those in Music, but expanded under "sound/se/".
    /// </summary>
    public static readonly string[] Effects =
    [
        "tap", "back", "ok", "alert", "empty", "confirm", "scroll", "quest_tap", "quest_item_get", "quest_friendship_tap",
        "mission_start", "mission_success", "mission_failure", "mission_chara_landing", "mission_chara_attack",
        "mission_skill_cutin", "mission_bonus_cutin", "mission_last_gene", "mission_random_gene", "mission_display_vanish",
        "event_mini_gene", "login_item_focus", "login_item_stamp", "level_up", "level_up_love", "level_up_card",
        "level_up_card-1", "level_up_card-2", "card_grow_up", "reverse_032", "story_release_main", "story_release_sub",
        "gacha_turn_over", "gacha_card_hr", "gacha_card_sr", "gacha_card_ur", "gacha_card_mr", "gacha_touch", "gacha_petal", "petal",
    ];

    /// <summary>Every code, with where it is named for the error message.</summary>
    public static IEnumerable<(string Code, string Where)> All()
    {
        foreach (var m in Music)
            yield return ($"sound/bgm/{m}.wav.respack", "music table");
        // Kept out of Music because it is a built-in resource: the code has no extension and no
        // bundle ending, and matches the extensionless path that PackIndex stores.
        yield return ("sound/bgm/title", "music table (built in)");
        foreach (var e in Effects)
            yield return ($"sound/se/{e}.wav.respack", "sound effects");
        // Built in as well, so it is written out here instead of joining Effects.
        yield return ("sound/se/switch", "story archive (built in)");
        yield return ("colorpack.json.respack", "colour-pack table");
        foreach (var f in new[] { "card_index", "item_index", "mixer_gacha_index", "purchase_index", "story_index", "achievement_index", "gacha_index", "gacha_result_index", "exchange_index" })
            yield return ($"image/background/function/{f}.png.respack", "per-screen backgrounds");
        // After "res:" the path must keep its extension, since web resources are indexed by their
        // full file name.
        yield return ("res:images/story/frame/content/default.jpg", "story placeholder");
        yield return ("images/title/key_visual", "title");
        yield return ("images/title/logo", "title");
        yield return ("images/ui/icons", "skin");
        // A built-in code may also carry its extension, because PackIndex stores both the full
        // name and the stripped one.
        yield return ("op.mp4", "title: opening movie");
        yield return ("sprite_anim/story_opening_animation.respack", "story title card");
        yield return ("sprite_anim/story_emotion_animation.respack", "story emotion marks");
        yield return ("sprite_anim/common.respack", "tap effect");
        yield return ("sorvell_animation/storywaitingclick.respack", "story: waiting for a tap");
        // Built-in lookup is case-sensitive, so the capitals must match the file's path exactly.
        yield return ("Animations/Prefabs/Loading1", "loading overlay (full screen)");
        yield return ("Animations/Prefabs/Loading2", "loading overlay");
        yield return ("sprite_anim/card_evolution_animation.respack", "card evolution");
        yield return ("sprite_anim/card_level_up_animation.respack", "card level-up");
        yield return ("sprite_anim/gacha_animation.respack", "gacha draw");
        foreach (var code in new[] { "premium", "pickup_seaside", "film", "start_dash" })
            yield return ($"image/gacha/thumbnail/{code}.png.respack", "gacha pictures");
        yield return ("sorvell_animation/compositelevelup.respack", "card change list: level-up badge");
        // Both ends count: pages 1 to 4 give four codes, and a missing page shows up as its own
        // unresolved code.
        for (var page = 1; page <= 4; page++)
            yield return ($"res:images/tutorial/deck/{page}.jpg", "deck rule pages");
        // The credit picture is named twice under one label, here as a web resource and next as a
        // bundle; the two are looked up in different sets, so one does not stand in for the other.
        yield return ("res:images/credit/frame/content/default.jpg", "premium credit picture");
        yield return ("image/item/no_frame/content/credit.png.respack", "premium credit picture");
        for (var power = 1; power <= 3; power++)
            yield return ($"image/icon/power/{power}.png.respack", "power icons");
        for (var kind = 1; kind <= 7; kind++)
            yield return ($"image/icon/quest_skill/{kind}.png.respack", "quest-skill icons");
        for (var step = 1; step <= 3; step++)
            yield return ($"image/icon/advantage/{step}.png.respack", "advantage icons");
        // Thirteen codes: the digits 0 to 9, then the three signs by name.
        foreach (var digit in Enumerable.Range(0, 10).Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)).Concat(["plus", "minus", "slash"]))
            yield return ($"image/icon/digits/{digit}.png.respack", "digits");
        // "web:" codes are looked up among the voice files, with the prefix removed. Numbers run
        // from 1 to 70 without gaps, so each needs its own title voice.
        for (var n = 1; n <= 70; n++)
            yield return ($"web:voice/character/{n}/appli_title-1.wav", "title voice");
    }
}
