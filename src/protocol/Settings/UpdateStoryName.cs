/*
 * Posts a new story name as the caller gives it, null included; the response takes nothing from
 * the answer's map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class UpdateStoryNameRequest : ServerRequest
{
    public UpdateStoryNameRequest(string? storyName)
        : base(MethodType.POST, "settings/update_story_name") =>
        Parameter.Set("story_name", storyName);
}

public sealed class UpdateStoryNameResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map) { }
}
