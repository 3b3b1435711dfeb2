using Sorvell.Engine.Core;
using Sorvell.Engine.SpriteAnim;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Loads sprite-animation templates from the "sprite_anim/FOLDER" bundles. Templates that the program composes itself
/// (the story's title card, its emotion marks, the tap sparkle) are registered as built-ins and stand in whenever the
/// bundle does not hold the template; those come without pictures of their own, and their screens fill the slots.
/// A template that is in neither gives none.
/// </summary>
public static class SpriteAnimUtil
{
    public const string TemplateFolder = "templates";
    public const string TemplateExtension = ".tmpl";

    public static string AssetName(string folder, string templateName) =>
        "assets/sorvell2_resources/asset_bundle/sprite_anim/" + folder + "/" + TemplateFolder + "/" + templateName + TemplateExtension;

    public static string BundleCode(string folder) => "sprite_anim/" + folder + AssetPath.BundleSuffix;

    /// <summary>Registers a template composed in code under a folder and name.</summary>
    public static void RegisterBuiltin(string folder, string templateName, Func<SpriteAnimTemplate> make) =>
        Builtins.Of(World.Current).Makers[folder + "/" + templateName] = make;

    /// <summary>
    /// The callback gets the template, with the pictures its "textures" name already in its slots, or none; it runs
    /// later than this call, never during it. Stopping the returned task drops the callback.
    /// </summary>
    public static AsyncTask LoadTemplate(string folder, string templateName, Action<SpriteAnimTemplate?> callback)
    {
        var bundle = AssetManager.SharedInstance.TryGetAssetBundleAsset(BundleCode(folder));
        if (bundle == null)
            return ActionChainManager.NextFrame(() => callback(Builtin(folder, templateName)));
        SpriteAnimTemplate? template = null;
        return AsyncTaskRunner.RunMainThreadCoroutine(Load(bundle, folder, templateName, t => template = t), () => callback(template ?? Builtin(folder, templateName)));
    }

    static System.Collections.IEnumerator Load(Asset bundle, string folder, string templateName, Action<SpriteAnimTemplate?> into)
    {
        var name = AssetName(folder, templateName);
        TextAsset? text = null;
        var task = bundle.GetObjectAsync<TextAsset>(name, t => text = t);
        while (!task.Disposed) yield return null;
        var template = Parse(text, folder + "/" + templateName);
        if (template == null) yield break;
        template.Name = templateName;
        yield return TemplatePictures.FromBundle(bundle, name, template);
        into(template);
    }

    /// <summary>Waits until every task of the list has finished or been stopped; empty entries are skipped.</summary>
    public static System.Collections.IEnumerator WaitTasks(IReadOnlyList<AsyncTask?> tasks) => Sorvell.Shell.Animation.AnimationUtil.WaitTasks(tasks);

    /// <summary>The template of a text, or null (written to the log) when it cannot be read.</summary>
    public static SpriteAnimTemplate? Parse(TextAsset? text, string what)
    {
        if (text == null) return null;
        try { return SpriteAnimTemplate.Parse(text.Text); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            World.Current.Log.Warning("presentation", "the sprite animation " + what + " cannot be read: " + e.Message);
            return null;
        }
    }

    static SpriteAnimTemplate? Builtin(string folder, string templateName)
    {
        var builtins = Builtins.Of(World.Current);
        var key = folder + "/" + templateName;
        if (builtins.Made.TryGetValue(key, out var made)) return made;
        if (!builtins.Makers.TryGetValue(key, out var make)) return null;
        var template = make();
        template.Name ??= templateName;
        return builtins.Made[key] = template;
    }

    sealed class Builtins
    {
        public readonly Dictionary<string, Func<SpriteAnimTemplate>> Makers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SpriteAnimTemplate> Made = new(StringComparer.Ordinal);

        public static Builtins Of(World world) => world.Service(() => new Builtins());
    }
}
