/*
 * Walks from sprite-animation bundles to templates to single animations, each stage filled by a
 * click in the one before. When the screen appears it collects the bundle names, OnClickedBundle
 * loads one and lists its template assets, OnClickedTemplate parses the chosen one, and Show
 * builds it on the layer and lists its motions. Loading is asynchronous, so callbacks check that
 * their target is still alive before touching it. The nested SlideList is the moving panel used
 * for both templates and animations.
 */
using System.Text;
using Sorvell.Engine;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor;
using Vantor.Assets;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The sprite-animation bundles one by one: a bundle's templates, then a template's animations, each played once.
/// Back returns from the templates and animations to the bundle list.
/// </summary>
public sealed class SpriteAnimSampleController : SampleScreen
{
    public const string Prefix = "sprite_anim/";

    readonly Node _bundleList;
    readonly ColumnLayout _bundleRows;
    readonly SlideList _templates;
    readonly SlideList _animations;
    readonly SpriteAnimLayer _layer = new("SpriteAnimLayer");
    readonly KitButton _back = Ui.SecondaryButton("戻る", Sizes.ButtonSmall);
    List<string> _names = [];
    /// <summary>
    /// Set only once a bundle has loaded, and used by OnClickedTemplate to find the bundle again;
    /// null means there is nothing to open a template from.
    /// </summary>
    string? _bundleName;
    /// <summary>
    /// Stays on the stage when the user goes back to the bundles; the next successfully parsed
    /// template replaces it.
    /// </summary>
    SpriteAnimController? _shown;

    public SpriteAnimSampleController() : base("SpriteAnimSampleController", "スプライトアニメ")
    {
        _bundleList = Ui.List(300, 520, out _bundleRows, Space.XS);
        _templates = new SlideList("PrefabListView");
        _animations = new SlideList("AnimationListView");
        _back.OnClick.Add(OnClickedBackButton);
        Page.Add(new Node("Stage").Add(_layer).At(0.5f, 0.5f, 60, -20).Sized(520, 520),
            _bundleList.At(0, 0, Space.Margin, 24), _templates.At(0, 0, Space.Margin, 24), _animations.At(1, 0, -Space.Margin, 24),
            _back.At(0, 0, Space.Margin, 560));
    }

    public static new string SceneName => "SpriteAnimSample";

    public IReadOnlyList<string> BundleNames => _names;

    public IEnumerable<string> TemplateRows => _templates.Labels;

    public IEnumerable<string> AnimationRows => _animations.Labels;

    public SpriteAnimController? Shown => _shown;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // The names must be in place before ShowBundleList, which builds its rows from them.
        _names = Bundles(Prefix);
        completion(ControllerTransitionStatus.Completed);
        ShowBundleList();
    }

    /// <summary>A bundle's label: its file name without folders, extension and a trailing "_" part (a hash or variant).</summary>
    public static string BundleLabel(string name)
    {
        var file = System.IO.Path.GetFileName(name);
        var dot = file.IndexOf('.', StringComparison.Ordinal);
        // Cuts at the first dot, so "cat.x.y" becomes "cat"; a name that starts with a dot is kept
        // whole.
        if (dot > 0) file = file[..dot];
        var cut = file.LastIndexOf('_');
        // Only a hexadecimal tail is dropped: "walk_3f2a" becomes "walk", but "cat_idle" stays
        // whole because "i" is not a hex digit.
        return cut > 0 && file[(cut + 1)..].All(char.IsAsciiHexDigit) ? file[..cut] : file;
    }

    void ShowBundleList()
    {
        // Back calls this method again. By then there are as many live rows as names, so the
        // existing rows are reused instead of being added a second time.
        if (_bundleRows.Children.Count(c => c.IsAlive) < _names.Count)
            foreach (var name in _names)
            {
                var row = Ui.SecondaryButton(BundleLabel(name), Sizes.ButtonSmall);
                // The row is named by the full bundle name, since shortened labels of two bundles
                // can be equal.
                row.Name = name;
                row.OnClick.Add(() => OnClickedBundle(name));
                _bundleRows.AddChild(row);
            }
        _back.Active = false;
        _templates.Active = _animations.Active = false;
        _bundleList.Active = true;
    }

    public void OnClickedBundle(string name)
    {
        _back.Active = true;
        _templates.Clear();
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        if (AssetManager.SharedInstance.TryGetAssetBundleAsset(name)?.CurrentVariantAsset is not AssetBundleVariantAsset variant)
        {
            // Each way out after the loading view is shown has to hide it; here the bundle list
            // simply stays up.
            LoadingView.Hide();
            return;
        }
        variant.LoadAsync(() =>
        {
            LoadingView.Hide();
            // The loading view is already hidden, so leaving here, because the screen was
            // destroyed or no bundle came, does not strand it.
            if (!IsAlive || variant.AssetBundle is not { } bundle) return;
            _bundleName = name;
            // Rows show the bare file name but pass on the full asset name, which is needed to
            // load the template and to derive its folder.
            foreach (var asset in bundle.GetAllAssetNames().Where(n => n.EndsWith(SpriteAnimUtil.TemplateExtension, StringComparison.Ordinal)))
                _templates.Add(System.IO.Path.GetFileNameWithoutExtension(asset), () => OnClickedTemplate(asset));
            _bundleList.Active = false;
            // Active has to be set before SlideIn, because Slide ignores an inactive list and
            // would leave its old target standing.
            _templates.Active = true;
            _templates.SlideIn();
        });
    }

    void OnClickedTemplate(string asset)
    {
        if (_bundleName is not { } bundleName || AssetManager.SharedInstance.TryGetAssetBundleAsset(bundleName) is not { } bundle) return;
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        bundle.GetObjectAsync<TextAsset>(asset, text =>
            {
                LoadingView.Hide();
                if (!IsAlive || text == null) return;
                SpriteAnimTemplate template;
                try { template = SpriteAnimTemplate.Parse(Encoding.UTF8.GetString(text.Bytes)); }
                catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
                {
                    // An unreadable template is logged and Show is not reached, so the animation
                    // already on the stage and its list remain.
                    World.Log.Warning("samples", "the sprite animation " + asset + " cannot be read: " + e.Message);
                    return;
                }
                // Keeps the folder with its slash: "a/b/cat.txt" gives "a/b/". Without a slash,
                // LastIndexOf returns -1 and the folder is empty.
                Show(template, bundle, asset[..(asset.LastIndexOf('/') + 1)]);
            });
    }

    void Show(SpriteAnimTemplate template, Asset bundle, string folder)
    {
        _shown?.Destroy();
        // The local copy ties the texture callbacks below to this controller. A texture arriving
        // after another template was chosen finds its own controller destroyed and is dropped,
        // rather than landing on the new one.
        var shown = _shown = _layer.Create(template);
        shown.Root.Player.Stop();
        // Texture files are looked up relative to the template's folder. They arrive in no fixed
        // order, and a missing one leaves its slot unset.
        foreach (var (slot, file) in template.Textures)
            bundle.GetObjectAsync<Texture>(folder + file, texture =>
            {
                if (shown.IsAlive && texture != null) shown.Root.SetTexture(slot, texture.Image);
            });
        _animations.Clear();
        foreach (var motion in template.Motions)
            _animations.Add(motion.Name, () => OnClickedAnimation(motion.Name));
        _animations.Active = true;
        _animations.SlideIn();
    }

    /// <summary>Plays one animation of the shown template once.</summary>
    public void OnClickedAnimation(string name) => _shown?.Root.Play(name);

    public override void OnClickedBackButton()
    {
        // With both panels hidden the bundle list is already showing, for example while a bundle
        // is still loading, so the press is ignored.
        if (!_templates.Active && !_animations.Active) return;
        _templates.Active = _animations.Active = false;
        ShowBundleList();
    }

    /// <summary>A list that slides in from the left over 0.2 s (scaled time) and out again by its switch button.</summary>
    sealed class SlideList : Node
    {
        const float ListWidth = 300;
        readonly ColumnLayout _rows;
        float _target;
        /// <summary>
        /// The current horizontal offset, which Update moves towards _target; 0 is the open
        /// position.
        /// </summary>
        float _x;

        public SlideList(string name) : base(name)
        {
            Sized(ListWidth, 520);
            var list = Ui.List(ListWidth, 480, out _rows, Space.XS);
            var toggle = Ui.SecondaryButton("⇆", Sizes.ButtonSmall);
            // Toggles between 0 and -300 + 40 = -260, so a closed list is moved 40 units less than
            // its full width.
            toggle.OnClick.Add(() => Slide(_target == 0 ? -ListWidth + 40 : 0));
            Add(list.At(0, 0), toggle.At(1, 1, 0, 0));
        }

        public IEnumerable<string> Labels => _rows.Children.Where(c => c.IsAlive).Select(c => c.Name);

        public void Clear()
        {
            // Iterates over a copy, as destroying rows may change the child collection.
            foreach (var row in _rows.Children.ToList()) row.Destroy();
        }

        public void Add(string label, Action click)
        {
            var row = Ui.SecondaryButton(label, Sizes.ButtonSmall);
            row.Name = label;
            row.OnClick.Add(click);
            _rows.AddChild(row);
        }

        public void SlideIn()
        {
            // Jumps to a full width left of the open position; Update then does the moving.
            _x = -ListWidth;
            Slide(0);
        }

        void Slide(float target)
        {
            if (!Active) return;
            _target = target;
        }

        protected override void Update()
        {
            if (_x == _target) return;
            // The speed is 300 / 0.2 = 1500 units per second, so a frame of 1/60 s moves 25 units.
            var step = ListWidth / 0.2f * World.Time.DeltaTime;
            // Lands exactly on the target once it is within one step, so the list neither
            // overshoots nor swings around it, and the equality test above can end the motion.
            _x = Math.Abs(_target - _x) <= step ? _target : _x + Math.Sign(_target - _x) * step;
            // The switch button is told apart by its type and stays 300 units right of the list's
            // offset: with the list at -260 it sits at 40. Y is left unchanged.
            foreach (var child in Children) child.AnchoredPosition = child.AnchoredPosition with { X = _x + (child is KitButton ? ListWidth : 0) };
        }
    }
}
