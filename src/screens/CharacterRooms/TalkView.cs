using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The student's speech balloon: paper with a tail toward her, the line wrapping inside. A line stays three seconds
/// and as long as her voice speaks, then fades out in 0.8 s and the balloon stays, clear; in the tutorial it stays
/// until it is hidden. A tap on it asks her for a line of talk. Players' own text never reaches it.
/// </summary>
public sealed class TalkView : Button
{
    public const float BalloonWidth = 360;
    public const float BalloonHeight = 118;
    public const float WideWidth = 560;

    /// <summary>Seconds a line stays before its fade may begin.</summary>
    public const float HoldSeconds = 3f;

    public const float FadeSeconds = 0.8f;

    readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "TalkText").Wrapping();
    readonly Node _tail;
    readonly Node _tailFace;
    Routine? _fade;
    bool _visible = true;

    public TalkView(bool wide = false) : base(wide ? "WideTalkView" : "TalkView")
    {
        Size = new Vector2(wide ? WideWidth : BalloonWidth, BalloonHeight);
        // Shown from one copy of itself: her breathing under its edge then copies the balloon in, rather than redraw its
        // bordered paper whole and every rounded box that paper's box cuts in turn, out to the menus.
        CacheDrawing = true;
        _tail = new Decoration("Tail") { Color = Palette.Paper, Size = new Vector2(26, 26), Rotation = 45, Shadows = Shadows.Cell }.At(0, 0.5f, 2, -12);
        _tailFace = new Decoration("TailFace") { Color = Palette.Paper, Size = new Vector2(22, 22), Rotation = 45 }.At(0, 0.5f, 4, -12);
        Add(
            _tail,
            new Decoration("Paper") { Radius = 24, Gradient = Palette.PaperPanel, BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.55f), Shadows = Shadows.Panel }.Fill(),
            _tailFace,
            new Sparkle(Palette.Gold, 14) { Glow = 1.1f }.At(1, 1, -18, -14),
            _text.Fill(22, 16, 26, 16));
        Active = false;
    }

    public string Text => _text.Text;

    /// <summary>The tail points right, to a student standing at the balloon's right (in her room).</summary>
    public bool TailOnRight
    {
        get => _tail.AnchorMin.X > 0.5f;
        set
        {
            if (TailOnRight == value) return;
            _tail.At(value ? 1 : 0, 0.5f, value ? -2 : 2, -12);
            _tailFace.At(value ? 1 : 0, 0.5f, value ? -4 : 4, -12);
        }
    }

    /// <summary>The balloon's opacity, 0 once a line has faded.</summary>
    public float Alpha => GroupAlpha;

    public bool Fading => _fade is { IsRunning: true };

    public void Show(string text)
    {
        Active = true;
        _text.Text = text;
        StopRoutine(_fade);
        _fade = null;
        if (IsTutorial)
        {
            GroupAlpha = _visible ? 1 : 0;
            return;
        }
        _fade = StartRoutine(Fade());
    }

    /// <summary>Shows the balloon as it stands, with no new line.</summary>
    public void Show() => Active = true;

    public void Hide()
    {
        StopRoutine(_fade);
        _fade = null;
        Active = false;
    }

    /// <summary>Clears or sets the balloon's visibility at once; while clear, a fade under way does not show it.</summary>
    public void SetVisible(bool visible)
    {
        _visible = visible;
        GroupAlpha = visible ? 1 : 0;
    }

    static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    IEnumerator Fade()
    {
        if (_visible) GroupAlpha = 1;
        yield return Wait.Seconds(HoldSeconds);
        while (AudioPlayService.SharedInstance.IsPlaying(AudioPlayService.AudioLayerType.Voice))
            yield return null;
        var start = World.Time.Time;
        while (World.Time.Time - start < FadeSeconds)
        {
            if (_visible) GroupAlpha = 1 - (float)((World.Time.Time - start) / FadeSeconds);
            yield return null;
        }
        GroupAlpha = 0;
    }
}

/// <summary>A plain area that hands each tap's layout-screen point on; it catches the taps no control in front takes.</summary>
public sealed class TouchPanel : Node, IPointerClickHandler
{
    readonly Action<Vector2> _onTapped;

    public TouchPanel(string name, Action<Vector2> onTapped) : base(name)
    {
        _onTapped = onTapped;
        Add(new Box("Hit") { Color = Palette.Night.WithAlpha(0) }.Fill());
    }

    public void OnPointerClick(PointerEvent e) => _onTapped(e.Position);
}
