using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// The tap sparkle of every screen: a canvas in front of everything, dialogs included, that takes no input and plays
/// the "tapeffect" animation of the common sprite-animation bundle where the pointer goes down. Until an asset set-up
/// has made that bundle known it plays the program's own sparkle (when one is registered).
/// </summary>
public sealed class TapEffectCanvas : Canvas
{
    public const string Folder = "common";
    public const string TemplateName = "tapeffect";

    readonly SpriteAnimLayer _layer = new("TapEffectLayer");
    TapEffector? _effector;
    AsyncTask? _load;
    bool? _loadedWithBundle;
    bool _wantBundle;

    public TapEffectCanvas() : base("TapEffectCanvas")
    {
        Depth = Consts.TapEffectCameraDepth;
        CullingMask = 1 << Consts.TapEffectLayer;
        Layer = Consts.TapEffectLayer;
        _layer.Layer = Consts.TapEffectLayer;
        BlocksInput = false;
        Add(_layer);
    }

    /// <summary>Fills the slots of a new sparkle that its template left without a picture (the program's own sparkle has none).</summary>
    public static Action<SpriteAnimController>? Dress
    {
        get => Hooks.Of(World.Current).Dress;
        set => Hooks.Of(World.Current).Dress = value;
    }

    sealed class Hooks
    {
        public Action<SpriteAnimController>? Dress;

        public static Hooks Of(World world) => world.Service(() => new Hooks());
    }

    public TapEffector? Effector => _effector is { IsAlive: true } ? _effector : null;

    /// <summary>Puts the canvas into the persistent scene, once per world; later calls give the one standing.</summary>
    public static TapEffectCanvas Install()
    {
        var persistent = FrameLoop.Current.Scenes.Persistent;
        var standing = persistent.Roots.OfType<TapEffectCanvas>().FirstOrDefault(c => c.IsAlive);
        if (standing != null) return standing;
        var canvas = new TapEffectCanvas();
        persistent.Add(canvas);
        canvas.LoadTemplate();
        return canvas;
    }

    protected override void OnEnable()
    {
        AsyncTaskRunner.OnDestroyAll(ForgetLoad);
        AssetInitializer.SharedInstance.SetUpSucceeded += WantBundle;
    }

    protected override void OnDisable()
    {
        if (World.CurrentOrNull == null) return;
        AsyncTaskRunner.RemoveOnDestroyAll(ForgetLoad);
        AssetInitializer.SharedInstance.SetUpSucceeded -= WantBundle;
    }

    // The title stops every running load when it starts; a load stopped so never answers and is asked again.
    void ForgetLoad() => _load = null;

    // Looked for once the set-up has made the bundles known, never at a tap: a tap starts no download.
    void WantBundle() => _wantBundle = AssetManagerHasBundle();

    protected override void Update()
    {
        if (_load == null && _loadedWithBundle != _wantBundle) LoadTemplate();
    }

    // A load under way answers through its own task; the template wanted is asked for when the set-up says so.
    protected override bool UpdatesAtRest => _load != null || _loadedWithBundle == _wantBundle;

    void LoadTemplate()
    {
        if (_load != null) return;
        var bundled = _wantBundle;
        if (_loadedWithBundle == bundled) return;
        AsyncTask? load = null;
        load = _load = SpriteAnimUtil.LoadTemplate(Folder, TemplateName, template =>
        {
            if (_load != load) return;
            _load = null;
            _loadedWithBundle = bundled;
            if (!IsAlive || template == null) return;
            if (Effector is { } effector) effector.Template = template;
            else _effector = Attach(new TapEffector(_layer, template, Dress));
        });
    }

    static bool AssetManagerHasBundle() =>
        Vantor.Assets.AssetManager.SharedInstance.TryGetAssetBundleAsset(SpriteAnimUtil.BundleCode(Folder)) != null;
}
