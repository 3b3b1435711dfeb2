namespace Sorvell.Protocol.MixerGachas;

public sealed class GetMixerGachasRequest : ServerRequest
{
    public GetMixerGachasRequest()
        : base(MethodType.GET, "mixer_gachas/get_mixer_gachas/")
    {
    }
}
