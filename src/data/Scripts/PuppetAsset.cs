using Sorvell.Data.Assets;
using Sorvell.Engine.Core;
using Vantor.Assets;
using Vantor.Utilities;

namespace Sorvell.Data.Scripts;

/// <summary>
/// The description of one animated character model: where its files are, which pose and physics it uses,
/// its hit areas, and, once loaded, its contents. It is loaded once however many models and commands ask:
/// every caller's callback runs when the last file has arrived (at once for callers after that).
/// </summary>
public class PuppetAsset
{
    /// <summary>The hit-area ids of the cast's rig. The cast are school pupils: head, arms and body, nothing else.</summary>
    public static class IdName
    {
        public const string 左二の腕 = "D_REF.BODY1";
        public const string 左肘下 = "D_REF.ARM1";
        public const string 右二の腕 = "D_REF.BODY2";
        public const string 右肘下 = "D_REF.ARM2";
        public const string 体 = "D_REF.BODY";
        public const string 頭 = "D_REF.HEAD";
    }

    static readonly (string Id, string Name, string Group)[] s_areas =
    [
        (IdName.左二の腕, "arm", "leftArm"),
        (IdName.左肘下, "arm", "leftArm"),
        (IdName.右二の腕, "arm", "rightArm"),
        (IdName.右肘下, "arm", "rightArm"),
        (IdName.体, "body", "body"),
        (IdName.頭, "head", "head"),
    ];

    public static readonly IReadOnlyDictionary<string, string> IdNameMap = s_areas.ToDictionary(a => a.Id, a => a.Name);
    public static readonly IReadOnlyDictionary<string, string> IdGroupMap = s_areas.ToDictionary(a => a.Id, a => a.Group);

    public static readonly IReadOnlyDictionary<string, string> GroupNameMap =
        s_areas.GroupBy(a => a.Group).ToDictionary(g => g.Key, g => g.First().Name);

    /// <summary>The rig's hit areas in order, each {"name", "id"}.</summary>
    public static List<IDictionary<string, object?>> DefaultHitAreas =>
        [.. s_areas.Select(a => (IDictionary<string, object?>)new OrderedDictionary<string, object?> { ["name"] = a.Name, ["id"] = a.Id })];

    List<Action>? _listeners;
    bool _loaded;
    bool _stopped;

    public PuppetAsset(string assetCode, string? initialMotion, string? initialExpression)
    {
        AssetCode = assetCode;
        var slash = assetCode.LastIndexOf('/');
        HomeDirectory = slash < 0 ? "" : assetCode[..(slash + 1)];
        InitialMotionName = initialMotion ?? "";
        InitialExpressionName = initialExpression ?? "";
    }

    public string AssetCode { get; }

    /// <summary>The folder of the settings file, with its "/": the files it names are relative to it.</summary>
    public string HomeDirectory { get; }

    public string PoseName { get; protected set; } = "";
    public string PhysicsName { get; protected set; } = "";
    public string InitialMotionName { get; }
    public string InitialExpressionName { get; }

    /// <summary>The hit areas that replace the settings file's own; null for the file's.</summary>
    public List<IDictionary<string, object?>>? HitAreas { get; protected set; }

    // Filled by the loader.
    public ModelSettingJson? ModelSetting { get; set; }
    public byte[]? ModelData { get; set; }
    public object?[] Textures { get; set; } = [];
    public object? Pose { get; set; }
    public object? Physics { get; set; }
    public object? InitialMotion { get; set; }
    public object? InitialExpression { get; set; }

    public bool IsLoaded => _loaded;

    /// <summary>Where the settings file comes from. A developer's description may read its files from elsewhere.</summary>
    public virtual Asset GetModelJsonAsset(string assetCode) => AssetManager.SharedInstance.GetAsset(assetCode);

    /// <summary>The rig's bundle, or none when the pack has no such bundle (the loader then tries a built-in resource).</summary>
    public virtual Asset? GetModelBinaryAsset(string assetCode) => AssetManager.SharedInstance.TryGetAssetBundleAsset(assetCode);

    /// <summary>A texture's bundle, or none when the pack has no such bundle (the loader then tries a built-in resource).</summary>
    public virtual Asset? GetTextureAsset(string assetCode) => AssetManager.SharedInstance.TryGetAssetBundleAsset(assetCode);

    /// <summary>A full-size model with the default physics and pose (a special pose for the "akuryou" rig) and the rig's hit areas.</summary>
    public static PuppetAsset CreateDefault(string assetCode, string? initialMotion, string? initialExpression)
    {
        // The description carries no initial expression; the context that builds the model applies one.
        _ = initialExpression;
        var asset = new PuppetAsset(assetCode, initialMotion, null);
        asset.InitializeDefaultModel();
        return asset;
    }

    /// <summary>The default physics and pose of a full-size model (a special pose for the "akuryou" rig) and the rig's hit areas.</summary>
    protected void InitializeDefaultModel()
    {
        PhysicsName = AssetCodes.Bundle("puppet/physics/default_physics.json");
        PoseName = AssetCodes.Bundle(AssetCode.Contains("akuryou", StringComparison.Ordinal)
            ? "puppet/pose/akuryou_pose.json" : "puppet/pose/default_pose.json");
        HitAreas = DefaultHitAreas;
    }

    /// <summary>A small model: no extra physics or pose, and the settings file's own hit areas.</summary>
    public static PuppetAsset CreateMini(string assetCode, string? initialMotion) => new(assetCode, initialMotion, null);

    /// <summary>
    /// Loads the model once through the world's <see cref="PuppetAssetLoading"/>. <paramref name="callback"/> runs
    /// when everything has arrived, at once when that has happened already; never after <see cref="StopLoading"/>.
    /// </summary>
    public void LoadAsync(Action? callback)
    {
        if (_listeners is not null)
        {
            if (_loaded)
                callback?.Invoke();
            else if (callback is not null)
                _listeners.Add(callback);
            return;
        }
        _listeners = callback is null ? [] : [callback];
        PuppetAssetLoading.Current(this, Finish);
    }

    /// <summary>
    /// Drops one waiter: a model that goes away while the shared description loads takes its own callback back,
    /// and the load goes on for everyone else.
    /// </summary>
    public void RemoveListener(Action callback) => _listeners?.Remove(callback);

    /// <summary>The settings file's text once loaded (null when it did not load).</summary>
    public string? SettingsText { get; set; }

    /// <summary>Stops a running load: its callbacks never run and the description never becomes loaded.</summary>
    public void StopLoading()
    {
        if (_listeners is not null && !_loaded)
            _stopped = true;
    }

    void Finish()
    {
        if (_stopped || _loaded || _listeners is null)
            return;
        _loaded = true;
        var listeners = _listeners.ToArray();
        _listeners.Clear();
        foreach (var listener in listeners)
            listener();
    }
}

/// <summary>
/// The seam through which a model description is loaded: the presentation layer reads the files and fills the
/// description, then calls the completion. Until it is set, loading completes at once with nothing filled.
/// </summary>
public static class PuppetAssetLoading
{
    sealed class Holder
    {
        public Action<PuppetAsset, Action> Load = (_, done) => done();
    }

    public static Action<PuppetAsset, Action> Current
    {
        get => World.Current.Service(() => new Holder()).Load;
        set => World.Current.Service(() => new Holder()).Load = value;
    }
}

/// <summary>A model's settings file: model data, textures, physics, pose, hit areas and initial values.</summary>
public sealed class ModelSettingJson
{
    readonly IDictionary<string, object?> _json;

    public ModelSettingJson(string text) => _json = JsonTree.ParseObject(text);

    public List<IDictionary<string, object?>>? OverrideHitAreas { get; set; }

    public string? GetModelFile() => _json.GetValue<string>("model");
    public int GetTextureNum() => _json.GetList<object?>("textures").Count;
    public string? GetTextureFile(int n) => Item<string>("textures", n);
    public string? GetPhysicsFile() => _json.GetValue<string>("physics");
    public string? GetPoseFile() => _json.GetValue<string>("pose");

    List<IDictionary<string, object?>> HitAreaList => OverrideHitAreas
        ?? [.. _json.GetList<object?>("hit_areas").OfType<IDictionary<string, object?>>()];

    public int GetHitAreasNum() => HitAreaList.Count;
    public string? GetHitAreaID(int n) => HitAreaList[n].GetValue<string>("id");
    public string? GetHitAreaName(int n) => HitAreaList[n].GetValue<string>("name");

    public int GetInitParamNum() => _json.GetList<object?>("init_param").Count;
    public string? GetInitParamID(int n) => Entry("init_param", n)?.GetValue<string>("id");
    public float GetInitParamValue(int n) => Entry("init_param", n)?.GetValue<float>("val") ?? 0f;
    public int GetInitPartsVisibleNum() => _json.GetList<object?>("init_parts_visible").Count;
    public string? GetInitPartsVisibleID(int n) => Entry("init_parts_visible", n)?.GetValue<string>("id");
    public float GetInitPartsVisibleValue(int n) => Entry("init_parts_visible", n)?.GetValue<float>("val") ?? 0f;

    T? Item<T>(string key, int n) => DictionaryExtentions.Cast<T>(_json.GetList<object?>(key)[n]);

    IDictionary<string, object?>? Entry(string key, int n) => _json.GetList<object?>(key)[n] as IDictionary<string, object?>;
}
