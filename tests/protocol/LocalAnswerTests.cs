using Sorvell.Data;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Stories;
using Sorvell.Protocol.Titles;

namespace Sorvell.Protocol.Tests;

/// <summary>The requests answered on the device: the story script and the title voice.</summary>
public sealed class LocalAnswerTests
{
    static List<(string Action, T Response)> Load<T>(ServerRequest request) where T : ServerResponse, new()
    {
        var calls = new List<(string, T)>();
        ServerCommunicator.Load<T>(request, r => calls.Add(("succeeded", r)), r => calls.Add(("failed", r)), r => calls.Add(("interrupted", r)));
        return calls;
    }

    [Fact]
    public void A_story_is_read_from_its_script_asset_with_its_writer()
    {
        using var w = new ProtocolWorld(offline: true);
        var asked = new List<int>();
        w.Host.LoadStoryScript = (id, done) =>
        {
            asked.Add(id);
            done(new StoryScriptValues { Script = """[{"command":"quake"},{"command":"unknown"},{"command":"remove_still_image"}]""", WriterName = "運営" });
        };

        var (action, response) = Assert.Single(Load<ReadScriptResponse>(new ReadScriptRequest(12)));

        Assert.Equal("succeeded", action);
        Assert.Equal([12], asked);
        Assert.Equal(["Quake", "RemoveStillImage"], response.ScriptCommands!.Select(c => c.GetType().Name));
        Assert.Equal(("運営", null, null), (response.WriterName, response.ViewContents, response.UserModification));
    }

    [Theory]
    [InlineData(null, "failed")]
    [InlineData("", "succeeded")]
    [InlineData("{\"command\":\"quake\"}", "failed")]
    public void A_missing_or_unreadable_script_fails_and_an_empty_one_plays_nothing(string? script, string expected)
    {
        using var w = new ProtocolWorld(offline: true);
        w.Host.LoadStoryScript = (_, done) => done(script is null ? null : new StoryScriptValues { Script = script, WriterName = "x" });

        var (action, response) = Assert.Single(Load<ReadScriptResponse>(new ReadScriptRequest(1)));

        Assert.Equal(expected, action);
        Assert.Null(response.ScriptCommands);
        if (expected == "failed")
            Assert.Equal((AppStatus.Code.Error, ServerCommunicator.OfflineFailureMessage), (response.AppStatusCode, response.AppMessage));
    }

    [Fact]
    public void The_title_voice_is_one_of_seventy_characters_before_the_load_returns()
    {
        using var w = new ProtocolWorld(offline: true);
        var numbers = new HashSet<int>();

        for (var i = 0; i < 2000; i++)
        {
            var (action, response) = Assert.Single(Load<GetTitleVoiceAssetResponse>(new GetTitleVoiceAssetRequest()));
            Assert.Equal("succeeded", action);
            var code = response.TitleVoiceAsset!.Code!;
            Assert.Matches("^web:voice/character/[1-9][0-9]?/appli_title-1\\.wav$", code);
            numbers.Add(int.Parse(code.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(Enumerable.Range(1, 70), numbers.Order());
    }
}
