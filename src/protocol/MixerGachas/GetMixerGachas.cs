using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.MixerGachas;

public sealed class GetMixerGachasRequest : ServerRequest
{
    public GetMixerGachasRequest()
        : base(MethodType.GET, "mixer_gachas/get_mixer_gachas/")
    {
    }
}

public sealed class GetMixerGachasResponse : ServerResponse
{
    /// <summary>The point balance of each rarity.</summary>
    public List<UserMixerGacha> MixerGachas { get; private set; } = [];

    /// <summary>The points one reward costs, per rarity, in the server's order.</summary>
    public OrderedDictionary<RareType, int> RareTypeCostMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        MixerGachas = Records<UserMixerGacha>(map, "mixer_gachas");
        RareTypeCostMap = RequiredIntMap(map, "rare_type_cost_map").ConvertKeys(rarity => (RareType)rarity);
    }
}
