/*
 * Turns the bytes of an MP4 file into a list of video frame ranges and one decoded array of sound
 * samples. Read walks the nested boxes down to each track's sample table, which SampleTable
 * flattens, and passes the first video and the first sound track to ReadVideo and ReadAudio.
 * Frames stay as byte ranges into the kept file and are cut out on request, while sound is
 * converted at once. Instances come only from Read, so a caller holds a movie with at least one
 * frame or gets an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sorvell.Shell.Movie;

/// <summary>
/// Reads the movies the game ships: an MP4 with one Motion-JPEG video track (every sample a JPEG) and one 16-bit PCM
/// track ("sowt" little-endian or "twos" big-endian). Only the boxes needed to find the samples are read; any other
/// codec, or a table that points outside the file, is refused as invalid data.
/// </summary>
public sealed class Mp4Movie
{
    /// <summary>
    /// Kept for the movie's whole life, because Frames holds only positions in it.
    /// </summary>
    readonly byte[] _file;

    Mp4Movie(byte[] file) => _file = file;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Presentation time of each video frame in seconds, ascending, with its byte range in the file.</summary>
    public IReadOnlyList<MovieFrame> Frames { get; private set; } = [];

    /// <summary>Seconds of the longer track.</summary>
    public double Duration { get; private set; }

    /// <summary>
    /// Zero until a sound track has been accepted; Read uses that to take only the first one.
    /// </summary>
    public int AudioChannels { get; private set; }
    public int AudioSampleRate { get; private set; }

    /// <summary>The sound as interleaved 16-bit samples; empty when the movie has no sound track.</summary>
    public short[] Pcm { get; private set; } = [];

    /// <summary>
    /// The cast to int loses nothing: SampleTable has already refused samples that reach past the
    /// end of the file.
    /// </summary>
    public ReadOnlySpan<byte> FrameBytes(int index) => _file.AsSpan((int)Frames[index].Offset, Frames[index].Size);

    /// <summary>
    /// Copies the bytes, since a span cannot be handed to asynchronous decoding as an array can.
    /// </summary>
    public byte[] FrameArray(int index) => FrameBytes(index).ToArray();

    /// <summary>The frame shown at <paramref name="seconds"/>: the last one that started at or before it.</summary>
    public int FrameAt(double seconds)
    {
        // Binary search over ascending start times. With frames at 0, 0.04 and 0.08, asking for
        // 0.05 accepts index 1, rejects index 2 and returns 1. A time before the first frame gives
        // 0.
        int lo = 0, hi = Frames.Count - 1, found = 0;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            // The small tolerance lets a time that rounding left just under a frame's start still
            // select that frame.
            if (Frames[mid].Time <= seconds + 1e-9) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    public static Mp4Movie Read(byte[] file)
    {
        var movie = new Mp4Movie(file);
        var moov = Find(file, 0, file.Length, "moov") ?? throw Invalid("no movie box");
        var sawVideo = false;
        foreach (var trak in Children(file, moov.Start, moov.End).Where(b => b.Type == "trak"))
        {
            var mdia = Child(file, trak, "mdia");
            var hdlr = Child(file, mdia, "hdlr");
            // The handler code follows four bytes of version and flags and four further bytes.
            var handler = Encoding.ASCII.GetString(file, hdlr.Start + 8, 4);
            var mdhd = Child(file, mdia, "mdhd");
            var version = file[mdhd.Start];
            // Version 1 stores the two dates before the time scale in eight bytes each instead of
            // four, which moves it from 12 to 20.
            var timescale = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(mdhd.Start + (version == 1 ? 20 : 12)));
            if (timescale == 0) throw Invalid("a track without a time scale");
            var stbl = Child(file, Child(file, mdia, "minf"), "stbl");
            // Read for each track before its kind is checked, so a broken table in a track that is
            // not played also rejects the movie.
            var table = SampleTable.Read(file, stbl);
            if (handler == "vide" && !sawVideo)
            {
                sawVideo = true;
                movie.ReadVideo(table, timescale);
            }
            else if (handler == "soun" && movie.AudioChannels == 0)
                movie.ReadAudio(table, timescale);
        }
        if (!sawVideo || movie.Frames.Count == 0) throw Invalid("no video frames");
        return movie;
    }

    void ReadVideo(SampleTable table, uint timescale)
    {
        if (table.EntryType is not ("jpeg" or "mjpa" or "mjpb")) throw Invalid("the video is not Motion-JPEG");
        var entry = table.Entry;
        // Offsets count from the entry's body; SampleTable guarantees it at least 28 bytes, just
        // enough for the height that ends at 28.
        Width = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(entry.Start + 24));
        Height = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(entry.Start + 26));
        var frames = new List<MovieFrame>(table.Sizes.Count);
        long time = 0;
        var deltas = table.Deltas.GetEnumerator();
        for (var i = 0; i < table.Sizes.Count; i++)
        {
            // The running time stays in whole units and is divided per frame, so rounding does not
            // add up. At a scale of 600 with deltas of 20, frame 3 starts at 60 / 600 = 0.1 s.
            frames.Add(new MovieFrame((double)time / timescale, table.Offsets[i], table.Sizes[i]));
            // If the deltas run out, the remaining frames share the time reached so far.
            time += deltas.MoveNext() ? deltas.Current : 0;
        }
        Frames = frames;
        Duration = Math.Max(Duration, (double)time / timescale);
    }

    void ReadAudio(SampleTable table, uint timescale)
    {
        var bigEndian = table.EntryType switch
        {
            "sowt" => false,
            "twos" => true,
            _ => throw Invalid("the sound is not 16-bit PCM"),
        };
        var entry = table.Entry;
        var channels = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(entry.Start + 16));
        var bits = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(entry.Start + 18));
        // The rate is 16.16 fixed point; the shift keeps the whole hertz.
        var rate = (int)(BinaryPrimitives.ReadUInt32BigEndian(_file.AsSpan(entry.Start + 24)) >> 16);
        if (channels is < 1 or > 8 || bits != 16 || rate <= 0) throw Invalid("unsupported PCM layout");
        long bytes = 0;
        foreach (var size in table.Sizes) bytes += size;
        var pcm = new short[bytes / 2];
        var at = 0;
        for (var i = 0; i < table.Sizes.Count; i++)
        {
            var span = _file.AsSpan((int)table.Offsets[i], table.Sizes[i]);
            // An odd last byte of a run is dropped, so the array sized from the byte total cannot
            // overflow.
            for (var k = 0; k + 1 < span.Length; k += 2)
                pcm[at++] = bigEndian ? BinaryPrimitives.ReadInt16BigEndian(span[k..]) : BinaryPrimitives.ReadInt16LittleEndian(span[k..]);
        }
        AudioChannels = channels;
        AudioSampleRate = rate;
        Pcm = pcm;
        // Interleaved values are divided by the channels first: 88200 values in stereo at 44100 Hz
        // last one second.
        Duration = Math.Max(Duration, (double)(pcm.Length / channels) / rate);
    }

    internal static InvalidDataException Invalid(string why) => new("Not a playable movie: " + why + ".");

    /// <summary>
    /// Start is the first byte after the header and End is exclusive, both as positions in the
    /// whole file. The default value has a null Type, which SampleTable uses to detect an empty
    /// list.
    /// </summary>
    internal readonly struct BoxRange(string type, int start, int end)
    {
        public string Type { get; } = type;
        public int Start { get; } = start;
        public int End { get; } = end;
    }

    /// <summary>
    /// Walks sibling boxes lazily, so errors surface during enumeration and boxes after an early
    /// stop are not checked. Fewer than eight bytes left at the end are ignored.
    /// </summary>
    internal static IEnumerable<BoxRange> Children(byte[] file, int start, int end)
    {
        var at = start;
        while (at + 8 <= end)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var header = 8;
            // Size 1 means a 64-bit size follows the type; size 0 means the box fills the rest of
            // its parent.
            if (size == 1)
            {
                if (at + 16 > end) throw Invalid("a cut box header");
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(file.AsSpan(at + 8));
                header = 16;
            }
            else if (size == 0) size = end - at;
            // A size below its own header would keep the walk from moving forward.
            if (size < header || at + size > end) throw Invalid("a box runs past its parent");
            // A box at 100 with size 24 yields the body 108 to 124, and the next box starts at
            // 124.
            yield return new BoxRange(type, at + header, (int)(at + size));
            at = (int)(at + size);
        }
    }

    static BoxRange? Find(byte[] file, int start, int end, string type)
    {
        foreach (var box in Children(file, start, end))
            if (box.Type == type) return box;
        return null;
    }

    /// <summary>
    /// For boxes the movie cannot do without; the first match wins and absence throws.
    /// </summary>
    internal static BoxRange Child(byte[] file, BoxRange parent, string type) =>
        Find(file, parent.Start, parent.End, type) ?? throw Invalid("no " + type + " box");
}

/// <summary>One video frame: when it shows and where its JPEG lies.</summary>
public readonly struct MovieFrame(double time, long offset, int size)
{
    public double Time { get; } = time;
    public long Offset { get; } = offset;
    public int Size { get; } = size;
}
