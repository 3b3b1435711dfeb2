/*
 * Turns JSON key lists into curves that map one parameter's value to an amount. ReadList accepts
 * one curve or several and hands each to Read, which checks and sorts the keys; Evaluate relies on
 * that order.
 */
using System.Text.Json;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A piecewise-linear function of one parameter: <c>{ "param": "PARAM_ANGLE_Z", "keys": [[-30, -10], [30, 10]] }</c>
/// maps the parameter's value to an amount; outside the keys the end values hold.
/// </summary>
public sealed class ParamCurve
{
    readonly float[] _x;
    readonly float[] _y;

    /// <summary>
    /// Keeps the arrays without copying or checking: they must be non-empty, equally long and
    /// strictly ascending in x.
    /// </summary>
    public ParamCurve(int parameter, float[] x, float[] y)
    {
        Parameter = parameter;
        _x = x;
        _y = y;
    }

    /// <summary>Index into the rig's parameters.</summary>
    public int Parameter { get; }

    public float Evaluate(float value)
    {
        if (value <= _x[0])
            return _y[0];
        var n = _x.Length - 1;
        if (value >= _x[n])
            return _y[n];
        var i = 1;
        // Stops in time because value is already known to be below the last key.
        while (_x[i] < value)
            i++;
        // Keys (-30, -10) and (30, 10) with value 15 give t = 0.75 and a result of 5.
        var t = (value - _x[i - 1]) / (_x[i] - _x[i - 1]);
        return _y[i - 1] + (_y[i] - _y[i - 1]) * t;
    }

    internal static ParamCurve[] ReadList(JsonElement owner, string key, Func<string, int> parameter, string where)
    {
        // A missing property means no curves, not an error.
        if (!owner.TryGetProperty(key, out var list))
            return [];
        if (list.ValueKind == JsonValueKind.Object)
            return [Read(list, parameter, $"{where}.{key}")];
        return [.. list.EnumerateArray().Select(c => Read(c, parameter, $"{where}.{key}"))];
    }

    static ParamCurve Read(JsonElement c, Func<string, int> parameter, string where)
    {
        var id = c.GetProperty("param").GetString() ?? "";
        var index = parameter(id);
        if (index < 0)
            throw new FormatException($"{where}: parameter \"{id}\" is not declared");
        var keys = c.GetProperty("keys");
        if (keys.GetArrayLength() == 0)
            throw new FormatException($"{where}: a curve needs keys");
        // Sorting lets the file list its keys in any order and puts equal x values side by side
        // for the check below, which keeps Evaluate from dividing by zero.
        var pairs = keys.EnumerateArray().Select(k => (x: k[0].GetSingle(), y: k[1].GetSingle())).OrderBy(p => p.x).ToArray();
        for (var i = 1; i < pairs.Length; i++)
            if (pairs[i].x == pairs[i - 1].x)
                throw new FormatException($"{where}: two keys at {pairs[i].x}");
        return new ParamCurve(index, [.. pairs.Select(p => p.x)], [.. pairs.Select(p => p.y)]);
    }
}
