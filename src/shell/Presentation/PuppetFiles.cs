using System.Text;
using Sorvell.Data.Assets;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Puppets;
using Vantor.Assets;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Reads the files of the character models: a model description's settings, rig, textures, physics and pose, and
/// the motions and expressions that models load by name. Motions, expressions and poses are read once per world and
/// kept as text; every request builds a new runtime object from the kept text. A file that does not load or parse
/// gives none; a description's load always completes.
/// </summary>
public sealed class PuppetFiles
{
    readonly Dictionary<string, string> _motions = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _expressions = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _poses = new(StringComparer.Ordinal);

    public static PuppetFiles SharedInstance => World.Current.Service(() => new PuppetFiles());

    /// <summary>Makes model descriptions load through these files in the current world (idempotent).</summary>
    public static void Install() => PuppetAssetLoading.Current = (asset, done) => SharedInstance.Load(asset, done);

    public void Release()
    {
        _motions.Clear();
        _expressions.Clear();
        _poses.Clear();
    }

    public void LoadMotion(string name, Action<PuppetMotion?> completion) =>
        Cached(_motions, AssetDictionary.GetPuppetMotionFilePath(name), PuppetMotion.Parse, completion);

    public void LoadExpression(string name, Action<PuppetExpression?> completion) =>
        Cached(_expressions, AssetDictionary.GetPuppetExpressionFilePath(name), PuppetExpression.Parse, completion);

    public void LoadPose(string code, Action<PuppetPose?> completion) => Cached(_poses, code, PuppetPose.Parse, completion);

    public static void LoadPhysics(string code, Action<PuppetPhysics?> completion) =>
        Text(code, text => completion(text is null ? null : Parsed(code, text, PuppetPhysics.Parse)));

    static void Cached<T>(Dictionary<string, string> cache, string code, Func<string, T> parse, Action<T?> completion) where T : class
    {
        if (cache.TryGetValue(code, out var kept))
        {
            completion(Parsed(code, kept, parse));
            return;
        }
        Text(code, text =>
        {
            if (text is null)
            {
                completion(null);
                return;
            }
            cache[code] = text;
            completion(Parsed(code, text, parse));
        });
    }

    static T? Parsed<T>(string code, string text, Func<string, T> parse) where T : class
    {
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidCastException or KeyNotFoundException)
        {
            World.Current.Log.Warning("puppet", code + " cannot be read: " + e.Message);
            return null;
        }
    }

    static void Text(string code, Action<string?> completion) => Text(AssetManager.SharedInstance.GetAsset(code), completion);

    static void Text(Asset asset, Action<string?> completion) => asset.GetMainAssetAsync<TextAsset>(t => completion(t?.Text));

    /// <summary>Fills a description from its files; <paramref name="done"/> runs once, after the last file.</summary>
    void Load(PuppetAsset asset, Action done)
    {
        // One for the settings file, one held until every load has been started.
        var pending = 2;
        void Lower()
        {
            if (--pending == 0) done();
        }
        void Start(Action<Action> load)
        {
            pending++;
            load(Lower);
        }

        Text(asset.GetModelJsonAsset(asset.AssetCode), settings =>
        {
            if (settings is not null) Init(asset, settings, Start);
            Lower();
        });
        if (asset.InitialExpressionName.Length > 0)
            Start(lower => LoadExpression(asset.InitialExpressionName, e => { asset.InitialExpression = e; lower(); }));
        if (asset.InitialMotionName.Length > 0)
            Start(lower => LoadMotion(asset.InitialMotionName, m => { asset.InitialMotion = m; lower(); }));
        if (asset.PhysicsName.Length > 0)
            Start(lower => LoadPhysics(asset.PhysicsName, p => { asset.Physics = p ?? asset.Physics; lower(); }));
        if (asset.PoseName.Length > 0)
            Start(lower => LoadPose(asset.PoseName, p => { asset.Pose = p ?? asset.Pose; lower(); }));
        Lower();
    }

    /// <summary>
    /// A file the settings name, when it lies in the settings' folder or below (a bare name or a relative path without
    /// ".."); anything else could reach outside the model's folder, the pack or a developer's storage, and is not read.
    /// </summary>
    static string? Beside(PuppetAsset asset, string? file)
    {
        if (string.IsNullOrEmpty(file))
            return null;
        if (AssetPath.IsSafeRelative(file))
            return file;
        World.Current.Log.Warning("puppet", asset.AssetCode + " names a file outside its folder, which is not read");
        return null;
    }

    void Init(PuppetAsset asset, string settings, Action<Action<Action>> start)
    {
        ModelSettingJson setting;
        try
        {
            setting = new ModelSettingJson(settings);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidCastException)
        {
            World.Current.Log.Warning("puppet", asset.AssetCode + " is not a model settings file: " + e.Message);
            return;
        }
        setting.OverrideHitAreas = asset.HitAreas;
        asset.ModelSetting = setting;
        asset.SettingsText = settings;
        var home = asset.HomeDirectory;
        if (Beside(asset, setting.GetModelFile()) is { } model)
        {
            // The rig is stored as "<model>.bytes" beside the settings; without such a bundle, a built-in resource.
            var rig = asset.GetModelBinaryAsset(AssetCodes.Bundle(home + model + ".bytes")) ?? AssetManager.SharedInstance.CreateLocalAsset(home + model);
            start(lower => Text(rig, text =>
            {
                asset.ModelData = text is null ? null : Encoding.UTF8.GetBytes(text);
                lower();
            }));
            var count = setting.GetTextureNum();
            asset.Textures = new object?[count];
            for (var i = 0; i < count; i++)
            {
                var index = i;
                if (Beside(asset, setting.GetTextureFile(i)) is not { } file) continue;
                var texture = asset.GetTextureAsset(AssetCodes.Bundle(home + file))
                    ?? AssetManager.SharedInstance.CreateLocalAsset(home + Path.ChangeExtension(file, null).TrimEnd('.'));
                start(lower => texture.GetMainAssetAsync<Texture>(t =>
                {
                    asset.Textures[index] = t;
                    lower();
                }));
            }
        }
        if (Beside(asset, setting.GetPhysicsFile()) is { } physics)
            start(lower => LoadPhysics(AssetCodes.Bundle(home + physics), p => { asset.Physics = p ?? asset.Physics; lower(); }));
        if (Beside(asset, setting.GetPoseFile()) is { } pose)
            start(lower => LoadPose(AssetCodes.Bundle(home + pose), p => { asset.Pose = p ?? asset.Pose; lower(); }));
    }
}
