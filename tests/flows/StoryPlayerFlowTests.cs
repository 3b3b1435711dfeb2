/*
 * Plays small inline scripts in the sub-screen story player without a pack: a well-formed one,
 * four that cannot be played, and one full of malformed entries. Open starts an empty pilot,
 * registers the story screens, stacks the player and returns the pilot with a function telling
 * whether the player has left. The tests own that pilot and dispose it, and each checks that the
 * loading overlay's nest count has come back to zero.
 */
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Driver = Sorvell.Pilot.Pilot;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

public sealed class StoryPlayerFlowTests
{
    /// <summary>
    /// The place does not exist, so its load fails, and the last talk has no text; neither may stop
    /// the reading.
    /// </summary>
    const string Script = """
        [ {"command": "set_background", "id": "nowhere", "timezone": "1", "display_name": "屋上"},
          {"command": "talk", "speaker": "みのは", "text": "先輩、知ってますか？"},
          {"command": "talk", "text": "<b>風</b>がやんだ。"},
          {"command": "talk", "speaker": "澄玲", "balloon": "shout"} ]
        """;

    /// <summary>
    /// The flag comes back as a function because it changes later; a plain bool would be copied
    /// while still false.
    /// </summary>
    static (Driver pilot, Func<bool> closed) Open(string script)
    {
        var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        var closed = false;
        AppApplication.AddSubController<SubSceneStoryController>(SubSceneStoryController.GenerateParameter(script, null, null, "屋上の鐘", "第1話", null),
            c => c.OnClosed = () => closed = true);
        return (pilot, () => closed);
    }

    [Fact]
    public void A_script_reads_to_its_end_by_taps_and_leaves_no_overlay()
    {
        var (pilot, closed) = Open(Script);
        using var _ = pilot;
        pilot.ExpectErrors(0);
        pilot.Until("屋上の鐘").Until("written by");
        pilot.TapAt(568, 300).Wait(2);
        // The unknown place fails its load: one dialog, and playback goes on behind it.
        pilot.UntilTrue(() => ModalDialog.Instances.Count == 1, "the download dialog");
        pilot.Tap("OK").Wait(0.5);
        Assert.Empty(ModalDialog.Instances);
        // Stops as soon as the player has left, and after 12 taps at the latest, so a stuck script
        // fails in the wait below instead of looping.
        for (var i = 0; i < 12 && !closed(); i++) pilot.TapAt(568, 300).Wait(0.3);
        pilot.UntilTrue(closed, "the player's end");
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        pilot.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Covers text that does not parse, an empty list, a list without a background, and an object
    /// where a list is expected. All four must end in the same message.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""[{"command": "talk", "text": "no background"}]""")]
    [InlineData("""{"command": "talk"}""")]
    public void A_script_that_cannot_be_played_fails_its_entry_with_the_dialog(string script)
    {
        var (pilot, _) = Open(script);
        using var __ = pilot;
        pilot.UntilTrue(() => ModalDialog.Instances.Count == 1, "the failure dialog");
        Assert.Equal(StoryPlayer.FailureMessage, ModalDialog.Instances[0].Message);
        // The overlay's count is read a few frames after the dialog comes up, not in the same
        // frame.
        pilot.Frames(5);
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
    }

    [Fact]
    public void Hostile_entries_are_left_out_and_a_long_line_plays()
    {
        var line = new string('あ', 10000);
        // A background comes first because a script without one is refused as a whole, and then
        // none of the later entries would be tried. The numeric command and the wrongly typed
        // values follow among playable lines.
        var script = "[{\"command\":\"set_background\",\"id\":\"x\"},{\"command\":\"update_character\",\"id\":\"left\",\"position\":\"far\"},"
            + "{\"command\":\"talk\",\"text\":\"<color=#ff0000>unclosed <b>tags\"},{\"command\":\"talk\",\"text\":\"" + line + "\"},{\"command\":7},"
            // Wrong types everywhere a command reads a value, and assets that do not exist.
            + "{\"command\":\"talk\",\"text\":7,\"speaker\":[1],\"balloon\":{}},{\"command\":\"update_character\",\"id\":\"left\",\"active\":\"yes\",\"expression_position\":\"up\"},"
            + "{\"command\":\"set_still_image\",\"id\":{\"a\":1}},{\"command\":\"play_emotion_effect\",\"id\":\"left\",\"effect\":\"none\",\"position\":[1,2]},"
            + "{\"command\":\"play_voice\",\"asset_code\":\"web:../../etc/passwd\"},{\"command\":\"play_bgm\",\"asset_code\":\"sound/bgm/none.wav.respack\"},"
            + "{\"command\":\"talk\",\"text\":\"<size=99999>big</size><color=nonsense>x\"}]";
        var (pilot, closed) = Open(script);
        using var _ = pilot;
        pilot.Until("written by").TapAt(568, 300).Wait(1);
        pilot.UntilTrue(() => ModalDialog.Instances.Count == 1, "the download dialog");
        pilot.Tap("OK").Wait(0.5);
        // The 30 rounds have to cover the 10,000-character line as well, so the taps must get
        // through it.
        for (var i = 0; i < 30 && !closed(); i++)
        {
            // More dialogs can come up during play, so each round closes one before tapping on.
            if (ModalDialog.Instances.Count > 0) pilot.Tap("OK").Wait(0.3);
            pilot.TapAt(568, 300).Wait(0.3);
        }
        pilot.UntilTrue(closed, "the player's end");
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        pilot.AssertNoUnexpectedErrors();
    }
}
