/*
 * Checks the two gates before a movie plays: which names may become a path in the cache, and which
 * bytes Mp4Movie.Read turns down. The malformed files are built in memory with Box, which nests
 * boxes by taking other boxes as its parts.
 */
using System.Buffers.Binary;
using System.Text;
using Sorvell.Shell.Movie;

namespace Sorvell.Shell.Tests.Movie;

public sealed class MovieFileTests
{
    [Theory]
    [InlineData("op.mp4", true)]
    [InlineData("opening_2.mp4", true)]
    [InlineData("../op.mp4", false)]
    [InlineData("movies/op.mp4", false)]
    [InlineData("movies\\op.mp4", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:op.mp4", false)]
    [InlineData(".hidden", false)]
    [InlineData("..", false)]
    [InlineData(" op.mp4", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_plain_file_name_is_a_movie_name(string? name, bool accepted)
    {
        Assert.Equal(accepted, MoviePlayer.IsBareFileName(name));
        var world = new Sorvell.Engine.Core.World(new Sorvell.Engine.Core.WorldOptions { Seed = 1 });
        // A refused name yields no path at all, while an accepted one lands directly in the movies
        // folder under Temp.
        var path = MoviePlayer.CachedPath(world, name);
        if (!accepted) Assert.Null(path);
        else Assert.Equal(Path.Combine(world.Paths.Temp, "movies"), Path.GetDirectoryName(path));
    }

    /// <summary>
    /// Writes a box as a big-endian length that includes the 8 header bytes, a four-letter type,
    /// then the body: "ftyp" with "isom" comes to 12 bytes.
    /// </summary>
    static byte[] Box(string type, params byte[][] parts)
    {
        var body = parts.SelectMany(p => p).ToArray();
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        body.CopyTo(box, 8);
        return box;
    }

    [Fact]
    public void A_file_that_is_not_a_playable_movie_is_refused_as_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => Mp4Movie.Read([]));
        Assert.Throws<InvalidDataException>(() => Mp4Movie.Read(Box("ftyp", "isom"u8.ToArray())));
        // A box that claims more bytes than its parent holds.
        var cut = Box("moov", Box("trak", new byte[4]));
        // Offset 8 is the length field of the inner trak box, which really is 12 bytes long.
        BinaryPrimitives.WriteUInt32BigEndian(cut.AsSpan(8), 4000);
        Assert.Throws<InvalidDataException>(() => Mp4Movie.Read(cut));
        // A movie box without a video track.
        Assert.Throws<InvalidDataException>(() => Mp4Movie.Read(Box("moov", Box("mvhd", new byte[100]))));
    }
}
