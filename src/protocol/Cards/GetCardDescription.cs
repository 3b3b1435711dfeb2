/*
 * Fetches a card's voices, their states, a chapter and the evolved level for one card id.
 * AfterInitialize builds them from a server answer, and AfterInitializeOffline takes typed objects
 * from the map.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Cards;

public sealed class GetCardDescriptionRequest : ServerRequest
{
    public GetCardDescriptionRequest(int cardId)
        : base(MethodType.GET, "cards/get_card_description") =>
        Parameter.Set("card_id", cardId);
}

public sealed class GetCardDescriptionResponse : ServerResponse
{
    public List<CharacterRoomPlayableVoice> Voices { get; private set; } = [];

    /// <summary>Voice id to its state; the map is required.</summary>
    public OrderedDictionary<int, Data.Records.CharacterRooms.PlayableVoiceStatus> VoiceStatusMap { get; private set; } = [];

    public Chapter? Chapter { get; private set; }

    public int EvolvedLevel { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Voices = Records<CharacterRoomPlayableVoice>(map, "voices");
        // The answer carries states as integers; the cast does not check that a number names a
        // member of the enum, so an unknown state passes through unchanged.
        VoiceStatusMap = RequiredIntMap(map, "voice_id_status_map").ConvertValues(status => (Data.Records.CharacterRooms.PlayableVoiceStatus)status);
        Chapter = Record<Chapter>(map, "chapter");
        EvolvedLevel = map.GetValue<int>("evolved_level");
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Voices = map.GetValue<List<CharacterRoomPlayableVoice>?>("voices") ?? [];
        // The offline key is "voice_status_map", not the answer's "voice_id_status_map", and its
        // values are already enum states, so no cast is needed. Whoever fills the offline map must
        // use this key.
        VoiceStatusMap = map.GetValue<OrderedDictionary<int, Data.Records.CharacterRooms.PlayableVoiceStatus>?>("voice_status_map") ?? [];
        Chapter = map.GetValue<Chapter?>("chapter");
        EvolvedLevel = map.GetValue<int>("evolved_level");
    }
}
