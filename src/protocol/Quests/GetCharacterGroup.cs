namespace Sorvell.Protocol.Quests;

public sealed class GetCharacterGroupRequest : ServerRequest
{
    public GetCharacterGroupRequest(int characterGroupId)
        : base(MethodType.GET, "quests/get_character_group") =>
        Parameter.Set("character_group_id", characterGroupId);
}
