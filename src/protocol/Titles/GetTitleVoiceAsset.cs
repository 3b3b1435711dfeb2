namespace Sorvell.Protocol.Titles;

public sealed class GetTitleVoiceAssetRequest : ServerRequest
{
    public GetTitleVoiceAssetRequest()
        : base(MethodType.GET, "titles/get_title_voice_asset")
    {
    }
}
