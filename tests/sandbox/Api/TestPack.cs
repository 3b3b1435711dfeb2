/*
 * Writes a fixed set of game data under a directory, for tests that need a pack to read. Write is
 * the entry point: it builds the chapters and stories, calls WriteCards, which ends by calling
 * WriteRooms, then WriteGachas, and adds settings, a movie, model files and a help page. Tables go
 * through Asset, which stores each JSON object as a one-entry zip. CardRarities and FirstCardId
 * tie cards to gachas, and other links are plain ids repeated in several tables, so an id changed
 * in one place must be changed in the others.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// A small pack of data assets for the API: main chapters 1, 2, 3 (recommended: published last) and 5, a ticket
/// chapter 4, and nine stories. Chapter 1 holds stories 1 and 2; chapter 3 holds 4 and 5; chapter 4 the ticket stories 6 and 7;
/// story 9 is in no chapter; story 10, in chapter 4, takes a ticket only from 2099.
/// Character 1 has one model (its bundles' contents are plain text).
/// Cards 11 to 18 (characters 1 and 2, rarities N to MR), three abilities, two quest skills, and items: AP heal 101
/// (20 AP), BP heal 111 (1 BP), limit breaks 201 (N cards) and 207 (any card), retry 301, the creation event's material 401.
/// </summary>
public static class TestPack
{
    /// <summary>
    /// Prefix of the table paths, ending in a slash because the callers append the rest by plain
    /// concatenation.
    /// </summary>
    const string Tables = "www/data/Android/data-assets/scriptableobject/";

    /// <summary>
    /// Written unchanged as builtin/op.mp4, so a test can compare a served movie byte for byte.
    /// </summary>
    public static readonly byte[] MovieBytes = [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p'];

    public static void Write(string packDir)
    {
        var chapters = new JsonObject();
        // Files the chapter under its id as text; a second call with the same id would replace the
        // first. The one order value fills both "order_num" and "period_type_order_num", while the
        // published order is separate.
        void Chapter(int id, int type, int order, int published) => chapters[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject
        {
            ["id"] = id,
            ["name"] = "章" + id,
            ["order_num"] = order,
            ["period_type_order_num"] = order,
            ["published_order_num"] = published,
            ["story_type_id"] = type,
            ["created_at"] = "2026-04-01T00:00:00+09:00",
            ["updated_at"] = "2026-04-01T00:00:00+09:00",
        };
        Chapter(1, 1, 1, 1);
        Chapter(2, 1, 2, 2);
        // The two orders disagree on purpose of the data: third by "order_num", but 9 is the
        // highest published order, above chapter 5's 5.
        Chapter(3, 1, 3, 9);
        Chapter(4, 2, 4, 4);
        Chapter(5, 1, 5, 5);
        var stories = new JsonObject();
        // Returns the very node stored in the map, so a caller can still add fields to it. The
        // cast is needed because the assignment has the indexer's type, JsonNode.
        JsonObject Story(int id, int chapter, int order, int type, bool ticket, string title) => (JsonObject)(stories[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject
        {
            ["id"] = id,
            ["sub_title"] = "第" + order + "話",
            ["title"] = title,
            ["chapter_id"] = chapter,
            ["character_id"] = 1,
            ["writer_id"] = 2,
            ["order_num"] = order,
            ["type_id"] = type,
            ["period_type_id"] = 4,
            ["content_maps"] = new JsonArray(),
            ["usable_substory_ticket"] = ticket,
            ["unlock_message"] = "",
            ["unlock_condition_text"] = "",
            ["group_story_ids"] = new JsonArray(),
            ["unlock_next_story"] = true,
            ["release_version_id"] = 1,
            ["created_at"] = "2026-04-01T00:00:00+09:00",
            ["updated_at"] = "2026-04-01T00:00:00+09:00",
        });
        Story(1, 1, 1, 1, false, "坂の上");
        Story(2, 1, 2, 1, false, "坂の下");
        Story(3, 2, 1, 1, false, "海の坂");
        Story(4, 3, 1, 1, false, "屋上");
        Story(5, 3, 2, 1, false, "屋上の坂");
        Story(6, 4, 1, 2, true, "放課後");
        Story(7, 4, 2, 2, true, "放課後の坂");
        Story(8, 5, 1, 1, false, "坂の果て");
        // Chapter 0 is not among the chapters above, which is what leaves this story outside them.
        Story(9, 0, 1, 4, false, "番外編");
        // The extra field lands in the stored story because Story returns that node; it has to be
        // set before the table is written below.
        Story(10, 4, 3, 2, true, "来年の放課後")["usable_substory_ticket_began_at"] = "2099-04-01T00:00:00+09:00";
        Asset(packDir, Tables + "stories/story_list_all.asset", new JsonObject { ["dictonary"] = stories });
        Asset(packDir, Tables + "stories/chapter_list.asset", new JsonObject { ["dictonary"] = chapters });
        Asset(packDir, Tables + "characters/character_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject { ["1"] = new JsonObject { ["id"] = 1, ["name"] = "汐路 みのは", ["year_type_id"] = 2, ["order_num"] = 1 } },
        });
        // Tag 1 leads to chapters 3 and 5. Story titles in chapter 3 contain 屋上 themselves, but
        // chapter 5's only story does not, so for that word the tag is chapter 5's only link.
        Asset(packDir, Tables + "stories/chaptar_tag_list.asset", new JsonObject
        {
            ["tags"] = new JsonObject { ["1"] = new JsonObject { ["id"] = 1, ["name"] = "屋上の鐘" } },
            ["tagChaptersIdsMap"] = new JsonObject { ["1"] = new JsonArray(3, 5) },
        });
        WriteCards(packDir);
        WriteGachas(packDir);
        // One script for each story id above, so a new story needs the bound raised. "script" is
        // itself JSON held as text, which a reader has to parse a second time.
        for (var id = 1; id <= 10; id++)
            Asset(packDir, Tables + "stories/story_script/" + id + ".asset", new JsonObject { ["script"] = "[{\"command\": \"talk\", \"text\": \"第" + id + "話\"}]", ["writerId"] = 2 });
        // The minimum versions differ by store: TestClient's default version, 1.0.0, just meets
        // the Android one and falls below the Amazon one, 1.1.0.
        Asset(packDir, "www/data/Android/data-assets/json/settings/game_settings.json", new JsonObject
        {
            ["asset_bundle_base_url"] = "/bundles",
            ["web_resource_base_url"] = "/res/",
            ["web_voice_resource_base_url"] = "/",
            ["asset_bundle_version"] = 42,
            ["data_asset_version"] = 7,
            ["min_client_version_android"] = "1.0.0",
            ["min_client_version_amazon"] = "1.1.0",
        });
        Directory.CreateDirectory(Path.Combine(packDir, "builtin"));
        File.WriteAllBytes(Path.Combine(packDir, "builtin/op.mp4"), MovieBytes);
        // One character model: settings, rig, and a picture without a density; beside them a file that is no bundle.
        var model = Path.Combine(packDir, "www/bundles/android/puppet/character/1/default");
        Directory.CreateDirectory(model);
        // The three bundle names end in ".respack_" and 32 characters, with a different letter for
        // each file; notes.txt has no such ending.
        File.WriteAllText(Path.Combine(model, "model.json.respack_" + new string('a', 32)), "settings");
        File.WriteAllText(Path.Combine(model, "model.rig.bytes.respack_" + new string('b', 32)), "rig");
        File.WriteAllText(Path.Combine(model, "texture_00.png.respack_" + new string('c', 32)), "picture");
        File.WriteAllText(Path.Combine(model, "notes.txt"), "not a bundle");
        var page = Path.Combine(packDir, "www/api/web_browser/helps/terms");
        // "terms" is the page file itself, without an extension, so only its parent directory is
        // created.
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        File.WriteAllText(page, "<p>規約</p>");
    }

    /// <summary>The rarity of each test card, by id.</summary>
    public static readonly int[] CardRarities = [1, 1, 2, 3, 4, 5, 6, 1];

    /// <summary>
    /// A card's id is this plus its index in CardRarities: index 3 is card 14, of rarity 3.
    /// WriteGachas names card 14 directly, so moving the start or reordering the rarities changes
    /// what that number means.
    /// </summary>
    public static int FirstCardId => 11;

    static void WriteCards(string packDir)
    {
        var cards = new JsonObject();
        for (var i = 0; i < CardRarities.Length; i++)
        {
            var id = FirstCardId + i;
            // The fields vary by remainders of the index, so neighbouring cards differ. Card 14
            // has i = 3: character 2, year type 1, attack 130, 530 and 930, defence 140, 460 and
            // 760, quest skill 2, abilities 1 and 2. The two abilities of a card are always
            // different, being neighbours in a cycle of three. Only card 11 belongs to a chapter.
            cards[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["id"] = id,
                ["main_name"] = "カード" + id,
                ["sub_name"] = i % 2 == 0 ? "" : "放課後",
                ["character_id"] = 1 + i % 2,
                ["rare_type_id"] = CardRarities[i],
                ["year_type_id"] = 1 + i % 3,
                ["order_num"] = i,
                ["at_init_level"] = 100 + 10 * i,
                ["at_max1_level"] = 500 + 10 * i,
                ["at_max2_level"] = 900 + 10 * i,
                ["df_init_level"] = 80 + 20 * i,
                ["df_max1_level"] = 400 + 20 * i,
                ["df_max2_level"] = 700 + 20 * i,
                ["skill_id"] = 1,
                ["skill_name"] = "ひらめき",
                ["chapter_id"] = i == 0 ? 1 : 0,
                ["comments_map"] = new JsonObject { ["default"] = "よろしくね", ["evolved"] = "見ててね", ["usage_pt_max"] = "ありがとう" },
                ["quest_skill_id"] = 1 + i % 2,
                ["ability_ids"] = new JsonArray(1 + i % 3, 1 + (i + 1) % 3),
                ["voices"] = new JsonArray("はじめまして", "才能開花だよ", "とっておき"),
            };
        }
        Asset(packDir, Tables + "cards/card_list.asset", new JsonObject { ["dictonary"] = cards });
        // Ids 1 to 3 are exactly those the ability formula for cards can give, so no card points
        // to a missing ability.
        Asset(packDir, Tables + "cards/card_ability_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject
            {
                ["1"] = new JsonObject { ["id"] = 1, ["name"] = "星" },
                ["2"] = new JsonObject { ["id"] = 2, ["name"] = "海" },
                ["3"] = new JsonObject { ["id"] = 3, ["name"] = "花" },
            },
        });
        // The single skill that all the cards share through "skill_id" 1.
        Asset(packDir, Tables + "cards/skill_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject { ["1"] = new JsonObject { ["id"] = 1, ["description"] = "体力が上がる", ["happen_rate"] = 30 } },
        });
        // Ids 1 and 2 match the cards' alternating "quest_skill_id": even indexes take 1, odd ones
        // 2.
        Asset(packDir, Tables + "cards/quest_skill_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject
            {
                ["1"] = new JsonObject { ["id"] = 1, ["type"] = "QuestSkill::TensionInitialAndIncrementUp", ["name"] = "テンションアップ", ["description"] = "テンションが上がる" },
                ["2"] = new JsonObject { ["id"] = 2, ["type"] = "QuestSkill::LovePtIncrementUp", ["name"] = "好感度アップ", ["description"] = "好感度が上がる" },
            },
        });
        // The effect becomes a child of the new item, and a JsonNode can have only one parent, so
        // each call needs an effect object of its own.
        JsonObject Item(int id, string type, string name, JsonObject effect) => new()
        {
            ["id"] = id,
            ["type"] = type,
            ["name"] = name,
            ["description"] = name + "の説明",
            ["order_num"] = id,
            ["effect_map"] = effect,
            ["enable"] = true,
        };
        // Other tables refer to these ids: the daily gacha's count bonus gives item 201, and the
        // rooms list 501 and 502 as gifts. The key must repeat the id passed to Item, since
        // nothing derives one from the other.
        Asset(packDir, Tables + "items/item_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject
            {
                ["101"] = Item(101, "heal_st", "APキャンディ", new JsonObject { ["amount"] = 20 }),
                ["111"] = Item(111, "heal_bp", "BPキャンディ", new JsonObject { ["amount"] = 1 }),
                ["201"] = Item(201, "card_limit_break", "Nのしおり", new JsonObject { ["rare_type_id"] = 1 }),
                ["207"] = Item(207, "card_limit_break", "虹のしおり", new JsonObject { ["rare_type_id"] = 0 }),
                ["301"] = Item(301, "retry_mission", "リトライチケット", new JsonObject()),
                ["401"] = Item(401, "event_material", "さくら貝", new JsonObject()),
                ["501"] = Item(501, "present", "クッキー", new JsonObject { ["value"] = 30 }),
                ["502"] = Item(502, "present", "ただの石", new JsonObject { ["value"] = 0 }),
            },
        });
        WriteRooms(packDir);
    }

    /// <summary>
    /// The rooms: dresses 101 (uniform) and 102 (casual, at love level 2) and mini dress 111 for character 1, backgrounds
    /// 1 and 2 (locked), voices 101 and 102 (at love level 2), gifts 501 (30 points) and 502 (no points, so no gift),
    /// a greeting every 4 hours, relation types 1 to 3 by school year.
    /// </summary>
    static void WriteRooms(string packDir)
    {
        // Dresses and voices carry a number, not a full id: for character 1, numbers 1, 2 and 11
        // are the dresses 101, 102 and 111. Malformed text would throw here, before the table is
        // written.
        var rooms = JsonNode.Parse("""
            {
              "relation_types": [{"id": 1, "name": "先輩", "year_type_id": 3}, {"id": 2, "name": "同級生", "year_type_id": 2}, {"id": 3, "name": "後輩", "year_type_id": 1}],
              "greet_cooldown_hours": 4,
              "backgrounds": [
                {"id": 1, "display_name": "教室", "background_id": "classroom", "time_range": "2", "locked": false},
                {"id": 2, "display_name": "屋上", "background_id": "rooftop", "time_range": "3", "locked": true, "unlock_condition_text": "いつか"}
              ],
              "dresses": [
                {"number": 1, "display_name": "制服", "group_type_id": 0, "dress_type": "default", "love_level": 0},
                {"number": 2, "display_name": "私服", "group_type_id": 0, "dress_type": "casual", "love_level": 2},
                {"number": 11, "display_name": "ミニ制服", "group_type_id": 1, "dress_type": "mini", "love_level": 0}
              ],
              "mini_motions": ["mini_character/idling_01"],
              "voices": [{"number": 1, "love_level": 0, "motion": "wave"}, {"number": 2, "love_level": 2, "motion": "shy"}],
              "gifts": [501, 502],
              "characters": [
                {"character_id": 1, "greet": "おはよう", "again": "さっきも会ったよ", "touch": {"head": "頭", "arm": "腕", "body": "体"},
                 "conversation": ["一", "二"], "gift": ["ありがとう", "たくさんありがとう"], "dress": {"casual": "私服だよ"}, "voices": ["声1", "声2"]}
              ]
            }
            """)!.AsObject();
        Asset(packDir, Tables + "character_rooms/room_master.asset", rooms);
    }

    /// <summary>
    /// Gachas: credit gacha 1 (50 a draw, 450 for ten, ten holding an SR or rarer), film gacha 2 (one film a draw),
    /// the tutorial gacha 9 (ten for nothing, holding card 14 at one below its cap), gacha 4, which has ended, and the
    /// daily gacha 5 (one at a time, and once a day as the daily pack, whose fifth of the month brings an Nのしおり).
    /// All but the film gacha draw cards 11 to 18 by weight; the film gacha draws N and R cards only.
    /// </summary>
    static void WriteGachas(string packDir)
    {
        // Builds a map from card id to weight for the rarities that pass the test. The weight is
        // 10 * (7 - rarity), so rarity 1 weighs 60 and rarity 6 weighs 10; all eight cards add up
        // to 330. A rarity of 7 would weigh nothing, and a higher one would go negative.
        JsonObject Rates(Func<int, bool> take)
        {
            var map = new JsonObject();
            for (var i = 0; i < CardRarities.Length; i++)
                if (take(CardRarities[i]))
                    map[(FirstCardId + i).ToString(CultureInfo.InvariantCulture)] = 10 * (7 - CardRarities[i]);
            return map;
        }
        // Common form of a gacha, which the special ones below alter by key. Rates runs anew for
        // each call because a JsonNode cannot sit under two parents. Without an end date
        // "ended_at" is still written, as null.
        JsonObject Gacha(int id, int costType, int cost, int total, string? ended = null) => new()
        {
            ["id"] = id,
            ["name"] = "ガチャ" + id,
            ["tab_name"] = "ガチャ/" + id,
            ["description"] = "ガチャ" + id + "の説明",
            ["order_num"] = id,
            ["enable"] = true,
            ["began_at"] = "2026-01-01T00:00:00+09:00",
            ["ended_at"] = ended,
            ["max_multi_executable_count_by_cost"] = 10,
            ["cost_type_id"] = costType,
            ["cost"] = cost,
            ["total_cost_if_max_count_executing"] = total,
            ["first_sr_fixation_when_max_count"] = true,
            ["card_id_rate_map"] = Rates(_ => true),
            ["image_asset_code"] = "gacha" + id,
        };
        // The ordinary cost is 0, the price being in "film_cost". The replaced rate map keeps
        // rarities 1 and 2: cards 11, 12, 13 and 18, weighing 60, 60, 50 and 60, 230 in all.
        var film = Gacha(2, 1, 0, 0);
        film["film_only"] = true;
        film["film_cost"] = 1;
        film["first_sr_fixation_when_max_count"] = false;
        film["card_id_rate_map"] = Rates(r => r <= 2);
        // The count limit of 10 is lowered to 1, so the total price for a full run stays 0. The
        // bonus item 201 has to exist in the item table.
        var daily = Gacha(5, 1, 50, 0);
        daily["max_multi_executable_count_by_cost"] = 1;
        daily["daily_package"] = 101;
        daily["daily_description"] = "毎日1回";
        daily["count_bonus"] = new JsonObject { ["count"] = 5, ["item_id"] = 201, ["amount"] = 1 };
        var tutorial = Gacha(9, 2, 0, 0);
        // Card 14 has rarity 3 and is also in the common rate map, with a weight of 40.
        tutorial["tutorial_card_id"] = 14;
        // Each key must match the id given to Gacha; for the three altered ones that id is set
        // further up.
        Asset(packDir, Tables + "gachas/gacha_list.asset", new JsonObject
        {
            ["dictonary"] = new JsonObject
            {
                ["1"] = Gacha(1, 1, 50, 450),
                ["2"] = film,
                ["4"] = Gacha(4, 1, 50, 450, "2026-02-01T00:00:00+09:00"),
                ["5"] = daily,
                ["9"] = tutorial,
            },
        });
    }

    /// <summary>
    /// Stores the content as a zip at the path plus ".respack", with one entry named after the last
    /// part of the path: "stories/chapter_list.asset" becomes the file chapter_list.asset.respack
    /// holding chapter_list.asset. Missing directories are created.
    /// </summary>
    static void Asset(string packDir, string path, JsonObject content)
    {
        var file = Path.Combine(packDir, path + ".respack");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // File.Create empties an existing file, so a second run replaces the pack's assets. The
        // order of the two declarations matters: they are disposed in reverse, closing the entry
        // before the archive writes its directory and closes the file.
        using var zip = new ZipArchive(File.Create(file), ZipArchiveMode.Create);
        using var entry = zip.CreateEntry(Path.GetFileName(path)).Open();
        entry.Write(Encoding.UTF8.GetBytes(content.ToJsonString()));
    }
}
