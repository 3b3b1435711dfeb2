using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Debug;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The character models one by one: a character's models from the pack ("本番") or a version's models from the game
/// server's debug model storage ("S3デバッグ"), motions by folder and a random voice the mouth follows. A tap on the model
/// panel away from the hit areas turns the eyes to it; the cast are school pupils, so the tap moves the eyes and nothing
/// else.
/// </summary>
public sealed class PuppetSampleController : SampleScreen
{
    public const string ModelPrefix = "puppet/character/";
    public const string MotionPrefix = "puppet/motion/";
    public const string ModelSuffix = "model.json" + AssetPath.BundleSuffix;
    public const int CharacterCount = 71;
    public const int ReleaseStorage = 0;
    public const int DebugStorage = 1;

    /// <summary>The folder of a debug storage's models, which their labels leave out.</summary>
    public const string DebugModelPrefix = "puppet_debug/character/";
    const string Platform = "Android";

    const float Top = Space.HeaderHeight + Space.L;
    const float ColumnWidth = 300;

    readonly PuppetLayer _puppetLayer = new() { Depth = 12 };
    readonly Choice _character = Ui.Choice(176, Enumerable.Range(1, CharacterCount).Select(i => "character_id: " + i));
    readonly Choice _version = Ui.Choice(176, []);
    readonly Choice _storage = Ui.Choice(150, ["本番", "S3デバッグ"]);
    readonly Choice _motionDirectory = Ui.Choice(160, [RootFolderLabel]);
    readonly SamplePanel _models;
    readonly SamplePanel _motions;
    // The size in per cent of the size that fits the model's panel.
    readonly KitSlider _scale = Ui.Slider(200, 150, 100).Also(s => s.MinValue = 30);
    readonly KitButton _home = Ui.SecondaryButton("ホーム", Sizes.ButtonSmall);
    readonly List<(SampleRow Row, string Path)> _modelRows = [];
    OrderedDictionary<string, List<string>> _motionLists = new(StringComparer.Ordinal);
    PuppetController? _puppet;
    string? _currentModelPath;
    int _characterId = 1;
    string? _baseUrl;
    AssetBundleManifestClient? _manifestClient;

    /// <summary>How the folder of motions outside any folder is shown in the folder choice.</summary>
    public const string RootFolderLabel = "(root)";

    public PuppetSampleController() : base("PuppetSampleController", "キャラクターモデル")
    {
        // The character and version choices take the same place: one shows for each storage.
        var listChoice = new Node("ListChoice") { Size = _character.Size }.Add(_character.Place(0, 0, _character.Width, _character.Height),
            _version.Place(0, 0, _version.Width, _version.Height));
        _version.Active = false;
        _models = new SamplePanel("Models", "MODELS", ColumnWidth, 330, listChoice);
        _motions = new SamplePanel("Motions", "MOTIONS", ColumnWidth, Canvas.LayoutHeight - Top - Space.L, _motionDirectory);
        var voice = Ui.SecondaryButton("ボイス", Sizes.ButtonSmall);
        voice.OnClick.Add(OnClickedVoiceButton);
        _home.OnClick.Add(OnClicledMypageButton);
        _character.OnValueChanged.Add(v =>
        {
            _characterId = v + 1;
            ShowModelList();
        });
        _storage.OnValueChanged.Add(v =>
        {
            if (v == DebugStorage) ShowDebugStorage();
            else ShowModelList();
        });
        _version.OnValueChanged.Add(v =>
        {
            if (v >= 0 && v < _version.Options.Count) LoadVersion(_version.Options[v]);
        });
        _motionDirectory.OnValueChanged.Add(v =>
        {
            if (v >= 0 && v < _motionLists.Count) ShowMotions(_motionLists.Keys.ElementAt(v));
        });
        _scale.OnValueChanged.Add(_ => Fit());
        var panel = new PuppetPanel(OnTapped);
        var tools = new Node("Tools").Add(
            Ui.Panel().Fill(),
            Ui.Heading("STORAGE").Place(Space.L, Space.M, 120, Sizes.ButtonSmall),
            _storage.At(1, 1, -Space.M, -Space.M),
            voice.Place(Space.L, 64, 120, Sizes.ButtonSmall),
            _home.Place(Space.L + 120 + Space.M, 64, 120, Sizes.ButtonSmall),
            _scale.Place(Space.L, 120, 200, 28));
        Page.Add(
            new AsyncTextureLoader(TextureFit.Cover, "Backdrop").Also(b => b.Load(Bundles(BackgroundImageSampleController.Prefix).FirstOrDefault()))
                .Place(0, Space.HeaderHeight, Canvas.LayoutWidth, Canvas.LayoutHeight - Space.HeaderHeight),
            panel.Place(ColumnWidth + 2 * Space.Margin, Space.HeaderHeight, Canvas.LayoutWidth - 2 * (ColumnWidth + 2 * Space.Margin), Canvas.LayoutHeight - Space.HeaderHeight),
            _models.Place(Space.Margin, Top, ColumnWidth, 330),
            tools.Place(Space.Margin, Top + 330 + Space.L, ColumnWidth, Canvas.LayoutHeight - Top - 330 - 2 * Space.L),
            _motions.Place(Canvas.LayoutWidth - Space.Margin - ColumnWidth, Top, ColumnWidth, Canvas.LayoutHeight - Top - Space.L));
        Add(_puppetLayer);
    }

    public static new string SceneName => "PuppetSample";

    public PuppetController? Model => _puppet;

    public string? CurrentModelPath => _currentModelPath;

    /// <summary>The description of the model shown.</summary>
    public PuppetAsset? ModelAsset { get; private set; }

    /// <summary>The storage shown: <see cref="ReleaseStorage"/> or <see cref="DebugStorage"/>.</summary>
    public int Storage => _storage.Value;

    /// <summary>The versions of the debug storage, as its choice offers them.</summary>
    public IReadOnlyList<string> Versions => _version.Options;

    /// <summary>The labels of the model list and the model path each row loads.</summary>
    public IEnumerable<(string Label, string Path)> ModelRows => _modelRows.Where(r => r.Row.IsAlive).Select(r => (r.Row.Text, r.Path));

    /// <summary>Chooses a storage as its choice does.</summary>
    public void ChooseStorage(int storage) => _storage.Value = storage;

    /// <summary>True while a debug version's list of models is on its way.</summary>
    public bool IsListingVersion => _manifestClient != null;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // There is a home screen to go to only online.
        _home.Active = !ServerConsts.IsOfflineMode;
        _motionLists = MotionDirectories(Bundles(MotionPrefix));
        _motionDirectory.SetOptions(_motionLists.Count == 0 ? [RootFolderLabel] : _motionLists.Keys.Select(k => k.Length == 0 ? RootFolderLabel : k));
        var first = ShowModelList();
        if (_motionLists.Count > 0) ShowMotions(_motionLists.Keys.First());
        completion(ControllerTransitionStatus.Completed);
        LoadModel(first);
    }

    /// <summary>Motion names (up to the first ".") grouped by their folder, folders in sorted order.</summary>
    public static OrderedDictionary<string, List<string>> MotionDirectories(IEnumerable<string> names)
    {
        var grouped = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var rest = name[MotionPrefix.Length..];
            var motion = rest.Split('.')[0];
            var cut = motion.IndexOf('/', StringComparison.Ordinal);
            var folder = cut < 0 ? "" : motion[..cut];
            if (!grouped.TryGetValue(folder, out var list)) grouped[folder] = list = [];
            list.Add(motion);
        }
        var ordered = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (folder, list) in grouped) ordered[folder] = list;
        return ordered;
    }

    /// <summary>A model's label: its name without the storage's folder and without the settings file's name.</summary>
    public static string ModelLabel(string name, string prefix) =>
        (name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name)[..^ModelSuffix.Length].TrimEnd('/');

    void ClearModelList()
    {
        _manifestClient?.Stop();
        _manifestClient = null;
        _models.Clear();
        _modelRows.Clear();
    }

    void AddModelRow(string label, string path)
    {
        var row = _models.Add(label, () => LoadModel(path));
        row.Name = label;
        row.Selected = path == _currentModelPath;
        _modelRows.Add((row, path));
    }

    /// <summary>The pack's models of the chosen character; the first one's code.</summary>
    string? ShowModelList()
    {
        _character.Active = true;
        _version.Active = false;
        ClearModelList();
        var prefix = ModelPrefix + _characterId + "/";
        string? first = null;
        foreach (var code in Bundles(prefix).Where(n => n.EndsWith(ModelSuffix, StringComparison.Ordinal)))
        {
            first ??= code;
            AddModelRow(ModelLabel(code, ModelPrefix), code);
        }
        return first;
    }

    /// <summary>
    /// Asks the game server where its debug model storage is and which versions it holds; the first version's models are
    /// listed at once. When the server cannot say, the pack's models come back.
    /// </summary>
    void ShowDebugStorage()
    {
        _character.Active = false;
        _version.Active = true;
        _version.SetOptions([]);
        ClearModelList();
        CommunicateServer<PuppetDebugGetS3InfoResponse>(new PuppetDebugGetS3InfoRequest(), LoadingView.LoadingViewType.Default, response =>
        {
            if (!IsAlive || _storage.Value != DebugStorage) return;
            _baseUrl = IsStorageAddress(response.BaseURL) ? response.BaseURL!.TrimEnd('/') : null;
            if (_baseUrl == null)
            {
                World.Log.Warning("sample", "the debug model storage's address is not one to read from");
                return;
            }
            // The version choice's change lists the first version.
            _version.SetOptions(response.VersionList.Where(IsVersionName));
        }, _ =>
        {
            if (!IsAlive || _storage.Value != DebugStorage) return;
            _storage.SetValueWithoutNotify(ReleaseStorage);
            ShowModelList();
        });
    }

    /// <summary>An http or https address without a query, a fragment or a ".." segment.</summary>
    public static bool IsStorageAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0 && uri.Fragment.Length == 0
        && AssetPath.IsSafeUrl(url!);

    /// <summary>A version is one folder of the storage: a plain name, never a path.</summary>
    public static bool IsVersionName(string? version) =>
        !string.IsNullOrEmpty(version) && version is not ("." or "..") && !version.Contains('/', StringComparison.Ordinal) && AssetPath.IsSafeRelative(version)
        && !version.Contains('?', StringComparison.Ordinal) && !version.Contains('#', StringComparison.Ordinal) && !version.Contains('%', StringComparison.Ordinal);

    /// <summary>The address of a debug version's folder of bundles.</summary>
    public static string VersionFolder(string baseUrl, string version) => baseUrl + "/models/" + version + "/" + Platform + "/";

    /// <summary>
    /// Lists a debug version's models: the version's manifest bundle names its bundles, and every settings bundle among
    /// them becomes a row that loads it from the storage.
    /// </summary>
    void LoadVersion(string version)
    {
        if (_baseUrl is not { } baseUrl) return;
        ClearModelList();
        var folder = VersionFolder(baseUrl, version);
        var client = _manifestClient = new AssetBundleManifestClient(folder + Platform);
        client.LoadNonRx(_ =>
        {
            if (_manifestClient != client || !IsAlive) return;
            _manifestClient = null;
            var bundle = client.AssetBundle;
            var text = bundle?.Contains(AssetBundleManifest.ObjectName) == true ? bundle.LoadAsset(AssetBundleManifest.ObjectName, typeof(TextAsset)) as TextAsset : null;
            bundle?.Unload(false);
            if (text == null || AssetBundleManifest.Parse(text.Text) is not { } manifest)
            {
                World.Log.Warning("sample", "the debug model storage's list of version " + version + " did not arrive");
                return;
            }
            foreach (var name in manifest.GetAllAssetBundles().Where(n => n.EndsWith(ModelSuffix, StringComparison.Ordinal)))
                AddModelRow(ModelLabel(name, DebugModelPrefix), DebugPuppetAsset.Prefix + folder + name);
            World.Log.Info("sample", "読み込み完了");
        }, AssetManager.SharedInstance.DonwloadTimeoutInterval);
    }

    void ShowMotions(string folder)
    {
        _motions.Clear();
        if (!_motionLists.TryGetValue(folder, out var names)) return;
        foreach (var name in names)
        {
            SampleRow? row = null;
            row = _motions.Add(name, () =>
            {
                _motions.Select(row);
                _puppet?.StartMotionAsync(name, MotionPriority.Force, () => World.Log.Info("sample", "motion " + name + " finished"));
            });
        }
    }

    /// <summary>Nothing for no path or the model already shown; otherwise the shown model goes and this one comes.</summary>
    public void LoadModel(string? path)
    {
        if (path == null || path == _currentModelPath) return;
        _currentModelPath = path;
        _models.Select(_modelRows.FirstOrDefault(r => r.Path == path && r.Row.IsAlive).Row);
        _puppet?.Destroy();
        var asset = DebugPuppetAsset.IsDebugCode(path) ? DebugPuppetAsset.CreateDefault(path, "idle", null) : PuppetAsset.CreateDefault(path, "idle", null);
        ModelAsset = asset;
        _puppet = _puppetLayer.CreateAsync(asset, Fit);
        // Until it has loaded and can be measured, the model stands just under the title band.
        _puppet.AnchoredPosition = _puppetLayer.GetPosition(0.5f, Space.HeaderHeight + Space.S);
    }

    /// <summary>The model's whole figure in the screen's layout units (y up), as it stands now; null before it has loaded.</summary>
    public Rect? ModelScreenBounds
    {
        get
        {
            if (_puppet is not { Puppet: { } puppet } model || puppet.Instance.GetBounds() is not { } b) return null;
            var half = PuppetNode.PlaneSize / 2;
            var a = InputSystem.LocalToScreen(model, new Vector2(b.Left, b.Top) * half);
            var z = InputSystem.LocalToScreen(model, new Vector2(b.Right, b.Bottom) * half);
            return Rect.FromMinMax(Vector2.Min(a, z), Vector2.Max(a, z));
        }
    }

    /// <summary>
    /// Sizes the model so that at 100 % its whole figure stands in its panel: the top just under the title band, the foot of
    /// the figure (cut above the knee) on the bottom edge, as a figure stands behind the frame; other sizes grow or shrink
    /// it about that foot.
    /// </summary>
    void Fit()
    {
        if (_puppet is not { Puppet: { } puppet } model || puppet.Instance.GetBounds() is not { } b || b.Height <= 0) return;
        var unitsPerPixel = _puppetLayer.HalfHeight * 2 / Canvas.LayoutHeight;
        var room = (Canvas.LayoutHeight - Space.HeaderHeight - Space.M) * unitsPerPixel;
        var half = PuppetNode.PlaneSize / 2;
        var scale = room / (b.Height * half) * _scale.Value / 100f;
        model.Scale = new Vector2(scale, scale);
        model.AnchoredPosition = new Vector2(-(b.Left + b.Right) / 2 * half * scale, -_puppetLayer.HalfHeight - b.Top * half * scale);
    }

    public void OnClickedVoiceButton()
    {
        if (_puppet is not { IsInitialized: true } puppet) return;
        var voices = Bundles("sound/voice/");
        if (voices.Count == 0) return;
        var code = voices[World.Random.Next(voices.Count)];
        CommonAudioPlayer.PlayVoiceAsync(AudioAssets.SharedInstance.Of(code), 1f, puppet.SyncVoice);
    }

    /// <summary>Goes to home online, to the title offline (see <see cref="ScreenCatalog.Home"/>).</summary>
    public void OnClicledMypageButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.FullScreen);

    /// <summary>A tap away from every hit area turns the eyes to the point; it moves no other part of the model.</summary>
    public void OnTapped(Vector2 screen)
    {
        if (_puppet is not { IsInitialized: true } puppet) return;
        if (puppet.FindHitArea(screen) == null) puppet.SetEyeTarget(screen);
    }

    protected override void OnDestroy()
    {
        _manifestClient?.Stop();
        _manifestClient = null;
    }

    /// <summary>The model's panel: a press that is not a drag reports its layout-screen point.</summary>
    sealed class PuppetPanel(Action<Vector2> tapped) : Graphic("PuppetPanel"), IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => tapped(e.Position);

        protected override void Draw(DrawContext context) { }
    }
}
