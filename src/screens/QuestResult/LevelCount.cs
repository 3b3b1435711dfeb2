using System.Globalization;
using Vantor.Utilities;

namespace Sorvell.Screens.QuestResult;

/// <summary>
/// One number of a result page counting up from its old total to its new one over two seconds, easing in, through a
/// table of levels. An experience table gives the total at which a level ends (level L runs from table[L-1], 0 for the
/// first level, to table[L]); a love table gives the total at which a level begins. A level without a next entry is
/// the top: the count goes on there but no level further. At most one level is passed a frame, and the end of the
/// ease shows the final level and total whatever frames were missed.
/// </summary>
public sealed class LevelCount
{
    public const float Seconds = 2.0f;

    public enum TableKind
    {
        /// <summary>table[L] is the total at which level L ends.</summary>
        EndsAt,

        /// <summary>table[L] is the total at which level L begins.</summary>
        BeginsAt,
    }

    readonly IReadOnlyDictionary<int, int> _table;
    readonly TableKind _kind;
    readonly int _from;
    readonly int _to;
    readonly int _finalLevel;
    readonly int _startLevel;
    readonly TimeEasingValue _ease = new(TimeEasingValue.TimeType.DefaultTime);
    bool _started;
    bool _done;

    public LevelCount(IReadOnlyDictionary<int, int>? table, TableKind kind, int fromLevel, int fromTotal, int toTotal)
    {
        _table = table ?? new Dictionary<int, int>();
        _kind = kind;
        Level = Math.Max(1, fromLevel);
        _from = fromTotal;
        _to = Math.Max(fromTotal, toTotal);
        Total = fromTotal;
        _startLevel = Level;
        _finalLevel = LevelOf(Level, _to);
    }

    public int Level { get; private set; }

    public int Total { get; private set; }

    /// <summary>Whether the count has run to its end (a count never started counts as ended).</summary>
    public bool Completed => !_started || _done;

    public bool Rising => _to > _from;

    public int Gain => _to - _from;

    /// <summary>Whether <paramref name="level"/> is the top of the table: no level follows it.</summary>
    public bool IsTop(int level) => !_table.ContainsKey(level + 1);

    /// <summary>Where a level's span begins: 0 below the table's first entry.</summary>
    public int Floor(int level) => _kind == TableKind.EndsAt
        ? level <= 1 ? 0 : _table.GetValueOrDefault(level - 1)
        : _table.GetValueOrDefault(level);

    /// <summary>Where a level's span ends; for the top level of a love table, its own beginning.</summary>
    public int Ceiling(int level) => _kind == TableKind.EndsAt
        ? _table.TryGetValue(level, out var end) ? end : Floor(level)
        : _table.TryGetValue(level + 1, out var next) ? next : Floor(level);

    /// <summary>The level a total reaches from <paramref name="level"/>, stopping at the top.</summary>
    public int LevelOf(int level, int total)
    {
        while (!IsTop(level) && total >= Threshold(level)) level++;
        return level;
    }

    int Threshold(int level) => _kind == TableKind.EndsAt ? _table.GetValueOrDefault(level) : _table.GetValueOrDefault(level + 1);

    public void Start()
    {
        _started = true;
        _done = false;
        _ease.Ease(_from, _to, Seconds);
    }

    /// <summary>One frame of the count: the eased total, and a level passed when it crossed one (true then).</summary>
    public bool Step()
    {
        if (!_started) return false;
        Total = (int)_ease.Value;
        var passed = false;
        if (!IsTop(Level) && Total >= Threshold(Level))
        {
            Level++;
            passed = true;
        }
        if (_ease.Completed)
        {
            _done = true;
            Total = _to;
            Level = _finalLevel;
        }
        return passed;
    }

    /// <summary>Jumps to the end: the final level and total.</summary>
    public void Skip()
    {
        _started = true;
        _done = true;
        _ease.JumpTo(_to);
        Total = _to;
        Level = _finalLevel;
    }

    /// <summary>Whether the whole count passes a level.</summary>
    public bool LevelsUp => _finalLevel > _startLevel;

    public int FinalLevel => _finalLevel;

    /// <summary>The share of the current level filled, 0 to 1 (full at a top level that has no span).</summary>
    public float Fill
    {
        get
        {
            var floor = Floor(Level);
            var span = Ceiling(Level) - floor;
            return span <= 0 ? 1f : Math.Clamp((float)(Total - floor) / span, 0f, 1f);
        }
    }

    /// <summary>"12/40": the total into the level over the level's span.</summary>
    public string Progress => Text(Total - Floor(Level)) + "/" + Text(Ceiling(Level) - Floor(Level));

    static string Text(int value) => Math.Max(0, value).ToString(CultureInfo.InvariantCulture);
}
