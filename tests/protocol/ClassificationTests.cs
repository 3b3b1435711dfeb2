/*
 * Checks how a server answer is sorted into success, failure or interrupt, and how guts and
 * tension rates become ranks. Answer builds a response from an HTTP status and body fields,
 * NetworkErrorHandler judges it, and ProtocolWorld collects any dialog shown. The rank tests call
 * ServerConsts alone.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tests;

public sealed class ClassificationTests
{
    static ServerResponse Answer(int http, long status, string? message = null, long minimum = 0)
    {
        // The message key is added only when given, so a null stands for an answer that has no
        // such field.
        var body = new OrderedDictionary<string, object?> { ["app_status_code"] = status, ["min_asset_bundle_version"] = minimum };
        if (message is not null)
            body["app_message"] = message;
        var response = new EmptyResponse();
        response.Initialize(body, http);
        return response;
    }

    /// <summary>
    /// The HTTP status is judged first: 1000 interrupts with HTTP 200 but fails with 500. Failures
    /// without a message show the code, by name where it has one (9000) and as digits otherwise
    /// (1001).
    /// </summary>
    [Theory]
    [InlineData(200, 0, null, NetworkErrorHandler.Result.Success, null)]
    [InlineData(200, 1000, null, NetworkErrorHandler.Result.Interrupt, null)]
    [InlineData(200, 1005, null, NetworkErrorHandler.Result.Interrupt, null)]
    [InlineData(200, 2000, null, NetworkErrorHandler.Result.Interrupt, null)]
    [InlineData(200, 1001, null, NetworkErrorHandler.Result.Failure, "error 1001")]
    [InlineData(200, 3, null, NetworkErrorHandler.Result.Failure, "error 3")]
    [InlineData(200, 9000, null, NetworkErrorHandler.Result.Failure, "error UnknownError")]
    [InlineData(200, 1, "データの取得に失敗しました", NetworkErrorHandler.Result.Failure, "データの取得に失敗しました")]
    [InlineData(500, 1000, null, NetworkErrorHandler.Result.Failure, "通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：InternalServerError")]
    [InlineData(408, 0, null, NetworkErrorHandler.Result.Failure, "通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：RequestTimeout")]
    [InlineData(404, 0, null, NetworkErrorHandler.Result.Failure, "通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：NotFound")]
    public void Answers_sort_into_success_failure_and_interrupt(int http, long status, string? message, NetworkErrorHandler.Result result, string? dialog)
    {
        using var w = new ProtocolWorld();

        Assert.Equal(result, new NetworkErrorHandler().Handle(Answer(http, status, message)));

        Assert.Equal(dialog is null ? [] : ["確認|" + dialog], w.Dialogs);
    }

    [Fact]
    public void Outdated_assets_interrupt_a_successful_answer_without_a_dialog()
    {
        using var w = new ProtocolWorld();
        // The client holds version 3 and the answer asks for at least 4, which outweighs its
        // status of 0.
        ServerConsts.AssetBundleVersion = 3;

        Assert.Equal(NetworkErrorHandler.Result.Interrupt, new NetworkErrorHandler().Handle(Answer(200, 0, minimum: 4)));
        Assert.Empty(w.Dialogs);
    }

    /// <summary>
    /// A threshold counts only once passed: 50 gives rank 3 and 50.5 gives 4. NaN passes none and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 3)]
    [InlineData(50.5f, 4)]
    [InlineData(100f, 6)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void Guts_ranks_count_the_thresholds_below(float rate, int rank) => Assert.Equal(rank, ServerConsts.GetGutsRank(rate));

    /// <summary>
    /// Tension has its own thresholds, so a full rate of 100 gives rank 4 here, not 6.
    /// </summary>
    [Theory]
    [InlineData(49f, 1)]
    [InlineData(100f, 4)]
    public void Tension_ranks_count_the_thresholds_below(float rate, int rank) => Assert.Equal(rank, ServerConsts.GetTensionRank(rate));
}
