/*
 * Fetches one character group by its id and exposes it as a view record.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Quests;

public sealed class GetCharacterGroupRequest : ServerRequest
{
    public GetCharacterGroupRequest(int characterGroupId)
        : base(MethodType.GET, "quests/get_character_group") =>
        Parameter.Set("character_group_id", characterGroupId);
}

public sealed class GetCharacterGroupResponse : ServerResponse
{
    /// <summary>
    /// Null until the answer has been read, so test it before use.
    /// </summary>
    public ViewCharacterGroup? CharacterGroup { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        CharacterGroup = Record<ViewCharacterGroup>(map, "character_group");
}
