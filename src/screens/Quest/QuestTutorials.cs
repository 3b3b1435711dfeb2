using System.Numerics;
using Sorvell.Shell.Toolkit.Tutorial;
using K = Sorvell.Shell.Toolkit.Tutorial.TutorialMessageCharacterExpressionType;

namespace Sorvell.Screens.Quest;

/// <summary>
/// A guide message of a fixed tutorial script: its lines, the guide's face, and what shows with it. It stands below
/// the screen's middle unless what it shows with it lies there.
/// </summary>
sealed class GuideLine(string text, K face, Action? also = null, bool clearFirst = false, TutorialMessagePositionType position = TutorialMessagePositionType.DOWN)
{
    public string Text { get; } = text;
    public K Face { get; } = face;
    public Action? Also { get; } = also;
    public bool ClearFirst { get; } = clearFirst;
    public TutorialMessagePositionType Position { get; } = position;

    /// <summary>Shows the lines one after another as each is tapped away, then runs <paramref name="end"/>.</summary>
    public static void Run(TutorialRoot root, Sorvell.Engine.Tree.Node parent, IReadOnlyList<GuideLine> lines, Action? end, int index = 0)
    {
        if (index >= lines.Count)
        {
            end?.Invoke();
            return;
        }
        var line = lines[index];
        if (line.ClearFirst)
            root.DestroyAll();
        root.DisplayTutorialMessage(parent, line.Text, line.Position, line.Face, () => Run(root, parent, lines, end, index + 1));
        line.Also?.Invoke();
    }
}

public sealed partial class BeforeMissionView
{
    static string Key(string word) => TutorialRoot.Key(word);

    static string Lines(params string[] lines) => TutorialRoot.Lines(lines);

    void PointAtToggle(int k)
    {
        var toggle = _bpToggles[Math.Min(k, _bpToggles.Length - 1)].Toggle;
        _screen.TutorialRoot.DisplayTutorialFinger(toggle, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
        _screen.TutorialRoot.CreateTutorialButton(toggle);
    }

    TutorialStencilWindow? _bpSpotlight;

    /// <summary>
    /// The spotlight on the BP area, a little wider than the area and where the screen shows it. Shown again, it
    /// replaces the one before: a spotlight's glass takes the presses around its window, and an earlier one would stand
    /// over the next message and keep it from being tapped away.
    /// </summary>
    void SpotlightBpList()
    {
        _bpSpotlight?.Destroy();
        var (centre, size) = _screen.TutorialRoot.TargetRect(_bpList);
        _bpSpotlight = _screen.TutorialRoot.DisplayTutorialStencil(new Vector3(centre.X + 6, centre.Y, 0), new Vector3(size.X + 14, size.Y, 0));
    }

    /// <summary>The last mission's explanation; it shows nothing outside the tutorial.</summary>
    public void LastMissionTutorial()
    {
        if (!TutorialRoot.IsTutorial)
            return;
        GuideLine.Run(_screen.TutorialRoot, this,
        [
            new(Lines("生徒会長さんから、正式な" + Key("依頼") + "が届いたみたい！", "よ～し。さっそく引き受けよう！"), K.SERIOUS),
            new(Lines("ちなみに" + Key("依頼") + "はお願いとは違って", "あきらめることはできないから注意してね！"), K.SERIOUS),
            new(Lines(Key("ガッツ") + "が高いから", Key("デッキ") + "が万全の力を発揮しているみたい♪"), K.JOY),
            new(Lines("よ～し、" + Key("BP") + "も３つ使っちゃおう！", "全力でいくよ、転校生くん！"), K.SERIOUS),
        ], () => PointAtToggle(3));
    }

    /// <summary>Every other mission's explanation; it shows nothing outside the tutorial.</summary>
    public void RandomMissionTutorial()
    {
        if (!TutorialRoot.IsTutorial)
            return;
        GuideLine.Run(_screen.TutorialRoot, this,
        [
            new(Lines("わわっ！", "クラスメイトのあの子から" + Key("お願い") + "が来たよ！"), K.SURPRISE),
            new(Lines("校内では、こうやって", "頼みごとをされるときがあるんだ"), K.SERIOUS),
            new(Lines("どの場所で起こるかわからないから、", "油断しないでね"), K.DEFAULT),
            new(Lines("生徒からの" + Key("お願い") + "では", "自分の" + Key("デッキ") + "を使うことになるよ"), K.DEFAULT),
            new(Lines("と言っても、", "君はまだ" + Key("デッキ") + "を持ってなかったよね？"), K.SAD),
            new(Lines("それじゃ、今回は特別に", "わたしの" + Key("デッキ") + "を貸してあげるね♪"), K.JOY),
            new(Lines("もちろん、後から自分の" + Key("デッキ") + "も作れるから", "安心して☆"), K.DEFAULT),
            // The BP area lies in the lower half of the panel: these two stand above it, clear of what they light.
            new(Lines("デッキのパラメーターは" + Key("BP") + "を", "使ったぶんだけ上がるよ！"), K.SERIOUS, () =>
            {
                _screen.TutorialRoot.DisplayTutorialArrow(_bpList, TutorialArrowType.DOWN_RIGHT_OBLIQUE, new Vector3(0, 50, 0));
                SpotlightBpList();
            }, position: TutorialMessagePositionType.UP),
            new("今回は" + Key("BP") + "を1つ使ってみようか", K.DEFAULT, SpotlightBpList, position: TutorialMessagePositionType.UP),
            new("あっ、それと注意がひとつだけ！", K.SURPRISE, clearFirst: true),
            new(Lines("生徒からの" + Key("お願い") + "には", "一度しか挑戦できないんだ", "手を抜かず、全力で取り組んでいこうね！"), K.SERIOUS),
        ], () => PointAtToggle(1));
    }
}

public sealed partial class CharacterEventView
{
    /// <summary>The guide's words over the tutorial's risky event, ending on a finger at the first answer.</summary>
    public void ShowTutorial()
    {
        var root = _screen.TutorialRoot;
        GuideLine.Run(root, _talkWindow,
        [
            new("うわあっ！な、何かでてきたっ⁉", K.SURPRISE),
            new(TutorialRoot.Lines("でも、これはチャンスだよ転校生くん！", "運がよければ、色々な" + TutorialRoot.Key("パラメーター") + "が", "上がるんだ☆"), K.VERY_JOY),
            new(TutorialRoot.Lines("とりあえずここは" + TutorialRoot.Key("「はい」") + "を選択してみよう", "ふふ、どんな結果がでるか楽しみだね♪"), K.JOY),
        ], () =>
        {
            root.DisplayTutorialFinger(_selectionWindows[0], TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
            root.CreateTutorialButton(_selectionWindows[0]);
        });
    }
}
