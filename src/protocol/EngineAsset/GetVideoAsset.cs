
/*
 * Fetches the description of a video asset with a request that has no parameters, and decodes the
 * nested "video_asset" map into a VideoAsset.
 */
using Sorvell.Data.Assets;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.EngineAsset;

public sealed class GetVideoAssetRequest : ServerRequest
{
    public GetVideoAssetRequest()
        : base(MethodType.GET, "engine_asset/get_video_asset")
    {
    }
}

public sealed class GetVideoAssetResponse : ServerResponse
{
    public VideoAsset VideoAsset { get; private set; } = new();

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Filled through a local, so if reading throws, the property keeps its empty default
        // object.
        var video = new VideoAsset();
        video.Initialize(RequiredMap(map, "video_asset"));
        VideoAsset = video;
    }
}
