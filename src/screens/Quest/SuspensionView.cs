/*
 * Builds the pause panel once, hidden, and reuses it for each pause. Show fills the task rows and
 * makes the panel visible, while SetParameter writes the three numbers independently of it,
 * whether the panel is open or not. Of the three buttons, one only hides the panel, and the other
 * two end in GoHome, retirement after the server has answered.
 */
using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit.Tutorial;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The quest's pause panel: the tasks with their cleared marks, reputation, guts and tension as numbers, and three
/// ways out: back to the quest, home (the session stays open and is resumed at the next quest), or retirement after
/// a confirmation. Not offered during the tutorial.
/// </summary>
public sealed class SuspensionView : Node
{
    public const int TaskRowCount = 3;

    /// <summary>
    /// Needed only to send the retirement request through the quest screen.
    /// </summary>
    readonly QuestController _screen;
    readonly Label[] _taskTexts = new Label[TaskRowCount];
    readonly Node[] _taskRows = new Node[TaskRowCount];
    readonly Node[] _clearedTaskImages = new Node[TaskRowCount];
    readonly Label _reputation = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "Reputation").Middle();
    readonly Label _guts = Ui.Text(TextStyle.Number, "0%", TextTone.Ink, TextAlign.Right, "Guts").Middle();
    readonly Label _tension = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "Tension").Middle();
    readonly KitButton _restart = Ui.PrimaryButton("クエストに戻る");
    readonly KitButton _mypage = Ui.SecondaryButton("ホームへ");
    readonly KitButton _retire = Ui.SecondaryButton("リタイア");
    /// <summary>
    /// Set by the first Show outside the tutorial. The task rows are filled in that call alone;
    /// later calls only make the panel visible again.
    /// </summary>
    bool _initialized;

    public SuspensionView(QuestController screen) : base("SuspensionView")
    {
        _screen = screen;
        Fill();
        var content = new Node("Content").Place(0, 0, 600, 330);
        content.Add(Ui.Heading("クエストの達成目標").Place(0, 0, 600, 20));
        // Rows of 44 at a step of 52 start at 30, 82 and 134, so the last ends at 178, above the
        // number chips at 196.
        for (var i = 0; i < TaskRowCount; i++)
        {
            _taskTexts[i] = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Left, "Task" + i).Middle().OneLine(ellipsis: true);
            _clearedTaskImages[i] = new Node("Cleared" + i).Add(
                new Decoration("Badge") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
                Ui.Text(TextStyle.Caption, "達成", TextTone.OnAccent, TextAlign.Center).Middle().Fill());
            _taskRows[i] = new Node("TaskRow" + i).Place(0, 30 + i * 52, 600, 44).Add(
                Ui.ItemFrame().Fill(),
                Ui.Star(14).Place(14, 15, 14, 14),
                _taskTexts[i].Place(40, 0, 470, 44),
                _clearedTaskImages[i].Place(524, 10, 60, 24));
            content.Add(_taskRows[i]);
        }
        // Three chips of 192 at a step of 204 leave gaps of 12 and end at 600, the full width of
        // the content.
        content.Add(
            Value("評判", _reputation, 0), Value("ガッツ", _guts, 204), Value("テンション", _tension, 408),
            _retire.Place(0, 270, 180, Sizes.Button), _mypage.Place(210, 270, 180, Sizes.Button), _restart.Place(420, 270, 180, Sizes.Button));
        // Each click handler plays its own sound, so the buttons' built-in ones are switched off
        // to avoid hearing two.
        _retire.Sound = null;
        _mypage.Sound = null;
        _restart.Sound = null;
        // The handlers are added here and not in Show, because the panel is opened many times and
        // each opening would add them again.
        _retire.OnClick.Add(OnClickedRetireButton);
        _mypage.OnClick.Add(OnClickedMypageButton);
        _restart.OnClick.Add(OnClickedRestartButton);
        // The back key goes back to the quest by this button, and with its sound alone.
        _restart.OnBackKey();
        Add(Ui.Curtain(), Ui.Window("一時停止", WindowSize.M, content).At(0.5f, 0.5f));
        // Stays hidden until Show is called.
        Active = false;
    }

    /// <summary>
    /// Places a label the caller owns inside a captioned chip. The view keeps the same label in a
    /// field, so SetParameter can change the number without touching the chip.
    /// </summary>
    static Node Value(string caption, Label value, float x) => new Node("Value:" + caption).Place(x, 196, 192, 48).Add(
        new Decoration("Chip") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(),
        Ui.Text(TextStyle.Label, caption, TextTone.Secondary, TextAlign.Left).Middle().Place(14, 0, 100, 48),
        value.Place(90, 0, 88, 48));

    public string ReputationText => _reputation.Text;
    public string GutsText => _guts.Text;
    public string TensionText => _tension.Text;
    /// <summary>
    /// Pairs each row with its index before filtering, so that a text is still found by its
    /// original row number once hidden rows are left out.
    /// </summary>
    public IEnumerable<string> TaskTexts => _taskRows.Select((row, i) => (row, i)).Where(p => p.row.Active).Select(p => _taskTexts[p.i].Text);

    /// <summary>
    /// Does nothing during the tutorial, so the panel stays hidden even when asked for.
    /// </summary>
    public void Show(List<ViewQuestTask> tasks)
    {
        if (TutorialRoot.IsTutorial)
            return;
        if (!_initialized)
        {
            for (var i = 0; i < TaskRowCount; i++)
            {
                // With fewer than three tasks the remaining rows are hidden and emptied; tasks
                // beyond the third are not shown.
                var task = i < tasks.Count ? tasks[i] : null;
                _taskRows[i].Active = task != null;
                _clearedTaskImages[i].Active = task?.Cleared ?? false;
                _taskTexts[i].Text = task?.Description ?? "";
            }
        }
        Active = true;
        _initialized = true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point and minus sign the same on every device.
    /// </summary>
    public void SetParameter(int reputation, float guts, float tension)
    {
        _reputation.Text = reputation.ToString(CultureInfo.InvariantCulture);
        // Guts are shown as the distance from 50, not as the raw value: 80 becomes "30%", 50
        // becomes "0%" and 30 becomes "-20%".
        _guts.Text = (guts - 50).ToString(CultureInfo.InvariantCulture) + "%";
        _tension.Text = tension.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickedRetireButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        // Nothing is sent until the player answers yes; on no, the pause panel is still open
        // behind the dialog.
        ModalDialog.ShowYesNo("確認", "獲得アイテムや報酬は手に入りません。\n本当にリタイアしますか？", yes =>
        {
            if (!yes)
                return;
            // Leaves for home only from the answer's callback, so the screen is not switched while
            // the request is under way.
            _screen.CommunicateServer<RetireSessionResponse>(new RetireSessionRequest(), _ => GoHome(), () => { });
        });
    }

    /// <summary>
    /// Asks for no confirmation and sends no request, unlike retirement, so nothing here ends the
    /// session.
    /// </summary>
    public void OnClickedMypageButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        GoHome();
    }

    /// <summary>
    /// Only hides the panel; its rows and numbers stay in place for the next pause.
    /// </summary>
    public void OnClickedRestartButton()
    {
        CommonAudioPlayer.PlaySE("back");
        Active = false;
    }

    static void GoHome() => AppApplication.SwitchController(ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.FullScreen);
}
