/*
 * Checks the rules by which data records derive values from server JSON: labels, asset names, hit
 * points, deck power, member order and purchase results. Most tests build a record with Read,
 * which parses a JSON object and passes it to Entity.ConvertTo, then compare the derived
 * properties. Session steps and script commands go through their own factories,
 * Structure.CreateAll and Command.ParseScript, which treat unknown entries differently: the first
 * throws, the second skips them.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Scripts;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Tests.Records;

public class RecordRulesTests
{
    static T Read<T>(string json) where T : Entity, new() => Entity.ConvertTo<T>(JsonTree.ParseObject(json))!;

    [Fact]
    public void Stories_and_chapters_derive_their_labels_and_pictures()
    {
        using var _ = new TestWorld();
        // Set before the picture names are asked for, because the chapter and coin pictures start
        // with this base. The card frame below does not use it and ends in the bundle suffix
        // instead.
        ServerConsts.WebResourceBaseURL = "https://res.example/";
        var story = Read<Story>("""{"id":1,"title":"A","period_type_id":-3,"unlock_condition_text":"x//y"}""");
        // A negative period type is remapped on reading, here -3 to 15, while the positive 3
        // further down is kept as it is.
        Assert.Equal(15, story.PeriodTypeId);
        Assert.Equal("A  ", story.DisplayTitle);
        // The text is cut at every slash and empty pieces are kept, so a double slash gives a
        // blank line between x and y.
        Assert.Equal(["x", "", "y"], story.UnlockConditionTexts!);
        Assert.Equal(3, Read<Story>("""{"period_type_id":3}""").PeriodTypeId);
        Assert.NotSame(Read<Story>("""{"id":1}"""), Read<Story>("""{"id":1}"""));
        Assert.Equal("https://res.example/images/story/chapter/12.jpg", Chapter.GetDefaultImageAsset(12));
        Assert.Equal("https://res.example/images/credit/frame/content/default.jpg", Coin.GetFrameImageAsset());
        Assert.Equal("image/card/square/frame/content/evolved/normal/12.png" + AssetCodes.BundleSuffix, Card.GetSquareFrameImageAsset(12, true, false));
        Assert.Equal("[S]M", Read<Card>("""{"main_name":"M","sub_name":"S"}""").Name);
        // The id differs from the first card's, so a cache keyed by id could not answer with that
        // card.
        Assert.Equal("M", Read<Card>("""{"id":2,"main_name":"M","sub_name":""}""").Name);
    }

    [Fact]
    public void Enumeration_labels_cover_unknown_values()
    {
        Assert.Equal("", ((StoryType)5).ToName());
        Assert.Equal("3年生", YearType.Third.ToLabel());
        // Each enumeration has its own fallback for a value it does not name: OrderType and
        // RareType show the number, PassiveSkillType shows なし.
        Assert.Equal("3", ((OrderType)3).ToLabel());
        Assert.Equal(OrderType.Asc, OrderType.Asc.Next().Next());
        Assert.Equal("なし", ((PassiveSkillType)8).ToLabel());
        Assert.Equal("7", ((RareType)7).ToLabel());
        Assert.False(((GameStatus)(-1)).IsTutorial());
        Assert.True(GameStatus.tutorial.IsTutorial());
        Assert.Equal((BattleDeckPowerType)0, ((BattleDeckType)0).GetPowerType());
    }

    [Fact]
    public void Session_steps_keep_their_order_and_refuse_unknown_kinds()
    {
        using var _ = new TestWorld();
        var tree = JsonTree.ParseObject("""
            {"structures":[
              {"type":"Sorvell.Structures.Quests.BeforeSelectLocation","location_ids":[1],"character_location_map":{"3":"1"},"character_score_map":{}},
              null,
              {"type":"Sorvell.Structures.Quests.RunScript","statements":[{"command":"talk","text":"x"},5,{"command":"nope"}]},
              {"type":"Sorvell.Structures.Quests.AfterLastMission","mission":{"id":4,"hp":1000},"damage":250,"card_level_exp_map":{"3":"120"}}
            ]}
            """);
        // Four entries give three steps: the null is dropped without an error and the others keep
        // their order.
        var steps = Structure.CreateAll(tree["structures"]);
        Assert.Equal([typeof(BeforeSelectLocation), typeof(RunScript), typeof(AfterLastMission)], steps.Select(s => s.GetType()));
        Assert.Equal(1, ((BeforeSelectLocation)steps[0]).CharacterLocationMap[3]);
        // Of the three statements, the number 5 and the unknown command are skipped, which leaves
        // the talk.
        Assert.Single(((RunScript)steps[1]).Commands);
        var last = (AfterLastMission)steps[2];
        // The hit points left are the mission's 1000 less the damage of 250.
        Assert.Equal(750, last.CurrentHp);
        Assert.Equal(120, last.CardLevelExpMap[3]);

        // Refused are the base kind, a type that is no step, an entry without a type, a number in
        // place of a map, a step with no fields beyond its type, and a list where a map is due.
        // All of them give FormatException, whereas Entity.ConvertToList gives
        // InvalidCastException for a number among the maps.
        string[] refused =
        [
            """[{"type":"Sorvell.Structures.Quests.Structure"}]""",
            """[{"type":"System.Object"}]""",
            """[{"no_type":1}]""",
            """[7]""",
            """[{"type":"Sorvell.Structures.Quests.BeforeSelectAction"}]""",
            """[{"type":"Sorvell.Structures.Quests.BeforeMission","bp_boost_map":[1]}]""",
        ];
        foreach (var json in refused)
            Assert.Throws<FormatException>(() => Structure.CreateAll(JsonTree.Parse(json)));
    }

    [Fact]
    public void Script_entries_without_a_known_command_make_nothing()
    {
        using var _ = new TestWorld();
        var commands = Command.ParseScript("""[{"command":"quake"},{"command":"unknown"},{"text":"x"},{"command":"set_continuous_effect"}]""");
        Assert.IsType<Sorvell.Data.Scripts.Commands.Quake>(Assert.Single(commands));

        var positions = Command.ParseScript("""
            [{"command":"update_character","id":"left"},{"command":"update_character","id":"right","position":0.3},
             {"command":"update_character","id":"upper","active":false,"expression_position":{"x":10,"y":-5}}]
            """).Cast<Sorvell.Data.Scripts.Commands.UpdateCharacter>().ToList();
        // Without a position, the id decides: left gives 0 and upper gives 0.5. An explicit
        // position wins over the id, as the 0.3 for right shows.
        Assert.Equal([0f, 0.3f, 0.5f], positions.Select(c => c.Position));
        Assert.True(positions[0].State.Active);
        Assert.False(positions[2].State.Active);
        Assert.Equal(new System.Numerics.Vector2(10, -5), positions[2].State.ExpressionPosition);

        var talk = (Talk)Command.ParseScript("""[{"command":"talk","balloon":"Think","slide":"slideOut"}]""")[0];
        // "Think" ends up as the Default balloon rather than an error, while "slideOut" is
        // recognised as Out.
        Assert.Equal((Talk.BalloonType.Default, Talk.SlideAnimationType.Out), (talk.Balloon, talk.Slide));
    }

    [Fact]
    public void A_model_loads_once_for_every_caller()
    {
        using var _ = new TestWorld();
        Action? finish = null;
        var loads = 0;
        // The loader keeps the callback instead of calling it, so the load stays pending while a
        // second caller joins.
        PuppetAssetLoading.Current = (asset, done) => { loads++; finish = done; };
        var model = Character.CreateDefaultPuppetAsset("3", "akuryou", "idle", null);
        var calls = new List<string>();
        model.LoadAsync(() => calls.Add("first"));
        model.LoadAsync(() => calls.Add("second"));
        finish!();
        // The model is loaded by now, so this callback runs at once and the loader is not called
        // again.
        model.LoadAsync(() => calls.Add("late"));
        Assert.Equal(["first", "second", "late"], calls);
        Assert.Equal(1, loads);
        Assert.EndsWith("akuryou_pose.json" + AssetCodes.BundleSuffix, model.PoseName, StringComparison.Ordinal);
        Assert.DoesNotContain(model.HitAreas!, a => (string?)a["name"] is not ("arm" or "body" or "head"));
        Assert.Null(PuppetAsset.CreateMini("puppet/x/model.json", null).HitAreas);
    }

    [Fact]
    public void Mission_views_and_decks_compute_what_the_screens_show()
    {
        using var _ = new TestWorld();
        var raid = Read<ViewRaidMission>("""{"max_hp":1000,"user_raid_mission":{"user_damage_map":{"u1":300,"u2":800}}}""");
        // The damage adds up to 1100 against a maximum of 1000, and the result stops at 0 instead
        // of going to -100.
        Assert.Equal((0, true), (raid.Hp, raid.Attacked));
        Assert.Null(raid.RewardContents);
        var untouched = Read<ViewRaidMission>("""{"max_hp":1000}""");
        Assert.Equal((1000, false), (untouched.Hp, untouched.Attacked));

        var deck = Read<ViewDeck>("""
            {"synchronize_character_ids":[7,9,12],"view_cards":[
              {"offense_power":10,"card":{"id":1,"character_id":7}},null,
              {"offense_power":5,"card":{"id":2,"character_id":7}},{"offense_power":1,"card":{"id":3,"character_id":9}}]}
            """);
        // The sum is 10 + 5 + 1; the empty slot adds nothing.
        Assert.Equal(16, deck.GetPower(BattleDeckPowerType.Offense));
        Assert.Equal(0, deck.GetPower((BattleDeckPowerType)4));
        // Characters 7 and 9 are both in the deck and 12 is not. Character 7 has two cards but
        // counts once, so the answer is 2 and not 3.
        Assert.Equal(2, deck.SynchronizeCount);

        var card = Read<ViewCard>("""{"user_card":{"quest_skill_type_id":3,"rare_type_id":4,"ability_ids":[5,5,6]}}""");
        // The key is skill type times 100 plus rarity, 3 * 100 + 4, so type outranks rarity in a
        // single number.
        Assert.Equal(304, card.GetValue(ViewCard.CardSortType.解決スキル順));
        Assert.Equal(0, card.GetValue((ViewCard.CardSortType)10));
        // The card lists ability 5 twice and both entries count, so the total for the pair 5 and 9
        // is 2. With the pair 6 and 9 it is 1, which the set holding 0 refuses.
        Assert.True(card.Contained([5, 9], new HashSet<int> { 2 }));
        Assert.True(card.Contained(null, new HashSet<int>()));
        Assert.False(card.Contained([6, 9], new HashSet<int> { 0 }));
    }

    [Fact]
    public void Group_members_are_ordered_by_role_then_order_number()
    {
        using var _ = new TestWorld();
        var group = Read<ViewCharacterGroup>("""
            {"character_group":{"id":21},
             "members":[{"id":1,"character_id":1,"committee_id":21,"committee_order_num":3},
                        {"id":2,"character_id":2,"committee_id":21,"committee_order_num":1,"committee_role_name":"委員長"},
                        {"id":3,"character_id":3,"committee_id":21,"committee_order_num":2},
                        {"id":4,"character_id":99,"committee_id":21,"committee_order_num":0}],
             "characters":[{"id":1},{"id":2},{"id":3}]}
            """);
        // Member 2 leads because it has a role, then 3 and 1 follow by order numbers 2 and 3.
        // Character 99 is not among the characters, so it is missing from the role map although it
        // stays in Members.
        Assert.Equal([2, 3, 1], group.MemberRoleMap.Keys.Select(c => c.Id));
        Assert.Equal("委員長", group.MemberRoleMap.Values.First());
        Assert.Equal(4, group.Members.Count);
    }

    [Fact]
    public void Change_reports_keep_absent_lists_apart_from_empty_ones()
    {
        using var _ = new TestWorld();
        var report = Read<UserModification>("""
            {"card_diffs":[{"previous_amount":1,"new_amount":1},{"previous_amount":1,"new_amount":0,"previous_evolved":false,"new_evolved":true}],
             "user_level_exp_map":{"1":100,"2":"250"}}
            """);
        Assert.Null(report.BonusItemDiffs);
        Assert.Null(report.ClearAchievements);
        // The first diff changes neither amount nor evolution and is left out; the second goes
        // from not evolved to evolved.
        var changed = Assert.Single(report.GetCompositeDiffs());
        Assert.True(changed.EvolvedNow);
        Assert.Equal(250, report.LevelExpMap![2]);
        Assert.NotNull(Read<UserModification>("""{"bonus_item_diffs":[]}""").BonusItemDiffs);
    }

    [Fact]
    public void Receipts_read_only_what_names_a_product()
    {
        // The product id sits in a JSON text inside the JSON, so it takes two rounds of parsing to
        // reach it.
        var ok = """{"itemType":"inapp","originalJson":"{\"productId\":\"p1\"}","signature":"s"}""";
        Assert.Equal("p1", PurchaseReceipt.TryParseSucceedString(ok)!.ProductId);
        Assert.Null(PurchaseReceipt.TryParseSucceedString("""{"originalJson":"{}"}"""));
        Assert.Null(PurchaseReceipt.TryParseSucceedString("nope"));
        var canceled = PurchaseResult.Create(PurchaseResultType.FailedPurchase, """{"response":-1005}""");
        // Response -1005 counts as a cancel and not as an error. Unreadable text is an error even
        // when the result type says Succeeded.
        Assert.Equal((true, false), (canceled.IsCanceled, canceled.IsError));
        Assert.True(PurchaseResult.Create(PurchaseResultType.FailedPurchase, "garbage").IsError);
        Assert.True(PurchaseResult.Create(PurchaseResultType.Succeeded, "garbage").IsError);
    }
}
