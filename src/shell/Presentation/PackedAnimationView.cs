using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Loading;
using Vantor.Assets;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// A looping sprite animation of the pack, shown once its template has loaded; a template that is missing or
/// unreadable shows the view's fallback instead (placed by itself inside the view), so the screen goes on without
/// it. Each template is loaded once per world and kept.
/// </summary>
public sealed class PackedAnimationView : Node
{
    readonly string _key;
    readonly Func<Action<SpriteAnimTemplate?>, IEnumerator> _load;
    readonly Func<Node> _fallback;
    bool _requested;

    PackedAnimationView(string key, Func<Action<SpriteAnimTemplate?>, IEnumerator> load, Func<Node> fallback, string name) : base(name)
    {
        _key = key;
        _load = load;
        _fallback = fallback;
        BlocksInput = false;
    }

    /// <summary>The animation of the built-in resource <paramref name="path"/> (its pictures beside it).</summary>
    public static PackedAnimationView Builtin(string path, Func<Node> fallback, string? name = null, bool unscaled = false) =>
        new("builtin|" + path, into => LoadBuiltin(path, into), fallback, name ?? System.IO.Path.GetFileName(path)) { Unscaled = unscaled };

    /// <summary>
    /// The animation of the bundle "sorvell_animation/NAME", whose object "NAME.tmpl" is the template; with a
    /// <paramref name="frameRate"/>, played at that many frames a second of its own (see <see cref="SpriteAnimNode.FrameRate"/>).
    /// </summary>
    public static PackedAnimationView Bundle(string name, Func<Node> fallback, int frameRate = 0) =>
        new("sorvell_animation|" + name, into => LoadBundle(name, into), fallback, name) { FrameRate = frameRate };

    /// <summary>The animation's own frame rate; 0 for the loop's.</summary>
    public int FrameRate { get; private init; }

    /// <summary>The animation on show, or null while it loads or when the fallback stands in.</summary>
    public SpriteAnimNode? Animation { get; private set; }

    /// <summary>True once the fallback stands in for a missing template.</summary>
    public bool UsesFallback { get; private set; }

    /// <summary>Runs on unscaled time (the loading overlay turns while the game is paused).</summary>
    public bool Unscaled { get; private init; }

    protected override void OnEnable()
    {
        if (_requested) return;
        _requested = true;
        var cache = Kept.Of(World.Current);
        if (cache.Templates.TryGetValue(_key, out var kept))
        {
            Show(kept);
            return;
        }
        SpriteAnimTemplate? loaded = null;
        StartRoutine(Then(_load(t => loaded = t), () =>
        {
            // A missing template is asked for again next time: its bundle may arrive with a later download.
            if (loaded != null) cache.Templates[_key] = loaded;
            Show(loaded);
        }));
    }

    // Leaving the live tree ends the load; the next showing asks again.
    protected override void OnDisable()
    {
        if (Animation == null && !UsesFallback) _requested = false;
    }

    static IEnumerator Then(IEnumerator body, Action after)
    {
        yield return body;
        after();
    }

    void Show(SpriteAnimTemplate? template)
    {
        if (template == null)
        {
            UsesFallback = true;
            Add(_fallback());
            return;
        }
        Animation = new SpriteAnimNode(template, "Animation") { Unscaled = Unscaled, BlocksInput = false, FrameRate = FrameRate };
        Add(Animation.Fill());
        Animation.Play(0, loops: 0);
    }

    static IEnumerator LoadBuiltin(string path, Action<SpriteAnimTemplate?> into)
    {
        byte[]? bytes = null;
        var done = false;
        LocalResourceAsyncLoader.Load<byte[]>(path, b => { bytes = b; done = true; });
        while (!done) yield return null;
        var template = bytes == null ? null : SpriteAnimUtil.Parse(new TextAsset(path, bytes), path);
        if (template == null)
        {
            into(null);
            yield break;
        }
        yield return TemplatePictures.FromBuiltin(path, template);
        into(template);
    }

    /// <summary>Loads the template of the bundle "sorvell_animation/NAME" with its pictures; null when it is missing or unreadable.</summary>
    public static IEnumerator LoadBundle(string name, Action<SpriteAnimTemplate?> into)
    {
        var bundle = AssetManager.SharedInstance.TryGetAssetBundleAsset(Shell.Animation.SorvellAnimationUtil.BundleCode(name));
        if (bundle == null)
        {
            into(null);
            yield break;
        }
        var objectName = name + SpriteAnimUtil.TemplateExtension;
        TextAsset? text = null;
        var task = bundle.GetObjectAsync<TextAsset>(objectName, t => text = t);
        while (!task.Disposed) yield return null;
        var template = SpriteAnimUtil.Parse(text, "sorvell_animation/" + name);
        if (template == null)
        {
            into(null);
            yield break;
        }
        yield return TemplatePictures.FromBundle(bundle, objectName, template);
        into(template);
    }

    sealed class Kept
    {
        public readonly Dictionary<string, SpriteAnimTemplate?> Templates = new(StringComparer.Ordinal);

        public static Kept Of(World world) => world.Service(() => new Kept());
    }
}
