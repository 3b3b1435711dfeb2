/*
 * Shows one puppet model at a time between a list of models on the left and a list of motions on
 * the right. Asset bundle names are the data source: onWillAppear groups the motion names by
 * folder, lists the first character's models and loads the first of them. The two choices refill
 * their lists, a model row goes to LoadModel, and a motion row plays on whatever model is then
 * shown. _puppet and _currentModelPath change together in LoadModel, and the voice and tap
 * handlers ignore a model that is not yet initialized.
 */
using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Engine;
using Sorvell.Engine.Puppets;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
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
    /// <summary>
    /// Sets the range of the character choice, ids 1 to 71; an id with no bundles simply gives an
    /// empty model list.
    /// </summary>
    public const int CharacterCount = 71;

    const float Top = Space.HeaderHeight + Space.L;
    const float ColumnWidth = 300;

    readonly PuppetLayer _puppetLayer = new() { Depth = 12 };
    readonly Choice _character = Ui.Choice(176, Enumerable.Range(1, CharacterCount).Select(i => "character_id: " + i));
    readonly Choice _motionDirectory = Ui.Choice(160, [RootFolderLabel]);
    readonly SamplePanel _models;
    readonly SamplePanel _motions;
    readonly KitSlider _scale = Ui.Slider(200, 150, 100);
    /// <summary>
    /// The folder choice shows these keys in the same order, so an option's index is also the
    /// position of its folder here.
    /// </summary>
    OrderedDictionary<string, List<string>> _motionLists = new(StringComparer.Ordinal);
    PuppetController? _puppet;
    /// <summary>
    /// Set as soon as loading starts, so a second click on the same row does not load the model
    /// again.
    /// </summary>
    string? _currentModelPath;
    int _characterId = 1;

    /// <summary>How the folder of motions outside any folder is shown in the folder choice.</summary>
    public const string RootFolderLabel = "(root)";

    public PuppetSampleController() : base("PuppetSampleController", "キャラクターモデル")
    {
        _models = new SamplePanel("Models", "MODELS", ColumnWidth, 330, _character);
        _motions = new SamplePanel("Motions", "MOTIONS", ColumnWidth, Canvas.LayoutHeight - Top - Space.L, _motionDirectory);
        var voice = Ui.SecondaryButton("ボイス", Sizes.ButtonSmall);
        voice.OnClick.Add(OnClickedVoiceButton);
        _character.OnValueChanged.Add(v =>
        {
            // Options count from 0 and character ids from 1: option 0 is character 1, option 70 is
            // character 71.
            _characterId = v + 1;
            ShowModelList();
        });
        _motionDirectory.OnValueChanged.Add(v =>
        {
            // With no motions at all the choice still offers the root label, so index 0 can arrive
            // while the dictionary is empty; the range check drops it.
            if (v >= 0 && v < _motionLists.Count) ShowMotions(_motionLists.Keys.ElementAt(v));
        });
        // The slider works in percent: 100 gives scale 1, 150 gives 1.5. It acts on the model
        // shown at that moment and does nothing when there is none.
        _scale.OnValueChanged.Add(v => { if (_puppet != null) _puppet.Scale = new Vector2(v / 100f, v / 100f); });
        var panel = new PuppetPanel(OnTapped);
        var tools = new Node("Tools").Add(
            Ui.Panel().Fill(),
            Ui.Heading("VOICE / SCALE").Place(Space.L, Space.M, 200, Sizes.ButtonSmall),
            voice.Place(Space.L, 64, 120, Sizes.ButtonSmall),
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

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _motionLists = MotionDirectories(Bundles(MotionPrefix));
        _motionDirectory.SetOptions(_motionLists.Count == 0 ? [RootFolderLabel] : _motionLists.Keys.Select(k => k.Length == 0 ? RootFolderLabel : k));
        var first = ShowModelList();
        if (_motionLists.Count > 0) ShowMotions(_motionLists.Keys.First());
        // Completion is reported before the model is asked for, so the screen's transition does
        // not wait for it. A null path, when the character has no models, is ignored by LoadModel.
        completion(ControllerTransitionStatus.Completed);
        LoadModel(first);
    }

    /// <summary>Motion names (up to the first ".") grouped by their folder, folders in sorted order.</summary>
    public static OrderedDictionary<string, List<string>> MotionDirectories(IEnumerable<string> names)
    {
        var grouped = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // Each name must start with MotionPrefix. For example "puppet/motion/walk/slow.a.b"
            // leaves "walk/slow.a.b", then the motion "walk/slow" in folder "walk";
            // "puppet/motion/wave.a" gives "wave" in the folder "". The motion keeps its folder
            // part, since that full name is what is later played.
            var rest = name[MotionPrefix.Length..];
            var motion = rest.Split('.')[0];
            var cut = motion.IndexOf('/');
            var folder = cut < 0 ? "" : motion[..cut];
            if (!grouped.TryGetValue(folder, out var list)) grouped[folder] = list = [];
            list.Add(motion);
        }
        // Copied in sorted order because the folder choice needs access by position; the empty
        // folder name sorts first, so the root comes before the others.
        var ordered = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (folder, list) in grouped) ordered[folder] = list;
        return ordered;
    }

    /// <summary>
    /// Cuts the prefix and the suffix, then the slash left between them: the prefix, "12/a/" and
    /// the suffix give "12/a". The code must begin and end with those two constants.
    /// </summary>
    static string ModelLabel(string code) => code[ModelPrefix.Length..^ModelSuffix.Length].TrimEnd('/');

    string? ShowModelList()
    {
        _models.Clear();
        // The closing slash keeps character 1 from also matching 10 to 19.
        var prefix = ModelPrefix + _characterId + "/";
        string? first = null;
        foreach (var code in Bundles(prefix).Where(n => n.EndsWith(ModelSuffix, StringComparison.Ordinal)))
        {
            // The first match is returned for the caller to load. The character choice ignores it,
            // so changing character refills the list and leaves the shown model in place until a
            // row is clicked.
            first ??= code;
            // The label doubles as the row's name, by which LoadModel finds the row to select.
            _models.Add(ModelLabel(code), () => LoadModel(code)).Name = ModelLabel(code);
        }
        return first;
    }

    void ShowMotions(string folder)
    {
        _motions.Clear();
        if (!_motionLists.TryGetValue(folder, out var names)) return;
        foreach (var name in names)
        {
            // Declared apart from its assignment because the click handler refers to the very row
            // that Add returns; by the time of a click it is set.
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
        // Selects null when no listed row has this label.
        _models.Select(_models.Rows.FirstOrDefault(r => r.Name == ModelLabel(path)));
        // The old model goes before the new one is created, so the layer does not hold both.
        _puppet?.Destroy();
        _puppet = _puppetLayer.CreateAsync(PuppetAsset.CreateDefault(path, "idle", null), null);
        // The model stands just under the title band.
        _puppet.AnchoredPosition = _puppetLayer.GetPosition(0.5f, Space.HeaderHeight + Space.S);
    }

    public void OnClickedVoiceButton()
    {
        // The local variable ties the voice to the model shown at the click, even if another
        // replaces it while the audio loads.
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

        /// <summary>
        /// Draws nothing: the panel is there only to receive clicks over the model's area.
        /// </summary>
        protected override void Draw(DrawContext context) { }
    }
}
