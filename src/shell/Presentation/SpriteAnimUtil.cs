using Sorvell.Engine;
using Sorvell.Engine.SpriteAnim;
using Vantor;
using Vantor.Assets;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Loads sprite-animation templates from the "sprite_anim/FOLDER" bundles. Templates that the program composes itself
/// (the story's title card, its emotion marks, the tap sparkle) are registered as built-ins and stand in whenever the
/// bundle does not hold the template. A template that is in neither gives none.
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

    /// <summary>The callback gets the template, or none; it runs later than this call, never during it.</summary>
    public static AsyncTask LoadTemplate(string folder, string templateName, Action<SpriteAnimTemplate?> callback)
    {
        var bundle = AssetManager.SharedInstance.TryGetAssetBundleAsset(BundleCode(folder));
        if (bundle == null)
            return ActionChainManager.NextFrame(() => callback(Builtin(folder, templateName)));
        return bundle.GetObjectAsync<TextAsset>(AssetName(folder, templateName), text =>
        {
            SpriteAnimTemplate? template = null;
            if (text != null)
            {
                try { template = SpriteAnimTemplate.Parse(text.Text); }
                catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
                {
                    World.Current.Log.Warning("presentation", "the sprite animation " + folder + "/" + templateName + " cannot be read: " + e.Message);
                }
            }
            callback(template ?? Builtin(folder, templateName));
        });
    }

    static SpriteAnimTemplate? Builtin(string folder, string templateName)
    {
        var builtins = Builtins.Of(World.Current);
        var key = folder + "/" + templateName;
        if (builtins.Made.TryGetValue(key, out var made)) return made;
        if (!builtins.Makers.TryGetValue(key, out var make)) return null;
        return builtins.Made[key] = make();
    }

    sealed class Builtins
    {
        public readonly Dictionary<string, Func<SpriteAnimTemplate>> Makers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SpriteAnimTemplate> Made = new(StringComparer.Ordinal);

        public static Builtins Of(World world) => world.Service(() => new Builtins());
    }
}
