namespace Sorvell.Protocol.EngineAsset;

public sealed class GetVideoAssetRequest : ServerRequest
{
    public GetVideoAssetRequest()
        : base(MethodType.GET, "engine_asset/get_video_asset")
    {
    }
}
