using System.Numerics;

namespace Vantor.Utilities;

/// <summary>
/// A set of distinct texts numbered from 0 in the order they were first added, held in a few large arrays: every
/// character in one buffer, each entry's place in it, and an open-addressed table of entry numbers for the look-up.
/// Tens of thousands of names (a long-running game's bundle list) are thus a handful of objects for the collector
/// to mark, most of them in the large-object heap where it does not copy them, instead of one string each. A text
/// is made a string only when asked for one.
/// </summary>
public sealed class StringTable
{
    char[] _chars;
    int _used;
    (int Start, int Length, int Hash)[] _entries;
    int[] _slots;
    int _count;

    public StringTable(int capacity = 0, int averageLength = 16)
    {
        capacity = Math.Max(capacity, 4);
        _chars = new char[Math.Max(16, capacity * Math.Max(1, averageLength))];
        _entries = new (int, int, int)[capacity];
        _slots = new int[SlotsFor(capacity)];
    }

    public int Count => _count;

    /// <summary>The characters of entry <paramref name="index"/>, valid until the next <see cref="Add"/>.</summary>
    public ReadOnlySpan<char> this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
            var (start, length, _) = _entries[index];
            return _chars.AsSpan(start, length);
        }
    }

    /// <summary>Entry <paramref name="index"/> as a new string.</summary>
    public string StringAt(int index) => new(this[index]);

    /// <summary>The number of <paramref name="text"/>, or -1 when it was never added.</summary>
    public int IndexOf(ReadOnlySpan<char> text)
    {
        var hash = string.GetHashCode(text, StringComparison.Ordinal);
        var mask = _slots.Length - 1;
        for (var at = hash & mask; ; at = (at + 1) & mask)
        {
            var slot = _slots[at];
            if (slot == 0) return -1;
            var (start, length, entryHash) = _entries[slot - 1];
            if (entryHash == hash && _chars.AsSpan(start, length).SequenceEqual(text)) return slot - 1;
        }
    }

    /// <summary>Adds <paramref name="text"/> unless it is there; its number, and whether it was added now.</summary>
    public (int Index, bool Added) Add(ReadOnlySpan<char> text)
    {
        var found = IndexOf(text);
        if (found >= 0) return (found, false);
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        if (_used + text.Length > _chars.Length)
            Array.Resize(ref _chars, (int)Math.Min(Array.MaxLength, Math.Max((long)_chars.Length * 2, (long)_used + text.Length)));
        text.CopyTo(_chars.AsSpan(_used));
        var hash = string.GetHashCode(text, StringComparison.Ordinal);
        _entries[_count] = (_used, text.Length, hash);
        _used += text.Length;
        _count++;
        if (_count * 2 > _slots.Length) Rehash();
        else Place(_slots, _count - 1, hash);
        return (_count - 1, true);
    }

    /// <summary>The slot count for a number of entries: a power of two at least twice it, so a probe ends soon.</summary>
    static int SlotsFor(int count) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(8, count * 2));

    static void Place(int[] slots, int index, int hash)
    {
        var mask = slots.Length - 1;
        var at = hash & mask;
        while (slots[at] != 0) at = (at + 1) & mask;
        slots[at] = index + 1;
    }

    void Rehash()
    {
        var slots = new int[SlotsFor(_count * 2)];
        for (var i = 0; i < _count; i++) Place(slots, i, _entries[i].Hash);
        _slots = slots;
    }
}
