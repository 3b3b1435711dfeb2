/*
 * Checks modal dialogs over a home screen: their stacking and sizes, how they block the pointer,
 * and how they are answered by click, by code or by the back key. Dialogs open through the static
 * Show methods and are then found through ModalDialog.Instances or the world's Dialog, after some
 * frames have let them appear.
 */
using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Shell.Tests;

public sealed class DialogTests
{
    /// <summary>
    /// A point where the home button and an open dialog overlap, so a raycast there shows which of
    /// them gets the pointer.
    /// </summary>
    static readonly Vector2 s_center = new(Canvas.LayoutWidth / 2, Canvas.LayoutHeight / 2);

    [Fact]
    public void Dialogs_stack_above_each_other_in_their_four_sizes()
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        ModalDialog.ShowOK("確認", "one", null, ModalDialog.SizeType.S);
        ModalDialog.ShowOK("確認", "two", null, ModalDialog.SizeType.M);
        w.Frames(2);
        ModalDialog.ShowYesNo("確認", "three", null, ModalDialog.SizeType.L);
        ModalDialog.ShowYesNo("確認", "four", null, ModalDialog.SizeType.LL);
        w.Frames(20);
        var open = ModalDialog.Instances;
        Assert.Equal(["one", "two", "three", "four"], open.Select(d => d.Message));
        Assert.Equal([0, 1, 2, 3], open.Select(d => d.SortingOrder));
        Assert.Equal([new Vector2(504, 341), new Vector2(666, 448), new Vector2(766, 524), new Vector2(858, 586)],
            open.Select(d => d.Layout.Window.Size));
        // All share one camera depth, so it is the sorting order that tells them apart.
        Assert.All(open, d => Assert.Equal(85f, d.Depth));
        // Each dialog belongs to the screen it was opened over.
        Assert.All(open, d => Assert.Equal("TestHome", d.Scene?.Name));
        // Answering one leaves the others open with their orders.
        open[1].OnClickedSubmitButton();
        // The freed order 1 is not closed up; the remaining dialogs keep 0, 2 and 3.
        Assert.Equal([0, 2, 3], ModalDialog.Instances.Select(d => d.SortingOrder));
    }

    [Fact]
    public void A_dialog_blocks_the_screen_under_it_and_its_answer_runs_once()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        var answers = new List<bool>();
        ModalDialog.ShowYesNo("確認", "ok?", answers.Add);
        w.Frames(15);
        var dialog = w.Dialog!;
        Assert.NotEqual(home.Button, w.Loop.Input.Raycast(s_center));
        Assert.True(w.Loop.Input.Raycast(s_center)!.IsDescendantOf(dialog));
        // The player's "no", then a late "yes" from code: the first answer alone runs, and only the click sounds.
        dialog.Layout.Cancel!.Click();
        dialog.OnClickedSubmitButton();
        Assert.Equal([false], answers);
        Assert.False(dialog.IsAlive);
        Assert.Equal(0, Loading.Loading.SharedInstance.NestCount);
        var (sounds, _) = w.Observed();
        // The alert belongs to the opening and the back sound to the click on Cancel. The later
        // submit from code adds neither a sound nor an answer.
        Assert.Equal(["sound/se/alert.wav.respack", "sound/se/back.wav.respack"], sounds);
    }

    /// <summary>
    /// A yes/no dialog answers false. The OK dialog has no value to give, so its callback records
    /// null, while the dialog underneath would record true if the key reached it.
    /// </summary>
    public static TheoryData<bool, bool?> BackKeyAnswers => new() { { true, false }, { false, null } };

    [Theory]
    [MemberData(nameof(BackKeyAnswers))]
    public void The_back_key_answers_the_front_dialog_no_or_ok_even_before_a_player_exists(bool yesNo, bool? expected)
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        var answers = new List<bool?>();
        ModalDialog.ShowOK("確認", "under", () => answers.Add(true));
        w.Frames(3);
        if (yesNo) ModalDialog.ShowYesNo("確認", "front", a => answers.Add(a));
        else ModalDialog.ShowOK("確認", "front", () => answers.Add(null));
        w.Frames(3);
        w.Loop.Input.PostKey(Key.Escape);
        w.Frames(2);
        Assert.Equal([expected], answers);
        Assert.Equal(["under"], ModalDialog.Instances.Select(d => d.Message));
        // The key stops at the front dialog: the one under it stays open and the screen hears
        // nothing.
        Assert.Equal(0, home.Backs);
    }
}
