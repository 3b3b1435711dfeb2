/*
 * Tests how PuppetAsset shares one load among its callers, which bundle names and start values it
 * derives, and how its HitAreas reach ModelSettingJson. The load test puts a delegate into
 * PuppetAssetLoading.Current that only stores each completion, so the test itself decides when a
 * load ends. The other two tests load nothing: they read properties straight after creation or
 * parse a settings text held in the test.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Scripts;

namespace Sorvell.Data.Tests.Scripts;

/// <summary>A model description: loaded once for all who wait, its pose and physics, and whose hit areas it reports.</summary>
public sealed class PuppetAssetTests
{
    [Fact]
    public void Everyone_waiting_is_called_once_in_order_when_the_one_load_ends_and_later_callers_at_once()
    {
        using var _ = new TestWorld();
        var loads = new List<Action>();
        PuppetAssetLoading.Current = (_, done) => loads.Add(done);
        var asset = PuppetAsset.CreateDefault("puppet/character/1/default/model.json", "idle", "smile");
        var calls = new List<string>();
        asset.LoadAsync(() => calls.Add("first"));
        asset.LoadAsync(() => calls.Add("second"));
        Assert.Single(loads);
        Assert.Empty(calls);
        // Ends the load by hand. Both waiting callbacks must run now, in the order they were
        // added.
        loads[0]();
        Assert.Equal(["first", "second"], calls);
        asset.LoadAsync(() => calls.Add("late"));
        Assert.Equal(["first", "second", "late"], calls);
        Assert.Single(loads);

        var stopped = PuppetAsset.CreateMini("puppet/character/1/mini/model.json", null);
        stopped.LoadAsync(() => calls.Add("stopped"));
        stopped.StopLoading();
        // The completion arrives after StopLoading, so the callback that was waiting must not run
        // and the asset must not count as loaded.
        loads[1]();
        stopped.LoadAsync(() => calls.Add("after the stop"));
        Assert.Equal(["first", "second", "late"], calls);
        Assert.False(stopped.IsLoaded);
    }

    [Theory]
    [InlineData("puppet/character/akuryou/default/model.json", "puppet/pose/akuryou_pose.json")]
    [InlineData("puppet/character/1/default/model.json", "puppet/pose/default_pose.json")]
    public void A_full_size_model_takes_the_default_physics_and_its_rigs_pose(string code, string pose)
    {
        var asset = PuppetAsset.CreateDefault(code, "idle", "smile");
        Assert.Equal((AssetCodes.Bundle("puppet/physics/default_physics.json"), AssetCodes.Bundle(pose)), (asset.PhysicsName, asset.PoseName));
        Assert.Equal(("idle", ""), (asset.InitialMotionName, asset.InitialExpressionName));
        // The third path segment names the rig: "puppet/character/akuryou/default/model.json"
        // gives "akuryou" and so "puppet/character/akuryou/default/".
        Assert.Equal("puppet/character/" + code.Split('/')[2] + "/default/", asset.HomeDirectory);
    }

    [Fact]
    public void A_full_size_model_reports_the_rigs_hit_areas_whatever_its_file_says_and_a_small_one_its_files()
    {
        const string settings = """{ "model": "model.rig", "hit_areas": [ { "id": "D_REF.HEAD", "name": "face" } ] }""";
        var full = new ModelSettingJson(settings) { OverrideHitAreas = PuppetAsset.CreateDefault("puppet/a/model.json", null, null).HitAreas };
        // Both objects parse the same text with one area; for the mini asset that area must still
        // show through the override.
        var mini = new ModelSettingJson(settings) { OverrideHitAreas = PuppetAsset.CreateMini("puppet/a/model.json", null).HitAreas };
        Assert.Equal(6, full.GetHitAreasNum());
        Assert.Equal(["arm", "arm", "arm", "arm", "body", "head"], Enumerable.Range(0, 6).Select(full.GetHitAreaName));
        Assert.Equal((1, "D_REF.HEAD", "face"), (mini.GetHitAreasNum(), mini.GetHitAreaID(0), mini.GetHitAreaName(0)));
        Assert.Equal(0, new ModelSettingJson("{}").GetHitAreasNum());
    }
}
