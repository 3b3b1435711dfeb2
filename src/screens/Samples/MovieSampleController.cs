/*
 * Gets the movie's address and version from the server as the screen appears, and plays the movie
 * on a button press. _videoAsset has to be set before the button does anything. A non-null
 * _downloadClient means a download is running: the button then refuses another, Update draws the
 * gauge from it, and the answer or OnDestroy clears it.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Protocol.EngineAsset;
using Sorvell.Shell.Movie;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The opening movie on its own, as the server describes it: play downloads the movie into the cache under the
/// server's version once, then plays the cached file full screen on black; a touch stops it.
/// </summary>
public sealed class MovieSampleController : SampleScreen
{
    public const string CacheName = "op.mp4";
    public const float DownloadTimeout = 30;
    const float TrackWidth = 480;

    readonly MovieManager _movie = new();
    readonly Box _progressImage = new("Progress") { Gradient = Palette.SeaGauge, Radius = Box.Pill };
    readonly Label _status = Ui.Label(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Center);
    VideoAsset? _videoAsset;
    BynaryClient? _downloadClient;

    public MovieSampleController() : base("MovieSampleController", "ムービー")
    {
        var play = Ui.PrimaryButton("op.mp4 を再生");
        play.OnClick.Add(OnClickedPlayButton);
        var track = new Box("Track") { Color = Palette.Mist, Radius = Box.Pill }.Sized(TrackWidth, 10);
        Page.Add(play.At(0.5f, 0.5f), track.At(0.5f, 0.5f, 0, -70), _progressImage.At(0.5f, 0.5f, -TrackWidth / 2, -70).Sized(0, 10),
            _status.At(0.5f, 0.5f, 0, -100).Sized(TrackWidth, 24), _movie);
    }

    public static new string SceneName => "MovieSample";

    public MovieManager Movie => _movie;

    public VideoAsset? Video => _videoAsset;

    public bool IsDownloading => _downloadClient != null;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) =>
        CommunicateServerOnWillAppear<GetVideoAssetResponse>(new GetVideoAssetRequest(), response =>
        {
            _videoAsset = response.VideoAsset;
            _status.Text = "version " + _videoAsset.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
            completion(ControllerTransitionStatus.Completed);
        }, completion);

    protected override void Update()
    {
        if (_downloadClient == null) return;
        var width = TrackWidth * Math.Clamp(_downloadClient.Progress, 0f, 1f);
        // The gauge is placed by its centre, so half its width is added to keep the left end
        // still: at half progress it is 240 wide at -240 + 120 = -120.
        _progressImage.Sized(width, 10).At(0.5f, 0.5f, -TrackWidth / 2 + width / 2, -70);
    }

    public void OnClickedPlayButton()
    {
        // A press is ignored while a download runs, while the player has its plugin, and until the
        // server's answer has come.
        if (_downloadClient != null || _movie.Player?.Plugin != null || _videoAsset == null) return;
        var cache = CacheFileManager.SharedInstance;
        // The version is read once, so the cache check, the stored file and the status text all
        // use the same one.
        var version = _videoAsset.Version;
        if (cache.IsVersionCached(CacheName, version))
        {
            Play(cache.GetPath(CacheName));
            return;
        }
        if (string.IsNullOrEmpty(_videoAsset.Url)) return;
        // The local variable keeps the client within reach of the callback, which clears the field
        // before it reads the answer.
        var client = _downloadClient = new BynaryClient(_videoAsset.Url);
        _status.Text = "ダウンロード中";
        client.LoadNonRx(_ =>
        {
            // Cleared first, whatever the outcome, so a failed download leaves the button ready
            // for another try.
            _downloadClient = null;
            // The answer can arrive after the screen has gone; then nothing is written to the
            // cache and no movie starts.
            if (!IsAlive) return;
            // Only a whole answer is kept: a failed or empty download would stand in for the movie on every later play.
            if (client.StatusCode == 200 && client.Response is { Length: > 0 } bytes && cache.WriteAllBytes(CacheName, bytes, version))
            {
                _status.Text = "version " + version.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Play(cache.GetPath(CacheName));
            }
            else _status.Text = "ダウンロードできませんでした";
        }, DownloadTimeout);
    }

    /// <summary>
    /// The three callbacks given are all DestroyMovie, so whichever of them is called takes the
    /// movie down.
    /// </summary>
    void Play(string path) => _movie.InitAndPlayFile(path, _movie.DestroyMovie, _movie.DestroyMovie, _movie.DestroyMovie, null);

    protected override void OnDestroy()
    {
        _downloadClient?.Stop();
        _downloadClient = null;
    }
}
