
/*
 * Asks for the story file paths the server knows, the kind of path GetStoryRequest sends back to
 * fetch one script.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Debug;

public sealed class StoriesRequest : ServerRequest
{
    public StoriesRequest()
        : base(MethodType.GET, "/debug/stories/")
    {
    }
}

public sealed class StoriesResponse : ServerResponse
{
    /// <summary>
    /// Stays null unless an OK answer was read, so check it before listing.
    /// </summary>
    public List<string>? StoryFilePaths { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        StoryFilePaths = map.TryGetList<string>("story_file_paths");
    }
}
