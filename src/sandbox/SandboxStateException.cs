namespace Sorvell.Sandbox;

/// <summary>
/// The stand-in server's kept state cannot be read (its accounts file damaged or not a database): it does not start,
/// and the file is left where it is, since beginning anew over it would drop every account it still holds.
/// </summary>
public sealed class SandboxStateException(string message, Exception? inner = null) : Exception(message, inner);
