/*
 * Resolves the separate tables of an MP4 track into file positions that Mp4Movie can read
 * directly. Read combines chunk offsets, samples per chunk and sample sizes by walking the chunks
 * in order and adding up sizes inside each one. Offsets and Sizes grow together, one pair per
 * stored range, and each range is checked against the file length before it is added. Durations
 * stay run-length coded and are expanded only while Deltas is enumerated.
 */
using System.Buffers.Binary;

namespace Sorvell.Shell.Movie;

/// <summary>A track's sample table flattened: the first sample entry, each sample's offset and size, and the time deltas.</summary>
sealed class SampleTable
{
    public string EntryType { get; private init; } = "";

    /// <summary>The sample entry's body (after its eight-byte header).</summary>
    public Mp4Movie.BoxRange Entry { get; private init; }

    /// <summary>
    /// With a fixed sample size one entry can cover several neighbouring samples, so its index is
    /// then not a sample number.
    /// </summary>
    public List<long> Offsets { get; } = [];
    public List<int> Sizes { get; } = [];

    /// <summary>One duration per sample, in the track's time scale.</summary>
    public IEnumerable<uint> Deltas => _deltas.SelectMany(d => Enumerable.Repeat(d.Delta, (int)Math.Min(d.Count, int.MaxValue)));

    /// <summary>
    /// Runs of equal durations: (3, 20) and (1, 40) expand to 20, 20, 20, 40.
    /// </summary>
    readonly List<(uint Count, uint Delta)> _deltas = [];

    public static SampleTable Read(byte[] file, Mp4Movie.BoxRange stbl)
    {
        var stsd = Mp4Movie.Child(file, stbl, "stsd");
        var entry = Mp4Movie.Children(file, stsd.Start + 8, stsd.End).FirstOrDefault();
        // An empty list yields the default range with a null Type. The 28 bytes cover the furthest
        // fields Mp4Movie reads from the entry.
        if (entry.Type == null || entry.End - entry.Start < 28) throw Mp4Movie.Invalid("no sample entry");
        var table = new SampleTable { EntryType = entry.Type, Entry = entry };

        var stts = Mp4Movie.Child(file, stbl, "stts");
        foreach (var at in Entries(file, stts, 8))
            table._deltas.Add((U32(file, at), U32(file, at + 4)));

        var stsz = Mp4Movie.Child(file, stbl, "stsz");
        var fixedSize = U32(file, stsz.Start + 4);
        var count = U32(file, stsz.Start + 8);
        // Only a zero fixed size is followed by one size per sample. The long arithmetic keeps a
        // huge count from wrapping past the check.
        if (fixedSize == 0 && stsz.Start + 12 + (long)count * 4 > stsz.End) throw Mp4Movie.Invalid("a cut size table");

        var chunkOffsets = new List<long>();
        var stco = Find(file, stbl, "stco");
        var co64 = Find(file, stbl, "co64");
        if (stco is { } s32) foreach (var at in Entries(file, s32, 4)) chunkOffsets.Add(U32(file, at));
        else if (co64 is { } s64) foreach (var at in Entries(file, s64, 8)) chunkOffsets.Add((long)BinaryPrimitives.ReadUInt64BigEndian(file.AsSpan(at)));
        else throw Mp4Movie.Invalid("no chunk offsets");

        var runs = new List<(uint First, uint PerChunk)>();
        // Each entry is twelve bytes; the third number is not read.
        foreach (var at in Entries(file, Mp4Movie.Child(file, stbl, "stsc"), 12))
            runs.Add((U32(file, at), U32(file, at + 4)));
        // Without a run for chunk 1 the first chunks would get no sample count.
        if (runs.Count == 0 || runs[0].First != 1) throw Mp4Movie.Invalid("a chunk table that does not start at chunk 1");

        var sample = 0u;
        for (var chunk = 0; chunk < chunkOffsets.Count && sample < count; chunk++)
        {
            var perChunk = 0u;
            // The last run that has started applies, and runs count chunks from 1. With (1, 3) and
            // (4, 2), chunks 1 to 3 hold three samples each and later ones two.
            foreach (var run in runs)
                if (run.First <= chunk + 1) perChunk = run.PerChunk;
            var offset = chunkOffsets[chunk];
            for (var k = 0u; k < perChunk && sample < count; k++, sample++)
            {
                var size = fixedSize != 0 ? fixedSize : U32(file, stsz.Start + 12 + (int)sample * 4);
                // The negative test catches 64-bit offsets too large for a long. Passing here is
                // what makes the later casts to int valid.
                if (offset < 0 || offset + size > file.Length || size > int.MaxValue) throw Mp4Movie.Invalid("a sample outside the file");
                // Merging stays inside one chunk (k > 0) and stops once an entry reaches
                // 16,777,216 bytes. A chunk of 1000 four-byte samples becomes one entry of 4000
                // bytes rather than 1000 entries.
                if (fixedSize != 0 && k > 0 && table.Offsets.Count > 0 && table.Offsets[^1] + table.Sizes[^1] == offset && table.Sizes[^1] < 1 << 24)
                {
                    // Fixed-size samples (PCM frames) in one chunk are read as one run.
                    table.Sizes[^1] += (int)size;
                }
                else
                {
                    table.Offsets.Add(offset);
                    table.Sizes.Add((int)size);
                }
                // Samples lie back to back in a chunk: sizes 50 and 70 in a chunk at 1000 start at
                // 1000 and 1050.
                offset += size;
            }
        }
        if (sample < count) throw Mp4Movie.Invalid("fewer chunks than samples");
        return table;
    }

    /// <summary>
    /// Returns null when absent, unlike Mp4Movie.Child, so that either kind of offset table can be
    /// tried.
    /// </summary>
    static Mp4Movie.BoxRange? Find(byte[] file, Mp4Movie.BoxRange parent, string type)
    {
        foreach (var box in Mp4Movie.Children(file, parent.Start, parent.End))
            if (box.Type == type) return box;
        return null;
    }

    /// <summary>The start of each entry of a full box whose version/flags word is followed by an entry count.</summary>
    static IEnumerable<int> Entries(byte[] file, Mp4Movie.BoxRange box, int entrySize)
    {
        if (box.End - box.Start < 8) throw Mp4Movie.Invalid("a cut " + box.Type + " box");
        var count = U32(file, box.Start + 4);
        // Checked once, before the first position is yielded, so callers can read whole entries
        // without testing the box end.
        if (box.Start + 8 + (long)count * entrySize > box.End) throw Mp4Movie.Invalid("a cut " + box.Type + " box");
        for (var i = 0; i < count; i++) yield return box.Start + 8 + i * entrySize;
    }

    static uint U32(byte[] file, int at) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
}
