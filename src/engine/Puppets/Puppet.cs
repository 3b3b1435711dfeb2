using SkiaSharp;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A puppet with everything that brings it to life: motions with priorities, expressions, blink, breath,
/// physics, pose, a point to look at and a mouth that follows a voice. <see cref="Update"/> runs them in the
/// usual order; a model class that needs another order drives the same pieces itself.
/// </summary>
public class Puppet
{
    public Puppet(PuppetRig rig, Random random)
    {
        Instance = new PuppetInstance(rig);
        Blink = new EyeBlink(random);
    }

    public PuppetInstance Instance { get; }

    /// <summary>
    /// Builds a puppet from the texts and pictures of its files (a loader fetches them; see <see cref="PuppetSettings"/>
    /// for which). Physics and pose are optional. Throws <see cref="FormatException"/> for a faulty file.
    /// </summary>
    public static Puppet Create(PuppetSettings settings, string rig, IReadOnlyList<SKImage?> textures, Random random, string? physics = null, string? pose = null)
    {
        var puppet = new Puppet(PuppetRig.Parse(rig), random);
        for (var i = 0; i < textures.Count; i++)
            puppet.Instance.SetTexture(i, textures[i]);
        if (physics is not null)
            puppet.Physics = PuppetPhysics.Parse(physics);
        if (pose is not null)
            puppet.Pose = PuppetPose.Parse(pose);
        puppet.ApplySettings(settings);
        return puppet;
    }

    public PuppetRig Rig => Instance.Rig;

    public MotionManager Motions { get; } = new();

    public MotionManager Expressions { get; } = new();

    public EyeBlink? Blink { get; set; }

    public Breath? Breath { get; set; } = new();

    public PuppetPhysics? Physics { get; set; }

    public PuppetPose? Pose { get; set; }

    public DragPoint Drag { get; } = new();

    public MouthFromLevel Mouth { get; } = new();

    /// <summary>When set, started at idle priority whenever nothing plays, so the puppet returns to it after a gesture.</summary>
    public PuppetAnimation? Idle { get; set; }

    /// <summary>The voice's recent output level while one plays, else null (the mouth is then left to motions).</summary>
    public float? VoiceLevel { get; set; }

    /// <summary>Hit areas in order: drawable id and the name callers use.</summary>
    public IReadOnlyList<(string Id, string Name)> HitAreas { get; set; } = [];

    /// <summary>Applies a settings file's initial parameters and part opacities and takes its hit areas.</summary>
    public void ApplySettings(PuppetSettings settings)
    {
        foreach (var (id, value) in settings.InitParameters)
            Instance.SetParameter(id, value);
        foreach (var (id, value) in settings.InitParts)
            Instance.SetPartOpacity(id, value);
        Instance.SaveParameters();
        HitAreas = settings.HitAreas;
        Instance.Evaluate();
    }

    /// <summary>Starts a motion unless one of equal or higher priority plays or is reserved; Force always starts.</summary>
    public bool StartMotion(PuppetAnimation motion, MotionPriority priority)
    {
        if (priority == MotionPriority.Force)
            Motions.ReservePriority = MotionPriority.Force;
        else if (!Motions.Reserve(priority))
            return false;
        Motions.Start(motion, priority);
        return true;
    }

    public void SetExpression(PuppetExpression expression) => Expressions.Start(expression);

    public virtual void Update(double seconds)
    {
        var p = Instance;
        if (Idle is not null && Motions.IsFinished && Motions.ReservePriority == MotionPriority.None)
            StartMotion(Idle, MotionPriority.Idle);
        p.LoadParameters();
        if (!Motions.Update(p, seconds))
            Blink?.Update(p, seconds);
        p.SaveParameters();
        Expressions.Update(p, seconds);

        Drag.Update(seconds);
        var (dx, dy) = (Drag.X, Drag.Y);
        p.AddParameter("PARAM_ANGLE_X", 30 * dx);
        p.AddParameter("PARAM_ANGLE_Y", 30 * dy);
        p.AddParameter("PARAM_ANGLE_Z", -30 * dx * dy);
        p.AddParameter("PARAM_BODY_ANGLE_X", 10 * dx);
        p.AddParameter("PARAM_EYE_BALL_X", dx);
        p.AddParameter("PARAM_EYE_BALL_Y", dy);

        Breath?.Update(p, seconds);
        Physics?.Update(p, seconds);
        if (VoiceLevel is { } level)
            Mouth.Update(p, level, seconds);
        Pose?.Update(p, seconds);
        p.Evaluate();
    }

    /// <summary>Name of the first hit area (in order) whose drawable's bounds hold the canvas point, or null.</summary>
    public string? FindHitArea(float x, float y)
    {
        foreach (var (id, name) in HitAreas)
            if (Instance.HitTest(id, x, y))
                return name;
        return null;
    }

    /// <summary>Every hit area name whose drawable's bounds hold the canvas point, in order.</summary>
    public List<string> FindHitAreas(float x, float y) =>
        [.. HitAreas.Where(h => Instance.HitTest(h.Id, x, y)).Select(h => h.Name)];

    public void Draw(SKCanvas canvas, SKMatrix canvasToTarget, float opacity = 1f) => Instance.Draw(canvas, canvasToTarget, opacity);
}
