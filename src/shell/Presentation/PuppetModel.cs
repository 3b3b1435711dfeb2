using Sorvell.Engine.Core;
using Sorvell.Engine.Puppets;
using Vantor.Utilities;

namespace Sorvell.Shell.Presentation;

/// <summary>The mouth shapes a talking model shows, from open to shut.</summary>
public enum VowelType
{
    A = 0,
    I = 1,
    U = 2,
    E = 3,
    O = 4,
    N = 5,
}

public static class VowelExtention
{
    /// <summary>How far the mouth opens for a vowel; N, and anything else, shuts it.</summary>
    public static float GetMouthOpenRate(this VowelType vowel) => vowel switch
    {
        VowelType.A => 0.7f,
        VowelType.I => 0.5f,
        VowelType.U => 0.6f,
        VowelType.E => 0.3f,
        VowelType.O => 0.1f,
        _ => 0f,
    };

    public static List<VowelType> GetAll() => [VowelType.A, VowelType.I, VowelType.U, VowelType.E, VowelType.O, VowelType.N];
}

/// <summary>
/// Moves the mouth to each new vowel's opening over 120 ms, then lets go of it 0.1 s later: the model's own motion
/// has the mouth again once the vowels stop.
/// </summary>
public sealed class PuppetMouth(PuppetInstance model)
{
    public const string Parameter = "PARAM_MOUTH_OPEN_Y";
    public const float MouseOpenMsec = 120f;

    readonly TimeEasingValue _weight = Weight();
    double _startMsec;
    float _initial;
    float _goal;

    static TimeEasingValue Weight()
    {
        var weight = new TimeEasingValue(TimeEasingValue.TimeType.RealTime);
        weight.JumpTo(0);
        return weight;
    }

    static double NowMsec => World.Current.Time.RealTime * 1000;

    public void ChangeTargetValue(float open)
    {
        _startMsec = NowMsec;
        _initial = model.GetParameter(Parameter);
        _goal = open;
        if (_weight.ToValue != 1) _weight.EaseTo(1, 0.1f);
    }

    public void UpdateParam()
    {
        var weight = _weight.Value;
        if (weight == 0) return;
        var r = (float)((NowMsec - _startMsec) / MouseOpenMsec);
        if (r >= 1)
        {
            if (_weight.ToValue != 0) _weight.EaseTo(0, 0.1f);
            r = 1;
        }
        model.SetParameter(Parameter, float.Lerp(_initial, _goal, r), weight);
    }
}

/// <summary>
/// A character model as the presentation drives it: motion (or blink), expression, the parameters kept from code, the
/// point it looks at, a slow sway and breath, physics, the vowel mouth and the pose, in that order each frame.
/// </summary>
public sealed class PuppetModel : Puppet
{
    readonly IReadOnlyDictionary<string, float> _kept;
    double _time;

    /// <param name="kept">Parameter values added every frame (the controller's, read live).</param>
    public PuppetModel(PuppetRig rig, Random random, IReadOnlyDictionary<string, float> kept) : base(rig, random)
    {
        _kept = kept;
        Breath = null;
        VowelMouth = new PuppetMouth(Instance);
    }

    public PuppetMouth VowelMouth { get; }

    public VowelType CurrentVowel { get; private set; } = VowelType.N;

    public void SetVowel(VowelType vowel)
    {
        CurrentVowel = vowel;
        VowelMouth.ChangeTargetValue(vowel.GetMouthOpenRate());
    }

    public override void Update(double seconds)
    {
        var p = Instance;
        _time += Math.Max(seconds, 0);
        var phase = _time * 2 * Math.PI;
        p.LoadParameters();
        if (!Motions.Update(p, seconds))
            Blink?.Update(p, seconds);
        p.SaveParameters();
        Expressions.Update(p, seconds);
        foreach (var (id, value) in _kept) p.AddParameter(id, value);

        Drag.Update(seconds);
        var (dx, dy) = (Drag.X, Drag.Y);
        p.AddParameter("PARAM_ANGLE_X", 30 * dx);
        p.AddParameter("PARAM_ANGLE_Y", 30 * dy);
        p.AddParameter("PARAM_ANGLE_Z", -30 * dx * dy);
        p.AddParameter("PARAM_BODY_ANGLE_X", 10 * dx);
        p.AddParameter("PARAM_EYE_BALL_X", dx);
        p.AddParameter("PARAM_EYE_BALL_Y", dy);

        p.AddParameter("PARAM_BODY_ANGLE_X", 4 * (float)Math.Sin(phase / 15.5345), 0.5f);
        p.SetParameter("PARAM_BREATH", 0.5f + 0.5f * (float)Math.Sin(phase / 3.2345));
        Physics?.Update(p, seconds);
        VowelMouth.UpdateParam();
        Pose?.Update(p, seconds);
        p.Evaluate();
    }
}
