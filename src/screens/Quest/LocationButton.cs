/*
 * Supplies two pieces for choosing where to go: a button for each location and a badge for the
 * chance of meeting a student. The button keeps two complete faces on top of each other, and
 * Selected makes exactly one of them active while the picture is shared. A click runs the callback
 * last given to Set and then a short wobble made of chained swings; the button does not change its
 * own look, which is left to a call of Selected. The badge starts hidden and appears when Show
 * gets a grade of 0 or more.
 */
using System.Collections;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>One place of the location choice: its picture and name, in a chosen and an unchosen look; a click wobbles it.</summary>
public sealed class LocationButton : Button
{
    readonly AsyncTextureLoader _image = new(TextureFit.Cover, "Image");
    readonly Node _onImage = new("On");
    readonly Node _offImage = new("Off");
    readonly Label _onNameLabel = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "OnName").Middle().OneLine(ellipsis: true);
    readonly Label _offNameLabel = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "OffName").Middle().OneLine(ellipsis: true);
    /// <summary>
    /// Read at the moment of the click, so Set can replace it without adding another click handler.
    /// </summary>
    Action? _callback;

    public LocationButton(int index) : base("LocationButton" + index)
    {
        var picture = new Node("Picture") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(4, 4, 120, 44).Add(_image.Fill());
        _onImage.Fill();
        _onImage.Add(
            new Decoration("Face") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            _onNameLabel.Place(4, 48, 120, 22));
        _offImage.Fill();
        _offImage.Add(
            new Decoration("Face") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell }.Fill(),
            _offNameLabel.Place(4, 48, 120, 22));
        // The picture is added after both faces, so it lies over whichever one is active.
        Add(_onImage, _offImage, picture);
        OnClick.Add(() => OnClickedAnimation(_callback));
        // Starts unchosen, so that the two faces are never active together.
        Selected(false);
    }

    public string LocationName => _onNameLabel.Text;

    public bool IsChosen => _onImage.Active;

    /// <summary>
    /// Writes the name to both faces, so Selected only has to switch them. A null location gives an
    /// empty name, and the chosen state stays as it was.
    /// </summary>
    public void Set(QuestLocation? location, Action callback)
    {
        _image.Load(location?.ButtonImageAsset);
        _onNameLabel.Text = _offNameLabel.Text = location?.Name ?? "";
        _callback = callback;
    }

    public void Selected(bool selected)
    {
        _onImage.Active = selected;
        _offImage.Active = !selected;
    }

    public void SetEnabled(bool enabled) => Interactable = enabled;

    /// <summary>The choice first, then the wobble; a click during the wobble starts it again.</summary>
    public void OnClickedAnimation(Action? callback)
    {
        callback?.Invoke();
        // Two wobbles at once would both write Rotation. This stops every routine of the button,
        // including one that the callback has just started on it.
        StopAllRoutines();
        StartRoutine(ClickAnimations());
    }

    /// <summary>
    /// Each swing starts where the last one ended, so the button never jumps. The outer swings
    /// cover 3 in 0.05 and the inner ones 6 in 0.1, which keeps one speed throughout, for a total
    /// of 0.3.
    /// </summary>
    IEnumerator ClickAnimations()
    {
        yield return ClickAnimation(0, 3, 0.05f);
        yield return ClickAnimation(3, -3, 0.1f);
        yield return ClickAnimation(-3, 3, 0.1f);
        yield return ClickAnimation(3, 0, 0.05f);
        Rotation = 0;
    }

    IEnumerator ClickAnimation(float from, float to, float duration)
    {
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.linear };
        eased.Ease(from, to, duration);
        while (!eased.Completed)
        {
            Rotation = eased.Value;
            yield return null;
        }
        // The loop leaves once the ease is complete without writing that last value, so the exact
        // end is set here.
        Rotation = to;
    }
}

/// <summary>How likely a meeting is, over a student's picture: three grades of hearts, none below the lowest.</summary>
public sealed class EncounterRateMark : Node
{
    readonly Label _text = Ui.Text(TextStyle.Caption, "", TextTone.OnAccent, TextAlign.Center, "Rate").Middle();
    readonly Decoration _plate = new("Plate") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button };

    public EncounterRateMark() : base("EncounterRate")
    {
        BlocksInput = false;
        Add(_plate.Fill(), _text.Fill(4, 0, 4, 0));
        Active = false;
    }

    /// <summary>The grade shown: -1 for none, else 0, 1 or 3.</summary>
    public int Grade { get; private set; } = -1;

    public string Text => _text.Text;

    public void Show(int grade)
    {
        // Set before the early return, so visibility follows the grade on every call.
        Active = grade >= 0;
        // Repeating a grade does not play the pop again.
        if (grade == Grade)
            return;
        Grade = grade;
        _text.Text = grade switch { 0 => "♡ 会えるかも", 1 => "♥ 会えそう", 3 => "♥♥ きっと会える", _ => "" };
        _plate.Gradient = grade == 3 ? Palette.CoralAction : grade == 1 ? Gradient.Vertical(Palette.Violet, Palette.IndigoDeep) : Gradient.Vertical(Palette.Sea, Palette.Indigo);
        if (grade >= 0)
        {
            // Running tweens end before the scale is set; the other way round, they could
            // overwrite the starting 0.6.
            Tween.StopAll(this, complete: true);
            Scale = new System.Numerics.Vector2(0.6f);
            Tween.Scale(this, 1f, 0.25f, Ease.OutBack);
        }
    }
}
