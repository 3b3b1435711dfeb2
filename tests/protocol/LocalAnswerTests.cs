/*
 * Checks that a story script and a title voice are delivered in offline mode through the ordinary
 * ServerCommunicator.Load. Load records which callback ran and returns without pumping a
 * transport, so an answer has to arrive before ServerCommunicator.Load returns. The story tests
 * set LoadStoryScript on the world's host before loading, and that delegate supplies the script or
 * null.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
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
        // Calls done before returning, which keeps the whole load synchronous. The ids are
        // collected so that asking twice, or for the wrong story, would show.
        w.Host.LoadStoryScript = (id, done) =>
        {
            asked.Add(id);
            done(new StoryScriptValues { Script = """[{"command":"quake"},{"command":"unknown"},{"command":"remove_still_image"}]""", WriterName = "運営" });
        };

        var (action, response) = Assert.Single(Load<ReadScriptResponse>(new ReadScriptRequest(12)));

        Assert.Equal("succeeded", action);
        Assert.Equal([12], asked);
        // The entry with an unknown command is dropped without failing the script, and the two
        // others keep their order.
        Assert.Equal(["Quake", "RemoveStillImage"], response.ScriptCommands!.Select(c => c.GetType().Name));
        Assert.Equal(("運営", null, null), (response.WriterName, response.ViewContents, response.UserModification));
    }

    [Theory]
    [InlineData(null, "failed", AppStatus.Code.Error)]
    [InlineData("", "succeeded", AppStatus.Code.OK)]
    [InlineData("{\"command\":\"quake\"}", "failed", AppStatus.Code.UnknownError)]
    [InlineData("{}", "failed", AppStatus.Code.UnknownError)]
    [InlineData("[1]", "failed", AppStatus.Code.UnknownError)]
    [InlineData("[{\"command\":\"quake\"},\"quake\"]", "failed", AppStatus.Code.UnknownError)]
    [InlineData("[{\"command\":", "failed", AppStatus.Code.UnknownError)]
    [InlineData("[\"\\uDADA\"]", "failed", AppStatus.Code.UnknownError)]
    [InlineData("[{\"command\":\"talk\",\"\\uDC00\":1}]", "failed", AppStatus.Code.UnknownError)]
    public void A_missing_script_fails_an_unreadable_one_is_an_unknown_error_and_an_empty_one_plays_nothing(string? script, string expected, AppStatus.Code status)
    {
        using var w = new ProtocolWorld(offline: true);
        // For the null case the loader hands over no values object at all, not an object with a
        // null script.
        w.Host.LoadStoryScript = (_, done) => done(script is null ? null : new StoryScriptValues { Script = script, WriterName = "x" });

        var (action, response) = Assert.Single(Load<ReadScriptResponse>(new ReadScriptRequest(1)));

        Assert.Equal((expected, status), (action, response.AppStatusCode));
        Assert.Null(response.ScriptCommands);
        // The loader supplies "x" with the unreadable scripts too, yet a failed response must not
        // carry it.
        Assert.Equal(status == AppStatus.Code.OK ? "x" : null, response.WriterName);
        if (status == AppStatus.Code.Error)
            Assert.Equal(ServerCommunicator.OfflineFailureMessage, response.AppMessage);
    }

    [Fact]
    public void The_title_voice_is_one_of_seventy_characters_before_the_load_returns()
    {
        using var w = new ProtocolWorld(offline: true);
        var numbers = new HashSet<int>();

        // If the 70 characters are equally likely, the chance that 2000 draws miss at least one is
        // about 2 in 100 billion.
        for (var i = 0; i < 2000; i++)
        {
            var (action, response) = Assert.Single(Load<GetTitleVoiceAssetResponse>(new GetTitleVoiceAssetRequest()));
            Assert.Equal("succeeded", action);
            var code = response.TitleVoiceAsset!.Code!;
            // The pattern alone would admit 1 to 99; the comparison after the loop narrows the
            // range to 1 to 70.
            Assert.Matches("^web:voice/character/[1-9][0-9]?/appli_title-1\\.wav$", code);
            // Splitting at the slashes gives "web:voice", "character", the number and the file
            // name, so the number is at index 2.
            numbers.Add(int.Parse(code.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(Enumerable.Range(1, 70), numbers.Order());
    }
}
