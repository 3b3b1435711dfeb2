
/*
 * Fetches the Twitter screen name with a GET that sets no parameters of its own.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Settings;

public sealed class GetTwitterScreenNameRequest : ServerRequest
{
    public GetTwitterScreenNameRequest()
        : base(MethodType.GET, "settings/get_twitter_screen_name")
    {
    }
}

public sealed class GetTwitterScreenNameResponse : ServerResponse
{
    /// <summary>
    /// Nullable, so a caller has to handle the case where the answer gives no name.
    /// </summary>
    public string? TwitterScreenName { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        TwitterScreenName = map.GetValue<string?>("twitter_screen_name");
    }
}
