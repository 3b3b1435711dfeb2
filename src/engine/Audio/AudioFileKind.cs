namespace Sorvell.Engine.Audio;

public enum AudioFileKind
{
    /// <summary>Told apart by the file's first bytes.</summary>
    Detect,
    Wav,
    Mp3,
}
