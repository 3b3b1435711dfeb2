using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;

namespace Sorvell.Protocol.Tests;

public sealed class ResponseTests
{
    static OrderedDictionary<string, object?> Map(params (string Key, object? Value)[] pairs)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in pairs)
            map.Add(key, value);
        return map;
    }

    static T Read<T>(OrderedDictionary<string, object?>? body, int? status = 200) where T : ServerResponse, new()
    {
        var response = new T();
        response.Initialize(body, status);
        return response;
    }

    [Fact]
    public void A_maintenance_answer_keeps_its_notice_and_skips_the_endpoint_keys()
    {
        using var w = new ProtocolWorld();

        var response = Read<GetTwitterScreenNameResponse>(Map(("app_status_code", 1000L), ("maintenance", Map(("message", "工事中"))),
            ("twitter_screen_name", "x")));

        Assert.Equal(AppStatus.Code.Maintenance, response.AppStatusCode);
        Assert.Equal("工事中", response.Maintenance!.Message);
        Assert.Null(response.TwitterScreenName);
    }

    [Fact]
    public void Screen_parameters_are_read_only_with_a_screen_name()
    {
        using var w = new ProtocolWorld();

        var without = Read<EmptyResponse>(Map(("app_controller_params", Map(("a", 1L)))));
        var with = Read<EmptyResponse>(Map(("app_status_code", 2000L), ("app_controller_name", "Sorvell.HomeController"), ("app_controller_params", Map(("a", 1L)))));

        Assert.Null(without.AppControllerParams);
        Assert.Null(without.AppControllerName);
        Assert.Equal(1L, with.AppControllerParams!["a"]);
    }

    [Fact]
    public void Credit_and_max_ap_are_stored_before_the_new_player_is_announced()
    {
        using var w = new ProtocolWorld();

        Read<EmptyResponse>(Map(("user", Map(("id", "u1"))), ("user_credit", 30L), ("user_max_st", "120")));

        Assert.Equal(["user u1 with credit 30 and max st 120"], w.Events);
    }

    [Fact]
    public void Credit_without_a_player_is_ignored_and_a_null_player_still_carries_credit()
    {
        using var w = new ProtocolWorld();

        Read<EmptyResponse>(Map(("user_credit", 30L)));
        Assert.Equal(0, UserService.SharedInstance.Credit);
        Read<EmptyResponse>(Map(("user", null), ("user_credit", 5L)));

        Assert.Equal(5, UserService.SharedInstance.Credit);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void No_body_is_an_unknown_error_with_500_unless_a_status_came()
    {
        using var w = new ProtocolWorld();

        var none = Read<EmptyResponse>(null, null);
        var timedOut = Read<EmptyResponse>(null, 408);

        Assert.Equal((AppStatus.Code.UnknownError, 500), (none.AppStatusCode, none.HttpStatusCode));
        Assert.Equal(408, timedOut.HttpStatusCode);
    }

    [Fact]
    public void A_value_that_cannot_be_read_fails_the_answer_but_keeps_the_http_status()
    {
        using var w = new ProtocolWorld();

        var response = Read<Settings.IndexResponse>(Map(("max_nickname_length", "many")));

        Assert.Equal(AppStatus.Code.UnknownError, response.AppStatusCode);
        Assert.Equal(200, response.HttpStatusCode);
    }

    [Theory]
    [InlineData(20L, 21L, true)]
    [InlineData(21L, 21L, false)]
    [InlineData(null, 21L, false)]
    public void Outdated_assets_are_told_by_the_minimum_version(long? local, long minimum, bool outdated)
    {
        using var w = new ProtocolWorld();
        ServerConsts.AssetBundleVersion = local;

        Assert.Equal(outdated, Read<EmptyResponse>(Map(("min_asset_bundle_version", minimum))).MustInitializeAssetBundle);
    }

    [Fact]
    public void The_first_local_answer_makes_the_local_player_once()
    {
        using var w = new ProtocolWorld(offline: true);
        EmptyResponse? a = null, b = null;

        ServerCommunicator.Load<EmptyResponse>(new Tutorials.TutorialResetRequest(), null, r => a = r, null);
        ServerCommunicator.Load<EmptyResponse>(new Tutorials.TutorialResetRequest(), null, r => b = r, null);

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Single(w.Events);
    }
}
