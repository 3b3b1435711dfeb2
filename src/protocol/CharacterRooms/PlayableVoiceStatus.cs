namespace Sorvell.Protocol.CharacterRooms;

/// <summary>The state of a voice the player may play in a character's room.</summary>
public enum PlayableVoiceStatus
{
    Locked = 0,
    New = 1,
    Played = 2,
}
