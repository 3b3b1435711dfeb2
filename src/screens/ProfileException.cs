namespace Sorvell.Screens;

/// <summary>
/// The profile cannot be used as it stands: its key does not read, or its preferences were enciphered with another
/// key. The message says which profile folder and what to do; the start stops rather than lose the player's account.
/// </summary>
public sealed class ProfileException(string message, Exception? inner = null) : Exception(message, inner);
