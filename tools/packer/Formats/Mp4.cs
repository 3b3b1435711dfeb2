/*
 * Lays the file out as ftyp, mdat, moov, so the sample offsets are known before the index that
 * holds them is built. Write works out the offsets first, lets Trak and the table helpers nest the
 * index from byte arrays through Box, then writes the parts in the order the offsets assumed. Box
 * fields are big-endian, unlike the sound samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sorvell.Packer.Formats;

/// <summary>
/// Writes a movie as MP4: one Motion-JPEG video track (sample entry "jpeg", every frame a JPEG) and one 16-bit
/// little-endian PCM track (sample entry "sowt"), all samples in one media-data box, times zero so the bytes
/// depend on the frames and sound alone.
/// </summary>
public static class Mp4
{
    /// <summary>
    /// fps, channels and sampleRate are used as divisors, so zero in any of them throws.
    /// </summary>
    public static byte[] Write(IReadOnlyList<byte[]> jpegFrames, int width, int height, int fps, ReadOnlySpan<short> pcm, int channels, int sampleRate)
    {
        var audioFrames = pcm.Length / channels;
        var ftyp = Box("ftyp", "isom"u8.ToArray(), U32(512), "isommp41"u8.ToArray());
        var videoBytes = jpegFrames.Sum(f => (long)f.Length);
        var mdatHeader = 8;
        // After the 24-byte ftyp and the 8-byte mdat header the first frame starts at 32; if it is
        // 1000 bytes long, the second starts at 1032. An offset past 32 bits throws instead of
        // wrapping.
        var firstOffset = ftyp.Length + mdatHeader;
        var offsets = new List<uint>();
        long at = firstOffset;
        foreach (var f in jpegFrames)
        {
            offsets.Add(checked((uint)at));
            at += f.Length;
        }
        var audioOffset = checked((uint)at);
        var audioBytes = new byte[pcm.Length * 2];
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(audioBytes.AsSpan(i * 2), pcm[i]);

        const uint movieScale = 1000;
        var videoDuration = (uint)jpegFrames.Count;
        // The longer track in milliseconds: 30 frames at 12 fps give 2500, one second of sound
        // gives 1000, so 2500 is kept.
        var movieDuration = Math.Max(videoDuration * movieScale / (uint)fps, (uint)((long)audioFrames * movieScale / sampleRate));
        // Each frame is a chunk of its own with its own offset, while the sound is one chunk. The
        // track timescales are fps and sampleRate, so a sample lasts one tick.
        var moov = Box("moov",
            Mvhd(movieScale, movieDuration),
            Trak(1, movieDuration, width, height, isVideo: true, (uint)fps, videoDuration,
                VideoEntry(width, height), Stts((uint)jpegFrames.Count, 1), Stsc(1), Stsz(0, jpegFrames.Select(f => (uint)f.Length).ToList(), (uint)jpegFrames.Count), Stco(offsets)),
            Trak(2, movieDuration, 0, 0, isVideo: false, (uint)sampleRate, (uint)audioFrames,
                AudioEntry(channels, sampleRate), Stts((uint)audioFrames, 1), Stsc((uint)audioFrames), Stsz((uint)(channels * 2), [], (uint)audioFrames), Stco([audioOffset])));

        using var output = new MemoryStream();
        output.Write(ftyp);
        // Written by hand instead of through Box, which would copy all samples into one more
        // array; the size counts its own header.
        output.Write(U32(checked((uint)(mdatHeader + videoBytes + audioBytes.Length))));
        output.Write("mdat"u8);
        foreach (var f in jpegFrames)
            output.Write(f);
        output.Write(audioBytes);
        output.Write(moov);
        return output.ToArray();
    }

    /// <summary>
    /// stbl must begin with the sample entry, which is wrapped in stsd; the other tables follow
    /// unchanged.
    /// </summary>
    static byte[] Trak(uint id, uint movieDuration, int width, int height, bool isVideo, uint timescale, uint duration, params byte[][] stbl)
    {
        var tkhd = FullBox("tkhd", 0, 3, U32(0), U32(0), U32(id), U32(0), U32(movieDuration), new byte[8],
            U16(0), U16(0), U16(isVideo ? (ushort)0 : (ushort)0x0100), U16(0), Matrix(), U32((uint)width << 16), U32((uint)height << 16));
        var mdhd = FullBox("mdhd", 0, 0, U32(0), U32(0), U32(timescale), U32(duration), U16(0x55C4), U16(0));
        var hdlr = FullBox("hdlr", 0, 0, U32(0), Encoding.ASCII.GetBytes(isVideo ? "vide" : "soun"), new byte[12],
            Encoding.ASCII.GetBytes((isVideo ? "VideoHandler" : "SoundHandler") + "\0"));
        var header = isVideo ? FullBox("vmhd", 0, 1, U16(0), U16(0), U16(0), U16(0)) : FullBox("smhd", 0, 0, U16(0), U16(0));
        var dinf = Box("dinf", FullBox("dref", 0, 0, U32(1), FullBox("url ", 0, 1)));
        var stsd = FullBox("stsd", 0, 0, U32(1), stbl[0]);
        var table = Box("stbl", [stsd, .. stbl[1..]]);
        return Box("trak", tkhd, Box("mdia", mdhd, hdlr, Box("minf", header, dinf, table)));
    }

    static byte[] VideoEntry(int width, int height)
    {
        // A fixed 32-byte field: the length byte 11, the text, then zeros.
        var name = new byte[32];
        var text = "Motion JPEG"u8;
        name[0] = (byte)text.Length;
        text.CopyTo(name.AsSpan(1));
        return Box("jpeg", new byte[6], U16(1), U16(0), U16(0), new byte[12], U16((ushort)width), U16((ushort)height),
            U32(0x00480000), U32(0x00480000), U32(0), U16(1), name, U16(0x0018), U16(0xFFFF));
    }

    /// <summary>
    /// The rate is 16.16 fixed point: 44100 becomes 0xAC440000, and only rates below 65536 fit.
    /// </summary>
    static byte[] AudioEntry(int channels, int sampleRate) =>
        Box("sowt", new byte[6], U16(1), new byte[8], U16((ushort)channels), U16(16), U16(0), U16(0), U32((uint)sampleRate << 16));

    /// <summary>
    /// The closing 3 is the next free track id, after the 1 and 2 that Write uses.
    /// </summary>
    static byte[] Mvhd(uint timescale, uint duration) =>
        FullBox("mvhd", 0, 0, U32(0), U32(0), U32(timescale), U32(duration), U32(0x00010000), U16(0x0100), new byte[10], Matrix(), new byte[24], U32(3));

    static byte[] Stts(uint count, uint delta) => FullBox("stts", 0, 0, U32(1), U32(count), U32(delta));

    static byte[] Stsc(uint samplesPerChunk) => FullBox("stsc", 0, 0, U32(1), U32(1), U32(samplesPerChunk), U32(1));

    /// <summary>
    /// A non-zero fixedSize holds for all samples, e.g. 4 for stereo sound, and no list follows;
    /// zero means one size per sample.
    /// </summary>
    static byte[] Stsz(uint fixedSize, IReadOnlyList<uint> sizes, uint count) =>
        FullBox("stsz", 0, 0, [U32(fixedSize), U32(count), .. (fixedSize == 0 ? sizes.Select(U32) : [])]);

    static byte[] Stco(IReadOnlyList<uint> offsets) => FullBox("stco", 0, 0, [U32((uint)offsets.Count), .. offsets.Select(U32)]);

    static byte[] Matrix() => [.. U32(0x00010000), .. U32(0), .. U32(0), .. U32(0), .. U32(0x00010000), .. U32(0), .. U32(0), .. U32(0), .. U32(0x40000000)];

    /// <summary>
    /// The version fills the top byte and the flags the low 24 bits.
    /// </summary>
    static byte[] FullBox(string type, byte version, uint flags, params byte[][] parts) =>
        Box(type, [U32(((uint)version << 24) | flags), .. parts]);

    /// <summary>
    /// type must be four ASCII characters, as the payload starts at byte 8; the size includes that
    /// header, so an empty box is 8 bytes.
    /// </summary>
    static byte[] Box(string type, params byte[][] parts)
    {
        var size = 8 + parts.Sum(p => p.Length);
        var box = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)size);
        Encoding.ASCII.GetBytes(type, box.AsSpan(4));
        var at = 8;
        foreach (var p in parts)
        {
            p.CopyTo(box, at);
            at += p.Length;
        }
        return box;
    }

    static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        return b;
    }
}
