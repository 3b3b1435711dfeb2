/*
 * Drives kit buttons through real input on a home screen and checks clicks and recorded sounds.
 * Tap posts a press and a release at the point where the tests centre their button, and the
 * recorded sounds are emptied before each action that is measured.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Tests.Skin;

public sealed class KitButtonTests
{
    /// <summary>
    /// Must stay inside the button that both tests anchor at 0.5, 0.5.
    /// </summary>
    static readonly Vector2 s_centre = new(568, 320);

    /// <summary>
    /// Press and release each get a frame of their own, so the loop handles them as two steps.
    /// </summary>
    static void Tap(ShellWorld w, Vector2 at)
    {
        w.Loop.Input.PostDown(at);
        w.Frame();
        w.Loop.Input.PostUp(at);
        w.Frame();
    }

    [Theory]
    [InlineData(ButtonSounds.Tap, "sound/se/tap.wav.respack")]
    [InlineData(ButtonSounds.Back, "sound/se/back.wav.respack")]
    [InlineData(null, null)]
    public void A_kit_button_sounds_once_for_a_tap_and_once_for_the_back_key_through_a_decoration_over_it(string? sound, string? played)
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        w.Player(GameStatus.play);
        var clicks = 0;
        var button = home.Canvas.AddChild(Ui.PrimaryButton("読む").OnBackKey());
        button.Sound = sound;
        button.OnClick.Add(() => clicks++);
        button.At(0.5f, 0.5f).Sized(300, 80);
        // A decoration drawn over the whole button, as a glow or a frame is: the press still reaches the button.
        home.Canvas.AddChild(new Decoration("Glow") { Color = Palette.Gold.WithAlpha(0.3f), RaycastTarget = true }).At(0.5f, 0.5f).Sized(400, 120);
        w.Frame();
        w.Observed();

        Tap(w, s_centre);
        Assert.Equal(1, clicks);
        Assert.Equal(played == null ? [] : [played], w.Observed().Sounds);

        // The click total goes on from the tap to 2, while the sounds start afresh because the
        // last check took them.
        w.Loop.Input.PostKey(Key.Escape);
        w.Frame();
        Assert.Equal(2, clicks);
        Assert.Equal(played == null ? [] : [played], w.Observed().Sounds);
    }

    [Fact]
    public void A_disabled_kit_button_stays_silent()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        var button = home.Canvas.AddChild(Ui.SecondaryButton("閉じる"));
        button.Sound = ButtonSounds.Back;
        button.At(0.5f, 0.5f).Sized(300, 80);
        button.Interactable = false;
        w.Frame();
        w.Observed();
        Tap(w, s_centre);
        // A direct call skips pointer handling, so silence is checked on both routes.
        button.Click();
        Assert.Empty(w.Observed().Sounds);
    }
}
