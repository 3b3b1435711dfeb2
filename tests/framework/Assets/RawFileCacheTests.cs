/*
 * Checks the file cache behind picture and sound downloads: when a file is written, reused,
 * replaced or emptied. The server answers every path with the current _body, so a test sets that
 * field to choose what the next download receives. A download can report before its file is
 * written, so a test waits for writes before looking at the disk. The number of requests the
 * server saw tells whether the cache answered.
 */
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Storage;
using Sorvell.Engine.Tests.Web;
using Vantor.Assets;

namespace Vantor.Tests.Assets;

public sealed class RawFileCacheTests : IDisposable
{
    readonly Frames _frames = new();
    readonly LoopbackServer _server;
    byte[] _body = Fixtures.Png();

    public RawFileCacheTests()
    {
        _frames.World.Paths.EnsureExist();
        _server = new LoopbackServer(_ => new Answer { Body = _body });
    }

    public void Dispose()
    {
        _server.Dispose();
        _frames.Dispose();
    }

    string Url => _server.Url("/res/card_1.png");

    /// <summary>
    /// Returns the client whether the download succeeded or failed; the caller judges by its
    /// texture and status.
    /// </summary>
    ImageDownloadClient Download()
    {
        var client = new ImageDownloadClient(Url);
        var done = false;
        client.LoadNonRx(_ => done = true, 40);
        _frames.StepUntil(() => done);
        return client;
    }

    /// <summary>
    /// Pending writes are kept by asset type as well as address, so this sees only pictures; the
    /// sound test watches for its file instead.
    /// </summary>
    bool Writing => RawAssetDownloadClient.Writing.Of(_frames.World).Contains(typeof(Texture), Url);

    void WaitForWrites() => _frames.StepUntil(() => !Writing);

    [Fact]
    public void A_picture_is_fetched_once_then_read_from_its_cache_file()
    {
        var first = Download();
        Assert.Equal(200, first.StatusCode);
        Assert.NotNull(first.Texture);
        WaitForWrites();
        var file = RawAssetDownloadClient.GetCacheFilePath(Url);
        Assert.Equal(95, Path.GetFileName(file).Length);
        // The cache holds the bytes as received, not a picture encoded again.
        Assert.Equal(_body, File.ReadAllBytes(file));

        var second = Download();
        Assert.NotNull(second.Texture);
        Assert.Single(_server.Seen);
    }

    [Fact]
    public void A_spoilt_cache_file_is_fetched_again_and_replaced()
    {
        Download();
        WaitForWrites();
        var file = RawAssetDownloadClient.GetCacheFilePath(Url);
        // The file still exists, so only reading it can show that it is no picture and must be
        // fetched again.
        File.WriteAllBytes(file, [1, 2, 3, 4]);

        var again = Download();
        Assert.Equal(200, again.StatusCode);
        Assert.NotNull(again.Texture);
        Assert.Equal(2, _server.Seen.Count);
        WaitForWrites();
        Assert.Equal(_body, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_body_that_does_not_decode_is_a_failure_and_never_cached()
    {
        _body = Fixtures.Text("<html>not a picture</html>");
        var client = Download();
        Assert.Null(client.Texture);
        // The server itself answered 200; the client turns a body it cannot decode into a 503.
        Assert.Equal(503, client.StatusCode);
        // Leaves time for a write that should not have begun to show up.
        _frames.Step(5);
        Assert.False(File.Exists(RawAssetDownloadClient.GetCacheFilePath(Url)));

        _body = Fixtures.Png();
        Assert.NotNull(Download().Texture);
        Assert.Equal(2, _server.Seen.Count);
    }

    [Fact]
    public void A_failed_write_leaves_nothing_that_counts_as_cached()
    {
        // A folder where the file should go makes the final rename fail.
        var file = RawAssetDownloadClient.GetCacheFilePath(Url);
        Directory.CreateDirectory(file);
        var refusals = WriteRefusals.Of(_frames.World);
        var told = 0;
        // Counts only refusals to store downloads and ignores other kinds.
        refusals.Refused += kind => told += kind == StoredKind.Downloads ? 1 : 0;
        Assert.NotNull(Download().Texture);
        WaitForWrites();
        Assert.False(File.Exists(file));
        // The blocking folder is not a file and is not listed, so anything found here would be a
        // leftover of the failed write.
        Assert.Empty(Directory.EnumerateFiles(RawAssetDownloadClient.GetCacheDirectoryPath()));
        // The refusal is the player's to hear of, as a bundle's is; once.
        Assert.True(refusals.IsRefusing(StoredKind.Downloads));
        // The write fails again, but the player was already told, so the count stays at one.
        Assert.NotNull(Download().Texture);
        WaitForWrites();
        Assert.Equal(1, told);

        // With the folder gone the next write succeeds, and that success ends the refusing state.
        Directory.Delete(file);
        Assert.NotNull(Download().Texture);
        Assert.Equal(3, _server.Seen.Count);
        WaitForWrites();
        Assert.False(refusals.IsRefusing(StoredKind.Downloads));
    }

    [Fact]
    public void A_sound_counts_as_cached_while_written_and_after_until_the_cache_is_emptied()
    {
        var url = _server.Url("/voice/1.wav");
        _body = Wav();
        var client = new AudioDownloadClient(url);
        var done = false;
        client.LoadNonRx(_ => done = true, 40);
        // The load has begun but no frame has been stepped, so nothing has arrived yet.
        Assert.False(AudioDownloadClient.IsCached(url));
        _frames.StepUntil(() => done);
        Assert.NotNull(client.AudioClip);
        Assert.True(AudioDownloadClient.IsCached(url)); // from memory while the file is written
        _frames.StepUntil(() => File.Exists(RawAssetDownloadClient.GetCacheFilePath(url)));
        // Lets the pending write be marked as finished, so that the next answer rests on the file
        // rather than on memory.
        _frames.Step(3);
        Assert.True(AudioDownloadClient.IsCached(url));
        RawAssetDownloadClient.DestroyAllCacheFiles();
        Assert.False(AudioDownloadClient.IsCached(url));
    }

    [Fact]
    public void Emptying_the_cache_while_files_are_being_written_empties_it_and_loses_none_of_them_half_way()
    {
        var warnings = new List<string>();
        _frames.World.Log.AddSink(e =>
        {
            if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message);
        });
        var folder = RawAssetDownloadClient.GetCacheDirectoryPath();
        Directory.CreateDirectory(folder);
        var body = new byte[256 * 1024];
        for (var round = 0; round < 40; round++)
        {
            var done = 0;
            for (var i = 0; i < 6; i++)
                FileWriter.WriteAsync(body, Path.Combine(folder, $"{round}-{i}"), () => done++);
            // Empties the folder while the six writes are under way. Each must still call back, or
            // the wait below would never reach six.
            RawAssetDownloadClient.DestroyAllCacheFiles();
            _frames.StepUntil(() => done == 6);
        }

        Assert.Empty(warnings);
        Assert.All(Directory.EnumerateFiles(folder), f => Assert.Equal(body.Length, new FileInfo(f).Length));
    }

    /// <summary>
    /// Makes a mono 16-bit PCM sound at 48000 samples a second; 480 samples last 10 ms and take 960
    /// bytes.
    /// </summary>
    static byte[] Wav()
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        const int samples = 480;
        // The size field leaves out the first 8 bytes: 36 of header plus 960 of samples is 996, in
        // a file of 1004.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(48000); w.Write(96000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A rising ramp whose last value is 479 * 40 = 19160, within the range of a short.
        for (var i = 0; i < samples; i++) w.Write((short)(i * 40));
        w.Flush();
        return buffer.ToArray();
    }
}
