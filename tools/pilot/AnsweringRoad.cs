using Sorvell.Engine.Core;
using Sorvell.Screens.Title;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Pilot;

/// <summary>
/// A road walked on a profile that may be damaged: each goal is played towards frame by frame, and a dialog on the way
/// is noted in <paramref name="messages"/> (its caption and message) and answered as a player would. A goal is given up
/// when dialogs keep coming (the last one is left showing); a goal that neither comes nor gives way to a dialog within
/// two minutes of game time throws: the game stood still.
/// </summary>
public sealed class AnsweringRoad(Pilot game, List<string> messages)
{
    /// <summary>The dialogs noted before a goal is given up.</summary>
    public const int MostDialogs = 4;

    static readonly string[] s_answers = ["OK", "はい", "リトライ", "閉じる"];

    /// <summary>
    /// Plays until <paramref name="goal"/> holds: true then, false when dialogs kept coming. <paramref name="again"/>,
    /// when given, is done once more after every ten seconds without a dialog (a tap lost to a set-up not yet done).
    /// </summary>
    public bool Reach(Func<bool> goal, string what, Action? again = null)
    {
        var sinceAgain = 0.0;
        for (var t = 0.0; t <= Pilot.UntilTimeout * 2; t += Pilot.FrameTime)
        {
            if (goal()) return true;
            if (ModalDialog.Instances.Count > 0)
            {
                var dialog = ModalDialog.TopDialog!;
                messages.Add(dialog.Caption + ": " + dialog.Message.ReplaceLineEndings(" "));
                if (messages.Count >= MostDialogs) return false;
                var button = s_answers.FirstOrDefault(b => game.FindLabel(b) != null)
                    ?? throw new PilotException("a dialog with no button to answer it", game);
                game.Tap(button).Wait(0.5);
                sinceAgain = 0;
                continue;
            }
            if (again != null && sinceAgain > 10)
            {
                again();
                sinceAgain = 0;
            }
            game.Frame();
            sinceAgain += Pilot.FrameTime;
        }
        var title = Title(game);
        throw new PilotException(what + " neither came nor gave way to a message (screens " + string.Join(", ", Observations.Of(game.World).Screens())
            + $", overlay {game.State().Overlay}, title set-ups {title?.SetUpRuns}, progress {title?.CurrentProgress})", game);
    }

    /// <summary>The title's set-up to its end, a failed one begun again by はじめる; false when dialogs kept coming.</summary>
    public bool TitleSetUp() => Reach(() => game.FindLabel("はじめる") != null && TitleReady(game), "the title's set-up", Start);

    /// <summary>はじめる, when the title shows it: a failed set-up begins again, a finished one enters the game.</summary>
    public void Start()
    {
        if (game.FindLabel("はじめる") != null) game.Tap("はじめる");
    }

    static bool TitleReady(Pilot game) => Title(game)?.AssetBundleIsReady == true;

    static TitleTopView? Title(Pilot game) => game.World.Loop.Scenes.Find("Title")?.Roots.OfType<TitleController>().FirstOrDefault()?.TopView;
}
