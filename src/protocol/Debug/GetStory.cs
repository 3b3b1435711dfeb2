
/*
 * Fetches one story script by its file path; the response keeps the script as JSON text and does
 * not parse it.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Debug;

public sealed class GetStoryRequest : ServerRequest
{
    public GetStoryRequest(string? storyFilePath)
        : base(MethodType.GET, "debug/stories/get_story") =>
        Parameter.Set("story_file_path", storyFilePath);
}

public sealed class GetStoryResponse : ServerResponse
{
    public string? ScriptJson { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Runs only for status OK, so ScriptJson stays null after a failed answer.
        ScriptJson = map.GetValue<string?>("story_json");
    }
}
