/*
 * Lets a developer go from a bundle to a template to a motion and watch it play. onWillAppear
 * collects the bundle names and shows their rows; a click loads the bundle and fills the template
 * list, a click there runs LoadTemplate as a routine, and Show then builds the animation on the
 * stage layer and lists its motions. _bundleName and _shown carry the choice from one step to the
 * next. OnClickedBackButton drops the shown animation and leads back to the bundle list, whose
 * rows are reused.
 */
using System.Collections;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The sprite-animation bundles one by one: a bundle's templates, then a template's animations, each played once on
/// the stage behind the lists. The template and animation lists slide aside to uncover the stage; back returns to the
/// bundle list.
/// </summary>
public sealed class SpriteAnimSampleController : SampleScreen
{
    public const string Prefix = "sprite_anim/";
    const float ListTop = Space.HeaderHeight + Space.L;
    const float ListHeight = Canvas.LayoutHeight - ListTop - Space.L;
    const float LeftWidth = 300;
    const float RightWidth = 260;

    readonly SamplePanel _bundleList = new("AssetBundleListView", "BUNDLES", LeftWidth, ListHeight);
    readonly SlidingPanel _templates;
    readonly SlidingPanel _animations;
    readonly SpriteAnimLayer _layer = new("SpriteAnimLayer");
    readonly Label _caption = Ui.Label(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center);
    readonly KitButton _back = Ui.SecondaryButton("戻る", Sizes.ButtonSmall);
    List<string> _names = [];
    /// <summary>
    /// Set only once a bundle has loaded, and kept when going back; OnClickedTemplate looks the
    /// bundle up again by this name.
    /// </summary>
    string? _bundleName;
    SpriteAnimController? _shown;

    public SpriteAnimSampleController() : base("SpriteAnimSampleController", "スプライトアニメ")
    {
        _back.MinWidth = 88;
        _back.OnClick.Add(OnClickedBackButton);
        // The aside position 32 - 300 = -268 puts the panel's right edge at 32, so a strip 32 wide
        // stays on the page. The animation list mirrors this, with its left edge stopping 32 short
        // of the right side.
        _templates = new SlidingPanel(new SamplePanel("PrefabListView", "TEMPLATES", LeftWidth, ListHeight, _back), Space.Margin, 32 - LeftWidth, towardLeft: true);
        _animations = new SlidingPanel(new SamplePanel("AnimationListView", "ANIMATIONS", RightWidth, ListHeight), Canvas.LayoutWidth - Space.Margin - RightWidth,
            Canvas.LayoutWidth - 32, towardLeft: false);
        var stage = new Node("Stage").Add(
            new AsyncTextureLoader(TextureFit.Cover, "Backdrop").Also(b => b.Load(Bundles(BackgroundImageSampleController.Prefix).FirstOrDefault())).Fill(),
            new Decoration("Dim") { Color = Palette.Scrim }.Fill(),
            _layer,
            _caption.At(0.5f, 0, 0, Space.L).Sized(480, 24));
        Page.Add(
            stage.Place(0, Space.HeaderHeight, Canvas.LayoutWidth, Canvas.LayoutHeight - Space.HeaderHeight),
            _bundleList.Place(Space.Margin, ListTop, LeftWidth, ListHeight),
            _templates,
            _animations);
    }

    public static new string SceneName => "SpriteAnimSample";

    public IReadOnlyList<string> BundleNames => _names;

    public IEnumerable<string> TemplateRows => _templates.Panel.Rows.Select(r => r.Text);

    public IEnumerable<string> AnimationRows => _animations.Panel.Rows.Select(r => r.Text);

    public SpriteAnimController? Shown => _shown;

    public bool TemplatesShown => _templates.Active;

    /// <summary>Whether the template list stands in its place (false while it is slid aside or sliding).</summary>
    public bool TemplatesInPlace => _templates.InPlace;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _names = Bundles(Prefix);
        completion(ControllerTransitionStatus.Completed);
        ShowBundleList();
    }

    /// <summary>A bundle's label: its file name without folders, extension and a trailing "_" part (a hash or variant).</summary>
    public static string BundleLabel(string name)
    {
        // For example, "sprite_anim/hero_1a2b.bundle" gives the file "hero_1a2b.bundle", the dot
        // at 9 cuts it to "hero_1a2b", and the tail "1a2b" is all hex digits, so the label is
        // "hero". "hero_walk" stays whole because "w" is no hex digit, but "hero_face" is cut,
        // since "face" reads as hex.
        var file = System.IO.Path.GetFileName(name);
        var dot = file.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0) file = file[..dot];
        var cut = file.LastIndexOf('_');
        return cut > 0 && file[(cut + 1)..].All(char.IsAsciiHexDigit) ? file[..cut] : file;
    }

    void ShowBundleList()
    {
        // Coming back finds as many rows as names and adds none. Each row's Name keeps the full
        // bundle name, because shortened labels of different bundles can be equal.
        if (_bundleList.Rows.Count() < _names.Count)
            foreach (var name in _names)
                _bundleList.Add(BundleLabel(name), () => OnClickedBundle(name)).Name = name;
        _back.Active = false;
        _templates.Active = _animations.Active = false;
        _bundleList.Active = true;
    }

    public void OnClickedBundle(string name)
    {
        _back.Active = true;
        _templates.Panel.Clear();
        // An unknown name or an asset without a variant of this type ends here, before the loading
        // view is shown, so there is none to hide.
        if (AssetManager.SharedInstance.TryGetAssetBundleAsset(name)?.CurrentVariantAsset is not AssetBundleVariantAsset variant) return;
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        variant.LoadAsync(() =>
        {
            // Hidden ahead of the checks, so the loading view also goes away when the screen died
            // during the load or no bundle came.
            LoadingView.Hide();
            if (!IsAlive || variant.AssetBundle is not { } bundle) return;
            _bundleName = name;
            _caption.Text = BundleLabel(name);
            foreach (var asset in bundle.GetAllAssetNames().Where(n => n.EndsWith(SpriteAnimUtil.TemplateExtension, StringComparison.Ordinal)))
            {
                // Declared before it is assigned because the click handler refers to the very row
                // being created; by the time of a click it holds that row.
                SampleRow? row = null;
                row = _templates.Panel.Add(System.IO.Path.GetFileNameWithoutExtension(asset), () => OnClickedTemplate(asset, row));
            }
            _bundleList.Active = false;
            // Has to come before SlideIn, since Move returns at once for a panel that is not
            // active in the tree.
            _templates.Active = true;
            _templates.SlideIn();
        });
    }

    void OnClickedTemplate(string asset, SampleRow? row)
    {
        if (_bundleName is not { } bundleName || AssetManager.SharedInstance.TryGetAssetBundleAsset(bundleName) is not { } bundle) return;
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        StartRoutine(LoadTemplate(bundle, asset, template =>
        {
            LoadingView.Hide();
            if (template == null) return;
            // Marked only once the template was read, so a failed one leaves the earlier mark and
            // animation in place.
            _templates.Panel.Select(row);
            Show(template, System.IO.Path.GetFileNameWithoutExtension(asset));
        }));
    }

    static IEnumerator LoadTemplate(Asset bundle, string asset, Action<SpriteAnimTemplate?> done)
    {
        TextAsset? text = null;
        // The callback stores the text while the loop waits frame by frame for the task to be
        // disposed. If no text came, Parse gets null; a null template skips the pictures but still
        // reaches done, which lets the caller hide the loading view.
        var task = bundle.GetObjectAsync<TextAsset>(asset, t => text = t);
        while (!task.Disposed) yield return null;
        var template = SpriteAnimUtil.Parse(text, asset);
        if (template != null) yield return TemplatePictures.FromBundle(bundle, asset, template);
        done(template);
    }

    void Show(SpriteAnimTemplate template, string label)
    {
        _shown?.Destroy();
        var shown = _shown = _layer.Create(template);
        StandInPictures(shown, template);
        // Stopped so that the stage waits for a click in the animation list.
        shown.Root.Player.Stop();
        _caption.Text = (_bundleName is { } bundle ? BundleLabel(bundle) + " / " : "") + label;
        _animations.Panel.Clear();
        foreach (var motion in template.Motions)
        {
            SampleRow? row = null;
            row = _animations.Panel.Add(motion.Name, () =>
            {
                _animations.Panel.Select(row);
                OnClickedAnimation(motion.Name);
            });
        }
        _animations.Active = true;
        _animations.SlideIn();
    }

    /// <summary>
    /// Slots the template leaves to the screen that plays it get the kit's crest and sparkle here, so that every part
    /// of the motion shows on the stage.
    /// </summary>
    static void StandInPictures(SpriteAnimController shown, SpriteAnimTemplate template)
    {
        // With three slots of which only slot 1 has a picture, slot 0 gets the crest, slot 1 is
        // left alone and slot 2 gets the gem.
        for (var slot = 0; slot < template.SlotCount; slot++)
            if (template.GetTexture(slot) == null)
                shown.Root.SetTexture(slot, Icons.Image(slot == 0 ? "crest" : "gem", slot == 0 ? Palette.Gold : Palette.CoralLight, 192));
    }

    /// <summary>Plays one animation of the shown template once.</summary>
    public void OnClickedAnimation(string name) => _shown?.Root.Play(name);

    public override void OnClickedBackButton()
    {
        // With neither list active the bundle list is the current step, and there is nothing to go
        // back to.
        if (!_templates.Active && !_animations.Active) return;
        _templates.Active = _animations.Active = false;
        _shown?.Destroy();
        _shown = null;
        _caption.Text = "";
        ShowBundleList();
    }

    /// <summary>
    /// A list that eases over 0.2 s (scaled time) between its place and a point beside the screen's edge, where only its
    /// switch button stays in sight; the switch toggles between the two. A list that is not active ignores the request.
    /// </summary>
    sealed class SlidingPanel : Node
    {
        const float Duration = 0.2f;
        readonly float _entryX;
        readonly float _exitX;
        float _from;
        float _to;
        /// <summary>
        /// Starts at the full duration, which means at rest: Update does nothing until Move sets it
        /// to 0.
        /// </summary>
        float _elapsed = Duration;

        public SlidingPanel(SamplePanel panel, float entryX, float exitX, bool towardLeft) : base(panel.Name)
        {
            Panel = panel;
            _entryX = entryX;
            _exitX = exitX;
            Place(entryX, ListTop, panel.Width, panel.Height);
            var toggle = new RoundIconButton(towardLeft ? "back" : "next");
            toggle.OnClick.Add(Toggle);
            Add(panel.Fill(), toggle.At(towardLeft ? 1 : 0, 0.5f, towardLeft ? 22 : -22, 0));
            _from = _to = entryX;
        }

        public SamplePanel Panel { get; }

        /// <summary>
        /// The target alone is not enough, as it already equals the entry position while the panel
        /// is still on its way there.
        /// </summary>
        public bool InPlace => _to == _entryX && _elapsed >= Duration;

        public void SlideIn()
        {
            _from = _exitX;
            Move(_entryX);
        }

        /// <summary>
        /// Goes by the target and not by the present position, so a click in the middle of a slide
        /// turns the panel round.
        /// </summary>
        void Toggle() => Move(_to == _entryX ? _exitX : _entryX);

        void Move(float target)
        {
            if (!ActiveInTree) return;
            _from = AnchoredPosition.X;
            _to = target;
            _elapsed = 0;
            AnchoredPosition = AnchoredPosition with { X = _from };
        }

        protected override void Update()
        {
            if (_elapsed >= Duration) return;
            _elapsed += World.Time.DeltaTime;
            // After 0.1 s the fraction is 0.5, and out-cubic easing gives 1 - 0.5³ = 0.875 of the
            // way. The step that reaches the duration takes _to itself, so a long frame can't
            // overshoot the target.
            var x = _elapsed >= Duration ? _to : _from + (_to - _from) * Easing.Apply(Sorvell.Engine.Controls.Ease.OutCubic, _elapsed / Duration);
            AnchoredPosition = AnchoredPosition with { X = x };
        }
    }
}
