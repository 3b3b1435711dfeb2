
/*
 * Asks the server for a base URL and a list of versions; the request itself sends no parameters.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Debug;

public sealed class PuppetDebugGetS3InfoRequest : ServerRequest
{
    public PuppetDebugGetS3InfoRequest()
        : base(MethodType.GET, "debug/puppet/get_s3_info")
    {
    }
}

public sealed class PuppetDebugGetS3InfoResponse : ServerResponse
{
    public string? BaseURL { get; private set; }

    /// <summary>
    /// Starts as an empty list, so a reader meets no null when the status is not OK and
    /// AfterInitialize is skipped.
    /// </summary>
    public List<string> VersionList { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        BaseURL = map.GetValue<string?>("base_url");
        VersionList = map.GetList<string>("versions");
    }
}
