using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>The sizes a month's numeral is set at, by where it stands.</summary>
public enum NumeralSize
{
    /// <summary>On a small pill beside other marks: 19.</summary>
    Pill,
    /// <summary>Over a page's hero picture: 26.</summary>
    Hero,
    /// <summary>Under the carousel, the month in front: 32.</summary>
    Large,
}

/// <summary>
/// A month's name as the archive writes it: the numeral large and 月 small beside it, on one baseline; names that are no
/// month number (過去, 未来, その他) in one line at the small size's weight.
/// </summary>
public sealed class MonthNumeral : RowLayout
{
    readonly Label _numeral;
    readonly Label _unit;
    readonly Node _unitBox = new("UnitBox");
    readonly float _size;
    readonly float _unitSize;
    string _text = "";

    public MonthNumeral(NumeralSize numeral, Color color, string name = "MonthText") : base(1)
    {
        Name = name;
        var size = numeral switch { NumeralSize.Pill => 19f, NumeralSize.Hero => 26f, _ => 32f };
        _size = size;
        _unitSize = MathF.Round(size * 0.5f);
        Justify = Align.Center;
        CrossAlign = Align.End;
        // It sizes to its text, so a parent centres it with At(0.5, 0.5).
        FitWidth = true;
        FitHeight = true;
        _numeral = new Label("", TextStyles.Format(TextStyle.Number, TextTone.OnDark).With(size: size, weight: 800, color: color, wrap: false)) { Name = "Numeral" };
        _unit = new Label("", TextStyles.Format(TextStyle.Label, TextTone.OnDark).With(size: _unitSize, weight: 800, color: color, wrap: false)) { Name = "Unit" };
        _unitBox.Add(_unit);
        Add(_numeral, _unitBox);
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            var number = value.EndsWith('月') && value.Length > 1 && value[..^1].All(char.IsAsciiDigit);
            _numeral.Text = number ? value[..^1] : "";
            _unit.Text = number ? "月" : value;
            _numeral.Active = number;
            _unit.Format = _unit.Format.With(size: number ? _unitSize : MathF.Round(_size * 0.62f));
            Ui.FitLabel(_numeral);
            Ui.FitLabel(_unit);
            // The small 月 sits on the numeral's baseline: its box is raised by the difference of the two descents.
            var lift = number ? (_size - _unitSize) * 0.22f : 0;
            _unitBox.Size = _unit.Size with { Y = _unit.Size.Y + lift };
            _unit.Place(0, 0, _unit.Size.X, _unit.Size.Y);
            MarkLayoutDirty();
        }
    }

    public Color Color
    {
        set
        {
            _numeral.Format = _numeral.Format.With(color: value);
            _unit.Format = _unit.Format.With(color: value);
        }
    }
}
