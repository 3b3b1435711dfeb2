/*
 * Runs the guide's scripted talk over the choice of place while the tutorial is on.
 * ShowTutorialMessage looks up the turn count in s_script and hands the lines to ShowLine, which
 * displays one message and goes on from its tap callback, so the player's taps drive the talk. A
 * line with Then leaves that chain, in most turns for PointAtLocation or ShowTutorialFinger. A tap
 * on a place button reaches ShowTutorialFinger again through OnClickedItem, which moves the finger
 * on to the submit button.
 */
using System.Numerics;
using Sorvell.Shell.Toolkit.Tutorial;
using K = Sorvell.Shell.Toolkit.Tutorial.TutorialMessageCharacterExpressionType;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The guide's explanation of the quest during the tutorial quest, keyed by the turns shown (10 down to 1): messages
/// the player taps away, then a finger on the place to go or on the submit button.
/// </summary>
public sealed partial class SelectLocationView
{
    /// <summary>One guide message: its lines, the guide's face, and what its tap starts (null: the next message).</summary>
    sealed class Line(string text, K face, Action<SelectLocationView>? then = null, Action<SelectLocationView>? also = null, bool clearFirst = false)
    {
        public string Text { get; } = text;
        public K Face { get; } = face;
        /// <summary>
        /// Takes the place of the step to the next message, so in the script it sits on the last
        /// line of a turn; on an earlier line it would cut off the lines after it.
        /// </summary>
        public Action<SelectLocationView>? Then { get; } = then;
        /// <summary>
        /// Runs as soon as the message has been displayed, without waiting for the tap.
        /// </summary>
        public Action<SelectLocationView>? Also { get; } = also;
        /// <summary>
        /// Set on the line that follows a spotlight, so that the arrow and stencil of the line
        /// before are gone when it appears.
        /// </summary>
        public bool ClearFirst { get; } = clearFirst;
    }

    static string L(params string[] lines) => TutorialRoot.Lines(lines);

    static string Key(string word) => TutorialRoot.Key(word);

    /// <summary>
    /// The number is an index into _locationButtons, so the script depends on the order in which
    /// the places are offered: it takes 1 for the classroom, 2 for the corridor and 3 for home. The
    /// view arrives as an argument at the tap because the script is static and holds no view.
    /// </summary>
    static Action<SelectLocationView> Point(int button) => v => v.PointAtLocation(button);

    /// <summary>
    /// Serves turns 9 and 7, where the guide sends the player back to the place just visited: Show
    /// has already highlighted it from the session, so only submitting is left. This field and the
    /// two after it must stay above s_script, because static initializers run in textual order and
    /// the script would otherwise store null.
    /// </summary>
    static readonly Action<SelectLocationView> s_submit = v => v.ShowTutorialFinger();

    static readonly Action<SelectLocationView> s_tension = v => v.Spotlight(v._questController.Header.TensionWindow);

    static readonly Action<SelectLocationView> s_guts = v => v.Spotlight(v._questController.Header.GutsWindow);

    /// <summary>
    /// Turn 2 has no entry, so the guide says nothing on it.
    /// </summary>
    static readonly Dictionary<int, Line[]> s_script = new()
    {
        [10] =
        [
            new("はじめまして！　案内役の汐路みのはだよ、これからよろしくね♪", K.JOY),
            new(L("これから宵凪学院のことを説明していくから", "よ～く覚えておいてね？"), K.SERIOUS),
            new(L("まずは" + Key("クエスト") + "について説明するね", "クエスト中は指定された場所を", "自由に移動できるんだ"), K.DEFAULT),
            new("それじゃ、最初は" + Key("教室") + "に行ってみようか", K.JOY, Point(1)),
        ],
        [9] =
        [
            new("あっ、" + Key("ふれあい") + "に成功したみたいだね♪", K.JOY),
            new(L("成功すると" + Key("テンション") + "が上がるんだ", "クエストクリア時の報酬が増えるから", "どんどん上げてね"), K.VERY_JOY, also: s_tension),
            new(L("だけど、みんなが", "いつも同じ場所にいるとは限らないよ", "ためしに、もう一度" + Key("教室") + "に行ってみようか"), K.SERIOUS, s_submit, clearFirst: true),
        ],
        [8] =
        [
            new("う～ん……雑談で終わっちゃったね", K.SAD),
            new("でも、" + Key("ガッツ") + "は上がるから元気出してね♪", K.JOY, also: s_guts),
            new("そうだ！次は" + Key("廊下") + "なんてどうかな？", K.VERY_JOY, Point(2), clearFirst: true),
        ],
        [7] =
        [
            new("う～ん……今回も雑談で終わっちゃったね", K.SAD),
            new(L("でも諦めずに、", "もう一度" + Key("廊下") + "に行ってみようよ！"), K.SERIOUS, s_submit),
        ],
        [6] =
        [
            new(L("おめでとう、お願いを解決できたね♪", "お願いを解決すると" + Key("評判") + "が上がるんだ"), K.JOY),
            new("この" + Key("評判") + "がMAXになると……", K.SERIOUS),
            new(L("これはMAXになったときのお楽しみだよ☆", "がんばって" + Key("評判") + "を上げてみてね♪"), K.SHY),
            new(L("お願いを解決したから" + Key("ガッツ") + "が減ってるね", "次に備えて、" + Key("自宅") + "で回復しておこうか"), K.DEFAULT),
            new(L(Key("ガッツ") + "が高いと、", "頼みごとを解決しやすくなるんだよ", "だから適度に" + Key("自宅") + "で休もうね"), K.JOY, Point(3)),
        ],
        [5] =
        [
            new("うんうん。ガッツが回復したみたいだね♪", K.JOY),
            new(L("だけど" + Key("自宅") + "で休憩すると、", "テンションが下がるから注意してね？"), K.SAD),
            new(L("それじゃ、元気も出たことだし", "次はグラウンドに行ってみようか"), K.DEFAULT, Point(0)),
        ],
        [4] =
        [
            new(L("怪しかったけど、効き目はばっちりだったね", "これでクエストも有利に進められそう♪"), K.JOY),
            new(L("あれ？評判がMAXになってるね？", "おめでとう！" + Key("チャンスタイム") + "に突入だよ♪"), K.JOY),
            new(L("生徒に会いに行くと", Key("おしゃべり") + "が発生するんだ♪", "さっそく" + Key("教室") + "に行ってみようか"), K.VERY_JOY, Point(1)),
        ],
        [3] =
        [
            new(L("おしゃべりでは" + Key("好感度") + "が上がるんだよ♪", "わたしも、さっきより君が", "素敵に見えてるかも？"), K.SHY),
            new(L("チャンスタイムは" + Key("3ターン") + "だけ続くから", "その間に生徒に会いに行ってね♪"), K.VERY_JOY),
            new(L("ここまでお疲れさま♪", "ここからは君の好きな場所に行ってみよう"), K.JOY, _ => { }),
        ],
        [1] =
        [
            new(L("3ターン経ったからチャンスタイムは終了", "それじゃ、最後のターンは", "ガッツを回復しておこうか"), K.JOY),
            new(Key("自宅") + "に行って、ゆっくり休もう♪", K.DEFAULT, v =>
            {
                // The player chose freely on the turns before, so home may already be highlighted.
                // If it is, the finger goes straight to the submit button; if not, the player is
                // first led to button 3.
                if (v._currentLocationIndex == 3)
                    v.ShowTutorialFinger();
                else
                    v.PointAtLocation(3);
            }),
        ],
    };

    TutorialRoot Tutorial => _questController.TutorialRoot;

    /// <summary>The messages of the turn shown, during the tutorial only.</summary>
    public void ShowTutorialMessage()
    {
        if (!TutorialRoot.IsTutorial || !s_script.TryGetValue(_questController.TurnCount, out var lines))
            return;
        ShowLine(lines, 0);
    }

    /// <summary>
    /// Shows one line and, at its tap, calls itself with the next index. After the last line a tap
    /// without Then does nothing more.
    /// </summary>
    void ShowLine(Line[] lines, int index)
    {
        var line = lines[index];
        if (line.ClearFirst)
            Tutorial.DestroyAll();
        Tutorial.DisplayTutorialMessage(this, line.Text, TutorialMessagePositionType.DOWN, line.Face, () =>
        {
            if (line.Then != null)
                line.Then(this);
            else if (index + 1 < lines.Length)
                ShowLine(lines, index + 1);
        });
        line.Also?.Invoke(this);
    }

    void Spotlight(Sorvell.Engine.Tree.Node target)
    {
        Tutorial.DisplayTutorialArrow(target, TutorialArrowType.UP, new Vector3(0, -100, 0));
        Tutorial.DisplayTutorialStencil(target);
    }

    void PointAtLocation(int button)
    {
        // Compares with the fixed number of buttons, not with the number of places offered this
        // turn.
        if (button >= _locationButtons.Length)
            return;
        Tutorial.DisplayTutorialFinger(_locationButtons[button], TutorialFingerType.DOWN, new Vector3(0, 73, 0), 1);
        Tutorial.CreateTutorialButton(_locationButtons[button]);
    }

    /// <summary>Points at the submit button, except on the turns where the player chooses freely.</summary>
    public void ShowTutorialFinger()
    {
        // Takes away the finger on the place button before one is put on the submit button.
        Tutorial.DestroyAll();
        if (_questController.TurnCount is 2 or 3)
            return;
        Tutorial.DisplayTutorialFinger(_submitButton, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
        // Added beside the handler that Show has set, so one tap both clears the tutorial objects
        // and sends the place.
        _submitButton.OnClick.Add(Tutorial.DestroyAll);
        Tutorial.CreateTutorialButton(_submitButton);
    }
}
