namespace Sorvell.Sandbox.Api.Wire;

/// <summary>
/// The deployment's key and IV: a file of two lines of Base64 (a 32-byte key, then a 16-byte IV), read when the first
/// request needs it, since the game writes its profile key at its own first start, after the sandbox is up.
/// </summary>
public sealed class DeploymentKey(string path)
{
    readonly Lock _lock = new();
    (byte[] Key, byte[] Iv)? _loaded;

    public string Path { get; } = path;

    /// <summary>Throws <see cref="InvalidDataException"/> when the file is missing or malformed.</summary>
    public (byte[] Key, byte[] Iv) Get()
    {
        lock (_lock)
        {
            if (_loaded is { } done)
                return done;
            if (!File.Exists(Path))
                throw new InvalidDataException("no key file yet");
            var lines = File.ReadAllLines(Path).Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
            try
            {
                if (lines.Length == 2)
                {
                    var key = Convert.FromBase64String(lines[0]);
                    var iv = Convert.FromBase64String(lines[1]);
                    if (key.Length == 32 && iv.Length == 16)
                        return (_loaded = (key, iv)).Value;
                }
            }
            catch (FormatException)
            {
            }
            throw new InvalidDataException("a key file holds two lines of Base64: a key of 32 bytes, then an IV of 16");
        }
    }
}
