using System.Numerics;
using System.Text;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Puppets;
using Sorvell.Shell.Audio;
using Vantor.Tasks;
using Vantor.Utilities;
using Rect = Sorvell.Engine.Graphics.Rect;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// One character model in the tree: it loads its description, builds the puppet, starts motions and expressions
/// (loading their files on first use), moves the mouth with the voice or at random while the character talks, looks
/// at a point and answers hit tests in layout-screen points. Until the description has loaded it draws nothing.
/// </summary>
public sealed class PuppetController : PuppetNode
{
    /// <summary>How often the mouth may change while it follows a voice or talks at random.</summary>
    public const float VowelInterval = 0.09f;

    public enum MouthMode
    {
        Idle = 0,
        Finising = 1,
        SyncVoice = 2,
        Random = 3,
    }

    readonly Dictionary<string, PuppetMotion?> _motions = new(StringComparer.Ordinal);
    readonly Dictionary<string, PuppetExpression?> _expressions = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, float> _kept = new(StringComparer.Ordinal);
    PuppetAsset? _asset;
    Action? _assetListener;
    int _motionRequest;
    int _expressionRequest;
    readonly RealTimer _vowelTimer = new();

    public PuppetController(string? name = null) : base(null, name ?? "PuppetController")
    {
    }

    public string? AssetCode { get; private set; }

    public MouthMode Mouth { get; private set; }

    public bool IsInitialized => Puppet != null;

    public bool MotionFinished => Puppet?.Motions.IsFinished ?? true;

    /// <summary>Loads a description (shared loads are joined) and builds the puppet; the completion runs also when it could not be built.</summary>
    public void LoadAsync(PuppetAsset asset, Action? completion)
    {
        AssetCode = asset.AssetCode;
        DropListener();
        _asset = asset;
        Action listener = null!;
        listener = () =>
        {
            if (_assetListener != listener) return;
            _assetListener = null;
            Build(asset);
            completion?.Invoke();
        };
        _assetListener = listener;
        asset.LoadAsync(listener);
    }

    void DropListener()
    {
        if (_asset != null && _assetListener != null) _asset.RemoveListener(_assetListener);
        _assetListener = null;
    }

    void Build(PuppetAsset asset)
    {
        if (asset.ModelData is not { } data || asset.SettingsText is not { } settingsText) return;
        PuppetModel puppet;
        try
        {
            puppet = new PuppetModel(PuppetRig.Parse(Encoding.UTF8.GetString(data)), World.Current.Random, _kept);
            puppet.ApplySettings(PuppetSettings.Parse(settingsText));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidCastException or KeyNotFoundException)
        {
            World.Current.Log.Warning("puppet", asset.AssetCode + " cannot be built: " + e.Message);
            return;
        }
        for (var i = 0; i < asset.Textures.Length; i++)
            if (asset.Textures[i] is Texture t) puppet.Instance.SetTexture(i, t.Image);
        if (asset.HitAreas is { } areas)
            puppet.HitAreas = [.. areas.Select(a => (a.GetValue<string>("id") ?? "", a.GetValue<string>("name") ?? ""))];
        puppet.Physics = asset.Physics as PuppetPhysics;
        puppet.Pose = asset.Pose as PuppetPose;
        Puppet = puppet;
        if (asset.InitialExpressionName.Length > 0 && asset.InitialExpression is PuppetExpression expression)
        {
            _expressions.TryAdd(asset.InitialExpressionName, expression);
            SetExpression(asset.InitialExpressionName);
        }
        if (asset.InitialMotionName.Length > 0 && asset.InitialMotion is PuppetMotion motion)
        {
            _motions.TryAdd(asset.InitialMotionName, motion);
            StartMotion(asset.InitialMotionName, MotionPriority.Idle);
        }
    }

    // ---- motions and expressions ---------------------------------------------------------------------------

    /// <summary>Loads the motion on first use and starts it; a newer request on this model supersedes a pending one.</summary>
    public void StartMotionAsync(string? motionName, MotionPriority priority, Action? completion)
    {
        var request = ++_motionRequest;
        if (string.IsNullOrEmpty(motionName))
        {
            ActionChainManager.NextFrame(() => completion?.Invoke());
            return;
        }
        LoadMotionAsync(motionName, () =>
        {
            if (request != _motionRequest || !IsAlive) return;
            StartMotion(motionName, priority);
            completion?.Invoke();
        });
    }

    public void LoadMotionAsync(string motionName, Action? completion = null)
    {
        if (_motions.ContainsKey(motionName))
        {
            completion?.Invoke();
            return;
        }
        PuppetFiles.SharedInstance.LoadMotion(motionName, motion =>
        {
            if (!IsAlive) return;
            _motions.TryAdd(motionName, motion);
            completion?.Invoke();
        });
    }

    public void SetExpressionAsync(string? name, Action? completion)
    {
        var request = ++_expressionRequest;
        if (string.IsNullOrEmpty(name))
        {
            completion?.Invoke();
            return;
        }
        void Apply()
        {
            if (request != _expressionRequest || !IsAlive) return;
            SetExpression(name);
            completion?.Invoke();
        }
        if (_expressions.ContainsKey(name))
        {
            Apply();
            return;
        }
        PuppetFiles.SharedInstance.LoadExpression(name, expression =>
        {
            if (!IsAlive) return;
            _expressions.TryAdd(name, expression);
            Apply();
        });
    }

    /// <summary>
    /// Starts a loaded motion at a priority: Force always; another only when nothing of equal or higher priority plays
    /// or is reserved. A motion that never loaded gives back the reservation and shows nothing.
    /// </summary>
    public bool StartMotion(string name, MotionPriority priority)
    {
        if (Puppet is not { } puppet) return false;
        if (priority == MotionPriority.Force) puppet.Motions.ReservePriority = MotionPriority.Force;
        else if (!puppet.Motions.Reserve(priority)) return false;
        if (!_motions.TryGetValue(name, out var motion) || motion == null)
        {
            puppet.Motions.ReservePriority = MotionPriority.None;
            return false;
        }
        motion.FadeIn = 0;
        motion.FadeOut = 0;
        puppet.Motions.Start(motion, priority);
        return true;
    }

    public bool HasMotion(string name) => _motions.ContainsKey(name);

    public bool HasExpression(string name) => _expressions.ContainsKey(name);

    void SetExpression(string name)
    {
        if (Puppet != null && _expressions.TryGetValue(name, out var e) && e != null) Puppet.SetExpression(e);
    }

    // ---- mouth, eyes and kept parameters -------------------------------------------------------------------

    public void SyncVoice() => Mouth = MouthMode.SyncVoice;

    public void PlayRandomMouth() => Mouth = MouthMode.Random;

    public void StopRandomMouth() => Mouth = MouthMode.Finising;

    /// <summary>The current voice's output over the last <see cref="VowelInterval"/>, or null when no voice plays.</summary>
    public Func<float?> VoiceOutput { get; set; } = static () =>
        AudioPlayService.SharedInstance.TryGetCurrentVoiceOutputVolume(out var volume, VowelInterval) ? volume : null;

    public VowelType CurrentVowel => Model?.CurrentVowel ?? VowelType.N;

    PuppetModel? Model => Puppet as PuppetModel;

    /// <summary>
    /// The mouth, before the model's frame: following a voice it takes a new vowel every <see cref="VowelInterval"/>
    /// while the voice is heard and shuts when it is quiet; talking without a voice it takes random vowels; when the
    /// voice or the talk ends it shuts once and rests.
    /// </summary>
    protected override void Update()
    {
        if (Model is not { } model || !IsVisible || Mouth == MouthMode.Idle || _vowelTimer.IsActive()) return;
        switch (Mouth)
        {
            case MouthMode.SyncVoice:
                if (VoiceOutput() is { } volume)
                {
                    _vowelTimer.Enable(VowelInterval);
                    model.SetVowel(volume > 0.001f ? OtherVowel(model.CurrentVowel) : VowelType.N);
                }
                else
                    Mouth = MouthMode.Finising;
                break;
            case MouthMode.Finising:
                model.SetVowel(VowelType.N);
                Mouth = MouthMode.Idle;
                break;
            case MouthMode.Random:
                _vowelTimer.Enable(VowelInterval);
                model.SetVowel(OtherVowel(model.CurrentVowel));
                break;
        }
    }

    static VowelType OtherVowel(VowelType current)
    {
        var others = VowelExtention.GetAll();
        others.Remove(current);
        return others[World.Current.Random.Next(others.Count)];
    }

    /// <summary>Turns the eyes and head towards a layout-screen point (Y up).</summary>
    public void SetEyeTarget(Vector2 screen) => LookAt(ScreenToWorld(screen));

    public void SetParameterValue(string id, float value) => _kept[id] = value;

    public void RemoveParameterValue(string id) => _kept.Remove(id);

    // ---- hit areas -----------------------------------------------------------------------------------------

    Vector2 ScreenToWorld(Vector2 screen) => LocalToWorld(InputSystem.ScreenToLocal(this, screen));

    /// <summary>The first hit area (in the settings' order) under a layout-screen point, or null.</summary>
    public string? FindHitArea(Vector2 screen) => HitAreaAt(ScreenToWorld(screen));

    public List<string> FindHitAreas(Vector2 screen)
    {
        if (Puppet is not { } puppet) return [];
        var c = WorldToCanvas(ScreenToWorld(screen));
        return puppet.FindHitAreas(c.X, c.Y);
    }

    public bool HasHitArea(string name) => Puppet?.HitAreas.Any(a => a.Name == name) ?? false;

    public List<string> GetHitAreaNames() => [.. (Puppet?.HitAreas ?? []).Select(a => a.Name).Distinct()];

    /// <summary>Each hit area's drawable and its world rectangle.</summary>
    public OrderedDictionary<string, Rect> GetHitAreaIdRectMap()
    {
        var map = new OrderedDictionary<string, Rect>(StringComparer.Ordinal);
        foreach (var (id, _) in Puppet?.HitAreas ?? [])
            if (DrawableWorldBounds(id) is { } r) map[id] = r;
        return map;
    }

    protected override void OnDestroy()
    {
        // Only this model's wait goes: the description may be shared by other models that still wait for it.
        DropListener();
        _motionRequest++;
        _expressionRequest++;
        _motions.Clear();
        _expressions.Clear();
    }
}
