using System.Globalization;
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>A horizontal gauge: its rectangle's width is cut to a fraction of the width it had at first use.</summary>
public sealed class GaugeMask : Behaviour
{
    Vector2? _initialSize;

    /// <summary>The size delta recorded the first time it is read.</summary>
    public Vector2 InitialSize => _initialSize ??= Node.SizeDelta;

    public float Amount
    {
        set => Node.Width = InitialSize.X * Math.Clamp(value, 0, 1);
    }
}

/// <summary>Shows a value and its maximum on a slider and as "current/max" text (or a text of the caller's).</summary>
public sealed class SliderGauge(Slider slider, Label? label = null) : Behaviour
{
    public void Set(int current, int max, string? text)
    {
        slider.MaxValue = max;
        slider.Value = current;
        if (label is null) return;
        label.Text = !string.IsNullOrEmpty(text)
            ? text
            : current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Hides a slider's fill picture while it is shorter than its sprite (it would draw squashed).</summary>
public sealed class HideMinimumImageForSlider(Slider slider) : Behaviour
{
    Picture? _fillImage;
    float _defalutAlpha;

    protected override void Start()
    {
        slider.OnValueChanged.Remove(OnValueChanged);
        _fillImage = slider.FillArea?.Get<Picture>();
        if (_fillImage == null) return;
        _defalutAlpha = _fillImage.Color.A;
        slider.OnValueChanged.Add(OnValueChanged);
        OnValueChanged(slider.Value);
    }

    protected override void OnDestroy() => slider.OnValueChanged.Remove(OnValueChanged);

    public void OnValueChanged(float value)
    {
        if (_fillImage?.Sprite is not { } sprite) return;
        FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
        var vertical = slider.Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
        var length = vertical ? _fillImage.Height : _fillImage.Width;
        var spriteLength = vertical ? sprite.Size.Y : sprite.Size.X;
        _fillImage.Color = _fillImage.Color.WithAlpha(length < spriteLength ? 0 : _defalutAlpha);
    }
}

/// <summary>
/// Removes characters outside the basic multilingual plane (surrogate pairs, such as emoji) from a text input as it
/// is typed: every surrogate code unit goes, every other character stays in order.
/// </summary>
public sealed class CutSurrogateCharByInputfield(InputField inputField) : Behaviour
{
    protected override void Start() => inputField.OnValueChanged.Add(OnValueChanged);

    protected override void OnDestroy() => inputField.OnValueChanged.Remove(OnValueChanged);

    public void OnValueChanged(string input)
    {
        var kept = CutSurrogateChar.Cut(input);
        if (!ReferenceEquals(kept, input)) inputField.Text = kept;
    }
}

public static class CutSurrogateChar
{
    public static string Cut(string input)
    {
        var firstSurrogate = -1;
        for (var i = 0; i < input.Length; i++)
            if (char.IsSurrogate(input[i])) { firstSurrogate = i; break; }
        if (firstSurrogate < 0) return input;
        var kept = new System.Text.StringBuilder(input.Length);
        foreach (var c in input)
            if (!char.IsSurrogate(c)) kept.Append(c);
        return kept.ToString();
    }
}
