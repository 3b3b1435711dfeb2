using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Settings;
using Sorvell.Shell.App;
using Sorvell.Shell.Assets;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Loading;
using Vantor.Tasks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Title;

/// <summary>
/// The title's view. Its asset set-up shows the download window and a bar that only ever rises; the start button is
/// ready once a set-up has succeeded and otherwise starts the set-up again. A restarted set-up gives back the loading
/// overlay of the run it stops and starts its bar from zero.
/// </summary>
public sealed partial class TitleTopView : Node
{
    public const string DownloadErrorMessage = "ファイルダウンロード中にエラーが発生しました";

    public const string ClearCacheMessage =
        "キャッシュを削除すると新しくイラストや\n" +
        "サウンドなどのファイルを取得しなおします。\n" +
        "これはファイルが破損している場合に効果があります。\n" +
        "\n" +
        "キャッシュを削除してよろしいですか？\n" +
        "<color=#fe4e46>!数分かかる場合があります</color>";

    readonly TitleController _controller;
    // A title shown without a set-up of its own (after the opening, a sample, or home's back) is ready when the last
    // set-up succeeded; after a failed one its start sets up first.
    bool _assetBundleIsReady = AssetInitializer.SharedInstance.IsSetUp;
    float _currentProgress;
    Routine? _setUp;
    Routine? _bar;
    int _run;
    bool _holdsOverlay;
    bool _clearHoldsOverlay;

    public TitleTopView(TitleController controller) : base("Titles.TopView")
    {
        _controller = controller;
        Compose();
        Wire();
    }

    public bool AssetBundleIsReady => _assetBundleIsReady;

    /// <summary>The last progress target of the bar.</summary>
    public float CurrentProgress => _currentProgress;

    public float BarValue => _downloadSlider.Value;

    public string PercentText => _percent.Text;

    public bool DownloadWindowShown => _assetBundleLoadWindow.Active;

    /// <summary>How many asset set-ups this view has begun.</summary>
    public int SetUpRuns => _run;

    /// <summary>The download window as it stands at <paramref name="progress"/> (the gallery's picture of it).</summary>
    public void PreviewDownload(float progress, string message)
    {
        _assetBundleLoadWindow.Active = true;
        _tagline.Active = false;
        _downloadMessage.Text = message;
        _downloadSlider.Value = progress;
        _percent.Text = PercentOf(progress);
    }

    public void Show(bool loadAssetBundle)
    {
        Active = true;
        World.Log.Info("title", "shown");
        StartRoutine(NoteKeyVisual());
        if (loadAssetBundle) StartSetUp();
    }

    /// <summary>Logs once the key visual's pictures are all in (the launch figures read it).</summary>
    IEnumerator NoteKeyVisual()
    {
        var pictures = FindAll<BuiltinPicture>();
        while (pictures.Any(p => !p.IsLoaded)) yield return null;
        World.Log.Info("title", "key visual shown");
    }

    public void StartSetUp()
    {
        StopRoutine(_setUp);
        _setUp = StartRoutine(SetUpRoutine(++_run));
    }

    IEnumerator SetUpRoutine(int run)
    {
        _assetBundleIsReady = false;
        StopRoutine(_bar);
        _currentProgress = 0;
        _assetBundleLoadWindow.Active = true;
        _tagline.Active = false;
        _downloadMessage.Text = "通信中";
        _downloadSlider.Value = 0;
        _percent.Text = "0%";
        // The stopped run's overlay is given back before this run takes its own.
        ReleaseOverlay();
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        _holdsOverlay = true;
        AsyncTaskRunner.DestroyAll();
        AssetInitializer.SharedInstance.Destroy();
        yield return null;
        var hooks = ShellHooks.Of(World);
        while (hooks.DownloadCacheReady?.Invoke() == false) yield return Wait.Seconds(0.2);
        World.Log.Debug("title", "asking for the initial settings");
        _controller.CommunicateServer<GetInitialSettingsResponse>(new GetInitialSettingsRequest(), LoadingView.LoadingViewType.Default,
            response =>
            {
                if (run != _run || !IsAlive) return;
                World.Log.Debug("title", "the initial settings arrived");
                _downloadMessage.Text = "データチェック中";
                AssetInitializer.SharedInstance.SetUp(response.AssetBundleBaseURL ?? "", ServerConsts.AssetBundleVersion ?? 0,
                    response.LoadVariantLevel, response.InitialLoadAssetCodes, ok => SetUpDone(run, ok), p => Progress(run, p));
            },
            _ =>
            {
                if (run != _run || !IsAlive) return;
                ReleaseOverlay();
                _assetBundleLoadWindow.Active = false;
                _tagline.Active = true;
            });
    }

    void ReleaseOverlay()
    {
        if (!_holdsOverlay) return;
        _holdsOverlay = false;
        LoadingView.Hide();
    }

    void ReleaseClearOverlay()
    {
        if (!_clearHoldsOverlay) return;
        _clearHoldsOverlay = false;
        LoadingView.Hide();
    }

    /// <summary>The title left while its set-up was under way (another screen opened over the running set-up): the
    /// set-up's routine (or the cache clearing's) goes with the view, so its overlay is given back here.</summary>
    protected override void OnDestroy()
    {
        ReleaseOverlay();
        ReleaseClearOverlay();
        base.OnDestroy();
    }

    void Progress(int run, float p)
    {
        if (run != _run || !IsAlive) return;
        StopRoutine(_bar);
        if (p <= _currentProgress) return;
        _downloadSlider.Value = _currentProgress;
        _percent.Text = PercentOf(_currentProgress);
        _bar = StartRoutine(BarTowards(p));
    }

    /// <summary>The label reads 5 % at an empty bar and 100 % at a full one, truncated.</summary>
    public static string PercentOf(float v) => ((int)(5 + (100 - 5) * Math.Clamp(v, 0, 1))).ToString(CultureInfo.InvariantCulture) + "%";

    IEnumerator BarTowards(float p)
    {
        _currentProgress = p;
        var v = _downloadSlider.Value;
        while (v < p)
        {
            _downloadSlider.Value = v;
            _percent.Text = PercentOf(v);
            yield return null;
            v += 1f / 100f;
        }
    }

    void SetUpDone(int run, bool succeeded)
    {
        if (run != _run || !IsAlive) return;
        ReleaseOverlay();
        _assetBundleLoadWindow.Active = false;
        _tagline.Active = true;
        if (succeeded)
        {
            _assetBundleIsReady = true;
            World.Log.Info("title", "start is ready");
            PlayTitleVoice();
        }
        else ModalDialog.ShowOK("確認", DownloadErrorMessage);
    }

    /// <summary>A student greets the player, when voice downloads are allowed.</summary>
    public void PlayTitleVoice()
    {
        if (!LocalUserSetting.SharedInstance.DownloadVoice) return;
        if (ServerConsts.IsOfflineMode)
        {
            CommonAudioPlayer.PlayVoiceAsync(TitleVoice.Asset(TitleVoice.OfflineCode(World)), 1f);
            return;
        }
        _controller.CommunicateServer<TitleVoiceResponse>(new Sorvell.Protocol.Titles.GetTitleVoiceAssetRequest(), response =>
        {
            if (response.VoiceAsset is { } voice) CommonAudioPlayer.PlayVoiceAsync(voice, 1f);
        });
    }

    // ---- buttons ------------------------------------------------------------------------------------------

    void Wire()
    {
        _start.OnClick.Add(OnClickedStartButton);
        _takeOver.OnClick.Add(OnClickedTakeOverButton);
        _terms.OnClick.Add(OnClickedTermsButton);
        _mailpage.OnClick.Add(OnClickedMailpageButton);
        _opening.OnClick.Add(OnClickedOpeningButton);
        _clearCache.OnClick.Add(OnClickedClearCacheButton);
        _tutorialReset.OnClick.Add(() => _controller.OnClickedTutorialResetButton());
        var table = ScreenTable.SharedInstance;
        // Buttons whose screens the table does not hold stay disabled: they light up once it has their screen.
        _takeOver.Interactable = table.Find(ScreenName.TakeOver) != null;
        _mailpage.Interactable = table.Find(ScreenName.Mailpage) != null;
        _opening.Interactable = table.Find(ScreenName.PlayMovie) != null;
        _tutorialReset.Active = ShellEnvironment.Current.Options.Developer;
    }

    public void OnClickedStartButton()
    {
        if (!_assetBundleIsReady)
        {
            StartSetUp();
            return;
        }
        // Offline, start opens the story archive; online, the home screen.
        var archive = ScreenTable.SharedInstance.Find(Data.Settings.ServerConsts.IsOfflineMode ? ScreenName.StoryList : ScreenName.Mypage);
        if (archive == null)
        {
            World.Log.Info("title", "the screen table holds no story archive; start opens nothing");
            return;
        }
        CommonAudioPlayer.StopVoice();
        AppApplication.SwitchController(archive.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedTakeOverButton() => OpenSub(ScreenName.TakeOver);

    public void OnClickedMailpageButton() => OpenSub(ScreenName.Mailpage);

    void OpenSub(ScreenName name)
    {
        var entry = ScreenTable.SharedInstance.Find(name);
        if (entry == null) return;
        AppApplication.AddSubController(entry.Type, null, null, LoadingView.LoadingViewType.Default);
    }

    public void OnClickedTermsButton()
    {
        var stamp = World.Wall.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        BrowserOpening.OpenOrTell(Vantor.Transport.UrlUtil.Combine(AppConfig.Config.APIBaseURL, "web_browser/helps/terms?") + stamp);
    }

    public void OnClickedOpeningButton()
    {
        var entry = ScreenTable.SharedInstance.Find(ScreenName.PlayMovie);
        if (entry == null) return;
        CommonAudioPlayer.StopVoice();
        AppApplication.SwitchController(entry.Type, Movie.PlayMovieController.GenerateParameter("op.mp4"), null, null,
            LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedClearCacheButton()
    {
        ModalDialog.ShowYesNo("確認", ClearCacheMessage, yes =>
        {
            if (yes) StartRoutine(ClearCache());
        }, ModalDialog.SizeType.M);
    }

    IEnumerator ClearCache()
    {
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        _clearHoldsOverlay = true;
        yield return null;
        AssetInitializer.Pipeline?.Clear();
        ShellHooks.Of(World).ClearDownloadCaches?.Invoke();
        ReleaseClearOverlay();
        StartSetUp();
    }
}
