using System.Globalization;
using Sorvell.Data.Entities;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

/// <summary>A serialized table of pictures by number: {"spriteDictonary": {"1": picture code, ...}}.</summary>
public sealed class SpriteDictonaryObject : Entity
{
    OrderedDictionary<int, string> _spriteDictonary = [];

    /// <summary>The picture code of each number; a number without an entry has no picture.</summary>
    public IReadOnlyDictionary<int, string> Sprites => _spriteDictonary;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        _spriteDictonary = [];
        if (dictionary.GetValue("spriteDictonary") is not IDictionary<string, object?> map) return;
        foreach (var (key, value) in map)
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && value is string code && code.Length > 0)
                _spriteDictonary[id] = code;
    }
}

/// <summary>
/// The backlog's speaker icons: 72 speaker names (each a character's given name as the scripts write it) by table
/// index, and the icon pictures by icon id. The pack writes the table; the names are looked up once the table is in
/// place, for the rest of the run.
/// </summary>
public sealed class SpeakerIconTable : Entity
{
    public const string AssetPath = "stories/speaker_icons";

    /// <summary>The number of speaker names the table holds.</summary>
    public const int Capacity = 72;

    string?[] _speakers = new string?[Capacity];
    Dictionary<string, int>? _indexByName;

    public SpriteDictonaryObject Icons { get; private set; } = new();

    public static SpeakerIconTable SharedInstance => World.Current.Service(() => new SpeakerIconTable());

    /// <summary>The speaker names by table index; null where an index names no one.</summary>
    public IReadOnlyList<string?> Speakers => _speakers;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        _speakers = new string?[Capacity];
        _indexByName = null;
        var names = dictionary.TryGetList<object?>("speakers") ?? [];
        for (var i = 0; i < Math.Min(names.Count, Capacity); i++)
            _speakers[i] = names[i] is string { Length: > 0 } name ? name : null;
        Icons = Entity.ConvertTo<SpriteDictonaryObject>(dictionary.GetValue("icons")) ?? new SpriteDictonaryObject();
    }

    /// <summary>Takes over a loaded table; none leaves the table empty, so every speaker has icon 0.</summary>
    public void SetUp(SpeakerIconTable? loaded)
    {
        _speakers = loaded?._speakers ?? new string?[Capacity];
        Icons = loaded?.Icons ?? new SpriteDictonaryObject();
        _indexByName = null;
    }

    /// <summary>
    /// The icon id of one speaker name: 0 for none or a name the table does not hold; otherwise its index + 1 up to
    /// index 53, 54 for index 54 (indices 53 and 54 are two spellings of one speaker), and the index itself from 55.
    /// </summary>
    public int GetIconSpriteId(string? name)
    {
        if (name is null) return 0;
        _indexByName ??= IndexByName();
        if (!_indexByName.TryGetValue(name, out var index)) return 0;
        return index switch
        {
            <= 53 => index + 1,
            54 => 54,
            _ => index,
        };
    }

    Dictionary<string, int> IndexByName()
    {
        var map = new Dictionary<string, int>(Capacity, StringComparer.Ordinal);
        for (var i = 0; i < _speakers.Length; i++)
            if (_speakers[i] is { } name) map.TryAdd(name, i);
        return map;
    }

    public static AsyncTask Load(Action<SpeakerIconTable?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}
