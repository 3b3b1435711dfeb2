/*
 * Reads and writes the offline player's choices as text under "offline::" keys, with no copy held
 * in memory. Getters supply a default when a value is missing, without storing it; numbers pass
 * through Int and SetInt, which share one culture-free format.
 */
using System.Globalization;

namespace Sorvell.Data.Settings;

public static class Offlines
{
    /// <summary>The offline player's profile, kept in the plain settings store.</summary>
    public static class UserData
    {
        public const string DefaultName = "転校生";

        static ISettingsStore Store => SettingsStores.Current.Plain;

        /// <summary>The stored id, or a new one at every read when none is stored (the local user is made once per run).</summary>
        public static string UserId => Store.Get("offline::user_id") ?? Guid.NewGuid().ToString();

        public static int FavoriteCharacterId { get => Int("offline::fovarite_character_id", 1); set => SetInt("offline::fovarite_character_id", value); }

        /// <summary>
        /// Only null falls back to the default, so a stored empty name comes back empty.
        /// </summary>
        public static string Name { get => Store.Get("offline::name") ?? DefaultName; set => Store.Set("offline::name", value); }

        public static string StoryName { get => Store.Get("offline::story_name") ?? DefaultName; set => Store.Set("offline::story_name", value); }

        public static int BackgroundId { get => Int("offline::background", 1); set => SetInt("offline::background", value); }

        public static int GetDressId(int characterId) => Int("offline::dress_id_" + Dec(characterId), characterId);

        public static void SetDressId(int characterId, int dressId) => SetInt("offline::dress_id_" + Dec(characterId), dressId);

        /// <summary>
        /// Without a stored choice the mini dress is the character id plus 71: character 5 gives
        /// 76.
        /// </summary>
        public static int GetMiniDressId(int characterId) => Int("offline::mini_dress_id_" + Dec(characterId), characterId + 71);

        public static void SetMiniDressId(int characterId, int dressId) => SetInt("offline::mini_dress_id_" + Dec(characterId), dressId);

        static string Dec(int i) => i.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// TryParse fails on null, malformed text and numbers outside int alike, so each of these
        /// gives the fallback instead of an exception.
        /// </summary>
        static int Int(string key, int fallback) =>
            int.TryParse(Store.Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

        static void SetInt(string key, int value) => Store.Set(key, Dec(value));
    }
}
