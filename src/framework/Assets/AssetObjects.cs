using System.Text;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>A text or data file taken from a bundle or the built-in resources.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}

/// <summary>
/// Turns the bytes of a named file into the kind of object a load asks for. Decoders run on worker threads.
/// A kind of object not listed counts as absent. Features add the kinds they own (templates, puppets) per world.
/// </summary>
public sealed class AssetDecoders
{
    readonly Dictionary<Type, Func<string, byte[], object?>> _decoders = [];

    AssetDecoders()
    {
        Register<TextAsset>((name, bytes) => new TextAsset(name, bytes));
        Register<byte[]>((_, bytes) => bytes);
        Register<Texture>((name, bytes) => Picture(name, bytes));
        Register<Sprite>((name, bytes) => Picture(name, bytes) is { } texture ? new Sprite(texture) : null);
        Register<AudioClip>((name, bytes) => AudioDecoder.Decode(bytes, name, KindOf(name)).Streamed(SoundFolder));
    }

    /// <summary>
    /// Where long sounds (music) keep their samples to be streamed from (see <see cref="AudioClip.Streamed"/>), set by a
    /// host with a scratch folder; unset, every sound is held whole.
    /// </summary>
    public string? SoundFolder { get; set; }

    public static AssetDecoders Of(World world) => world.Service(() => new AssetDecoders());

    /// <summary>
    /// The device pixels the screen shows a layout unit with, set by the window as it opens and resizes: a bundle
    /// picture with twice that density or more is kept at half (<see cref="Texture.HalvedFor"/>). Unset, pictures are
    /// kept as they come. A resize changes only the pictures decoded after it.
    /// </summary>
    public float ScreenPixelsPerUnit { get; set; } = float.PositiveInfinity;

    Texture? Picture(string name, byte[] bytes) => Texture.Decode(bytes, DensityOf(name), name)?.HalvedFor(ScreenPixelsPerUnit);

    public void Register<T>(Func<string, byte[], T?> decoder) where T : class
    {
        lock (_decoders) _decoders[typeof(T)] = (name, bytes) => decoder(name, bytes);
    }

    /// <summary>
    /// The object of <paramref name="type"/> made from the file, or null when the kind is unknown or the bytes do not
    /// decode. <see cref="object"/> asks for the kind the file's extension names.
    /// </summary>
    public object? Decode(Type type, string name, byte[] bytes)
    {
        if (type == typeof(object))
            type = NaturalKind(name);
        Func<string, byte[], object?>? decoder;
        lock (_decoders)
            if (!_decoders.TryGetValue(type, out decoder))
                return null;
        try
        {
            var made = decoder(name, bytes);
            return made != null && type.IsInstanceOfType(made) ? made : null;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or IndexOutOfRangeException
            or EndOfStreamException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The kind a file is by its extension: pictures, sounds, else text.</summary>
    public static Type NaturalKind(string name)
    {
        var plain = StripDensity(name);
        return AssetPath.ExtensionOf(plain).ToLowerInvariant() switch
        {
            ".png" or ".jpg" or ".jpeg" => typeof(Texture),
            ".wav" or ".mp3" => typeof(AudioClip),
            _ => typeof(TextAsset),
        };
    }

    /// <summary>"hd" pictures have two pixels per layout unit, "sd" and unmarked ones one.</summary>
    public static float DensityOf(string name) =>
        name.EndsWith(".hd", StringComparison.Ordinal) || name.Contains(".hd.", StringComparison.Ordinal) ? 2f : 1f;

    static string StripDensity(string name) =>
        name.EndsWith(".hd", StringComparison.Ordinal) || name.EndsWith(".sd", StringComparison.Ordinal) ? name[..^3] : name;

    static AudioFileKind KindOf(string name) =>
        AssetPath.ExtensionOf(StripDensity(name)).Equals(".mp3", StringComparison.OrdinalIgnoreCase) ? AudioFileKind.Mp3 : AudioFileKind.Detect;

    /// <summary>False for an object the engine has destroyed (a disposed picture).</summary>
    public static bool IsAlive(object? item) => item switch
    {
        null => false,
        Texture texture => !texture.IsDisposed,
        Sprite sprite => !sprite.Texture.IsDisposed,
        _ => true,
    };

    /// <summary>Frees what an object holds, when it holds anything.</summary>
    public static void Destroy(object? item)
    {
        switch (item)
        {
            case Texture texture: texture.Dispose(); break;
            case Sprite sprite: sprite.Texture.Dispose(); break;
        }
    }
}

/// <summary>A decode or read under way on the pool; a routine can yield it.</summary>
public sealed class AssetLoadOperation : IYieldOperation
{
    readonly Task<object?> _task;
    readonly TaskWait? _wait;

    AssetLoadOperation(Task<object?> task, bool offThread)
    {
        _task = task;
        _wait = offThread ? new TaskWait(task) : null;
    }

    internal static AssetLoadOperation Run(Func<object?> work) => new(WorkerRoutine.RunOnPool(work), offThread: true);

    internal static AssetLoadOperation Done(object? result) => new(Task.FromResult(result), offThread: false);

    /// <summary>Work on the pool reads as done from the frame after it began (see <see cref="TaskWait"/>).</summary>
    public bool IsDone => _wait?.IsDone ?? _task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded object once done; null when it failed or is absent.</summary>
    public object? Result => _task.IsCompletedSuccessfully ? _task.ResultOfDone() : null;
}
