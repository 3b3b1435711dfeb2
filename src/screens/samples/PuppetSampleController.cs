using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Engine;
using Sorvell.Engine.Puppets;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor;
using Vantor.Assets;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The character models one by one: a character's models, its motions by folder and a random voice the mouth follows.
/// A tap on the model panel away from the hit areas turns the eyes to it; the cast are school pupils, so the tap moves
/// the eyes and nothing else.
/// </summary>
public sealed class PuppetSampleController : SampleScreen
{
    public const string ModelPrefix = "puppet/character/";
    public const string MotionPrefix = "puppet/motion/";
    public const string ModelSuffix = "model.json" + AssetPath.BundleSuffix;
    public const int CharacterCount = 71;

    readonly PuppetLayer _puppetLayer = new() { Depth = 12 };
    readonly Choice _character = Ui.Choice(200, Enumerable.Range(1, CharacterCount).Select(i => "character_id: " + i));
    readonly Choice _motionDirectory = Ui.Choice(200, [""]);
    readonly ColumnLayout _models;
    readonly ColumnLayout _motions;
    readonly KitSlider _scale = Ui.Slider(200, 150, 100);
    OrderedDictionary<string, List<string>> _motionLists = new(StringComparer.Ordinal);
    PuppetController? _puppet;
    string? _currentModelPath;
    int _characterId = 1;

    public PuppetSampleController() : base("PuppetSampleController", "キャラクターモデル")
    {
        var models = Ui.List(240, 200, out _models, Space.XS);
        var motions = Ui.List(240, 250, out _motions, Space.XS);
        var voice = Ui.SecondaryButton("ボイス", Sizes.ButtonSmall);
        voice.OnClick.Add(OnClickedVoiceButton);
        _character.OnValueChanged.Add(v =>
        {
            _characterId = v + 1;
            ShowModelList();
        });
        _motionDirectory.OnValueChanged.Add(v => ShowMotions(_motionDirectory.Options[v]));
        _scale.OnValueChanged.Add(v => { if (_puppet != null) _puppet.Scale = new Vector2(v / 100f, v / 100f); });
        var panel = new PuppetPanel(OnTapped);
        Page.Add(
            panel.At(0, 0, 300, 0).Sized(536, 576),
            Ui.Heading("MODELS").At(0, 1, Space.Margin + 60, -84),
            _character.At(0, 1, Space.Margin + 100, -108),
            models.At(0, 1, Space.Margin, -152),
            Ui.Heading("MOTIONS").At(1, 1, -Space.Margin - 120, -84),
            _motionDirectory.At(1, 1, -Space.Margin - 20, -108),
            motions.At(1, 1, -Space.Margin, -152),
            voice.At(0, 0, Space.Margin, 60),
            _scale.At(0, 0, Space.Margin, 16));
        Add(_puppetLayer);
    }

    public static new string SceneName => "PuppetSample";

    public PuppetController? Model => _puppet;

    public string? CurrentModelPath => _currentModelPath;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _motionLists = MotionDirectories(Bundles(MotionPrefix));
        _motionDirectory.SetOptions(_motionLists.Count == 0 ? [""] : _motionLists.Keys);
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
            var cut = motion.IndexOf('/');
            var folder = cut < 0 ? "" : motion[..cut];
            if (!grouped.TryGetValue(folder, out var list)) grouped[folder] = list = [];
            list.Add(motion);
        }
        var ordered = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (folder, list) in grouped) ordered[folder] = list;
        return ordered;
    }

    string? ShowModelList()
    {
        foreach (var row in _models.Children.ToList()) row.Destroy();
        var prefix = ModelPrefix + _characterId + "/";
        string? first = null;
        foreach (var code in Bundles(prefix).Where(n => n.EndsWith(ModelSuffix, StringComparison.Ordinal)))
        {
            first ??= code;
            var row = Ui.SecondaryButton(code[ModelPrefix.Length..^ModelSuffix.Length].TrimEnd('/'), Sizes.ButtonSmall);
            row.OnClick.Add(() => LoadModel(code));
            _models.AddChild(row);
        }
        return first;
    }

    void ShowMotions(string folder)
    {
        foreach (var row in _motions.Children.ToList()) row.Destroy();
        if (!_motionLists.TryGetValue(folder, out var names)) return;
        foreach (var name in names)
        {
            var row = Ui.SecondaryButton(name, Sizes.ButtonSmall);
            row.OnClick.Add(() => _puppet?.StartMotionAsync(name, MotionPriority.Force, () => World.Log.Info("sample", "motion " + name + " finished")));
            _motions.AddChild(row);
        }
    }

    /// <summary>Nothing for no path or the model already shown; otherwise the shown model goes and this one comes.</summary>
    public void LoadModel(string? path)
    {
        if (path == null || path == _currentModelPath) return;
        _currentModelPath = path;
        _puppet?.Destroy();
        _puppet = _puppetLayer.CreateAsync(PuppetAsset.CreateDefault(path, "idle", null), null);
        _puppet.AnchoredPosition = _puppetLayer.GetPosition(0.5f, 0);
    }

    public void OnClickedVoiceButton()
    {
        if (_puppet is not { IsInitialized: true } puppet) return;
        var voices = Bundles("sound/voice/");
        if (voices.Count == 0) return;
        var code = voices[World.Random.Next(voices.Count)];
        CommonAudioPlayer.PlayVoiceAsync(AudioAssets.SharedInstance.Of(code), 1f, puppet.SyncVoice);
    }

    /// <summary>A tap away from every hit area turns the eyes to the point; it moves no other part of the model.</summary>
    public void OnTapped(Vector2 screen)
    {
        if (_puppet is not { IsInitialized: true } puppet) return;
        if (puppet.FindHitArea(screen) == null) puppet.SetEyeTarget(screen);
    }

    /// <summary>The model's panel: a press that is not a drag reports its layout-screen point.</summary>
    sealed class PuppetPanel(Action<Vector2> tapped) : Graphic("PuppetPanel"), IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => tapped(e.Position);

        protected override void Draw(DrawContext context) { }
    }
}
