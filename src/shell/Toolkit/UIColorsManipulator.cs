using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Tints a group with one colour: pictures take it as their colour; labels and outline effects keep their own colour
/// times it, their own being the one they had before the first tint. Groups left empty are filled on first use from
/// the descendants (pictures also inactive ones; labels and outlines active ones only). Disabling leaves the colours.
/// </summary>
public sealed class UIColorsManipulator(Color color = default) : Behaviour
{
    Picture[]? _images;
    Label[]? _texts;
    ShadowVertexModifier[]? _shadows;
    Color _previousColor = new(0, 0, 0, 0);
    bool _applied;
    readonly Dictionary<object, Color> _initialColorMap = new(ReferenceEqualityComparer.Instance);

    public Color Color { get; set; } = color.Equals(default) ? Color.White : color;

    public UIColorsManipulator With(Picture[]? images = null, Label[]? texts = null, ShadowVertexModifier[]? shadows = null)
    {
        _images = images;
        _texts = texts;
        _shadows = shadows;
        return this;
    }

    protected override void Start() => ColorUpdate();

    protected override void LateUpdate() => ColorUpdate();

    void ColorUpdate()
    {
        if (Color.Equals(_previousColor)) return;
        _previousColor = Color;
        if (_images is not { Length: > 0 }) _images = [.. Node.FindAll<Picture>(includeInactive: true, includeSelf: true)];
        if (_texts is not { Length: > 0 }) _texts = [.. Node.FindAll<Label>(includeInactive: false, includeSelf: true)];
        if (_shadows is not { Length: > 0 })
            _shadows = [.. Node.FindAll<Node>(includeInactive: false, includeSelf: true).SelectMany(n => n.Behaviours.OfType<ShadowVertexModifier>())];
        if (!_applied)
        {
            _applied = true;
            foreach (var text in _texts) _initialColorMap[text] = text.Color;
            foreach (var shadow in _shadows) _initialColorMap[shadow] = shadow.EffectColor;
        }
        foreach (var image in _images) image.Color = Color;
        foreach (var text in _texts)
            if (_initialColorMap.TryGetValue(text, out var own)) text.Color = own * Color;
        foreach (var shadow in _shadows)
            if (_initialColorMap.TryGetValue(shadow, out var own)) shadow.EffectColor = own * Color;
    }
}
