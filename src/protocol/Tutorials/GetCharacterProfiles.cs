using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class GetCharacterProfilesRequest : ServerRequest
{
    public GetCharacterProfilesRequest()
        : base(MethodType.GET, "tutorials/get_character_profiles")
    {
    }
}

public sealed class GetCharacterProfilesResponse : ServerResponse
{
    public List<ViewCharacterProfile> ViewCharacterProfile { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        ViewCharacterProfile = Records<ViewCharacterProfile>(map, "view_character_profiles");
}
