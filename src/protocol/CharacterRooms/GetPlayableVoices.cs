/*
 * Fetches a character's voices and pairs each with its state. AfterInitialize joins the voice list
 * to a map of states by voice id, and AfterInitializeOffline takes the joined map ready-made.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetPlayableVoicesRequest : ServerRequest
{
    public GetPlayableVoicesRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_playable_voices") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetPlayableVoicesResponse : ServerResponse
{
    /// <summary>Each voice with its state; a voice the status map leaves out is locked.</summary>
    public OrderedDictionary<CharacterRoomPlayableVoice, Data.Records.CharacterRooms.PlayableVoiceStatus> PlayableVoiceStatuses { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var voices = Records<CharacterRoomPlayableVoice>(map, "playable_voices");
        // The state map is demanded only when there are voices to look up, so an answer with no
        // voices may omit it.
        var statuses = voices.Count > 0 ? RequiredIntMap(map, "user_playable_voice_id_status_map") : new OrderedDictionary<int, int>();
        // Voices lead the join: for voices 1 and 2 and a map holding just 1, voice 1 gets its
        // mapped state and voice 2 gets Locked, while a state for an unlisted voice is ignored.
        PlayableVoiceStatuses = ByRecord(voices, voice => voice.Id,
            voice => statuses.TryGetValue(voice.Id, out var status) ? (Data.Records.CharacterRooms.PlayableVoiceStatus)status : Data.Records.CharacterRooms.PlayableVoiceStatus.Locked);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map) =>
        PlayableVoiceStatuses = map.GetValue<OrderedDictionary<CharacterRoomPlayableVoice, Data.Records.CharacterRooms.PlayableVoiceStatus>?>("playable_voice_statuses") ?? [];
}
