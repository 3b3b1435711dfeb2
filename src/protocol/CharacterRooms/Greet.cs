using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GreetRequest : ServerRequest
{
    public GreetRequest(int characterId)
        : base(MethodType.POST, "/character_rooms/greet") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GreetResponse : ServerResponse
{
    public CharacterRoomMessage? Message { get; private set; }

    /// <summary>False when the greeting came too early.</summary>
    public bool Greetable { get; private set; }

    public DateTimeOffset NextGreetableTime { get; private set; }

    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Message = Record<CharacterRoomMessage>(map, "message");
        Greetable = map.GetValue<bool>("greetable");
        NextGreetableTime = SecondsFromNow(map.GetValue<double>("remaining_second_to_greetable"));
        UserModification = Modification(map);
    }
}
