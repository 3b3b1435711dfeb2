/*
 * Builds the node tree of the title screen and the progress bar used in its download window. The
 * controls are created with the view and put in place by one Compose call from the constructor,
 * before the buttons get their handlers. The set-up routine later changes their texts, values and
 * visibility without building anything new. The tagline and the download window share one area of
 * the screen, so the code that shows one hides the other. ProgressBar keeps its fraction and lays
 * out its fill and tip again whenever that fraction is set.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Loading;
using Sorvell.Shell.Skin;
using Vantor.Transport;

namespace Sorvell.Screens.Title;

public sealed partial class TitleTopView
{
    /// <summary>The students of the key visual, back to front: picture, top-left and size in layout units.</summary>
    static readonly (string File, float X, float Y, float W, float H)[] s_cast =
    [
        ("sumire", 820, 91, 435, 653),
        ("himachi", 565, 221, 394, 592),
        ("minoha", 685, 194, 422, 632),
    ];

    readonly Node _assetBundleLoadWindow = new("DownloadWindow");
    readonly ProgressBar _downloadSlider = new();
    readonly Label _percent = Ui.Text(TextStyle.Mark, "0%", TextTone.Gold, TextAlign.Right, name: "Percent").Middle();
    readonly Label _downloadMessage = Ui.Text(TextStyle.Status, "", TextTone.Paper, name: "Message").Middle();
    readonly Label _clientVersion = Ui.Text(TextStyle.Caption, "Ver. " + AppMetaInfoUtil.GetVersion(), TextTone.Paper, TextAlign.Right, name: "Version").Middle();
    readonly Node _tagline = new("Tagline");
    readonly Button _start = Ui.Button("はじめる", ButtonKind.Primary, 284, 60);
    /// <summary>
    /// The six chips and the five gaps of 8 need 896 + 40 = 936 units. Laid out from x = 24 they
    /// end at 960, just where the version label begins, so a wider chip or a seventh one runs into
    /// that label.
    /// </summary>
    readonly Button _opening = Ui.Chip("オープニング", 148, 40, "auto");
    readonly Button _takeOver = Ui.Chip("引き継ぎ", 120, 40, "student");
    readonly Button _terms = Ui.Chip("利用規約", 120, 40, "log");
    readonly Button _mailpage = Ui.Chip("お問い合わせ", 148, 40, "mail");
    readonly Button _clearCache = Ui.Chip("キャッシュ削除", 160, 40, "rewind");
    readonly Button _tutorialReset = Ui.Chip("チュートリアルリセット", 200, 40);

    void Compose()
    {
        Fill();
        var background = Picture("title/background.jpg");
        var logo = Picture("title/logo.png");
        var cast = new Node("Cast").Fill();
        // The nodes are added in the order of s_cast, which decides who stands in front of whom
        // where the pictures overlap.
        foreach (var (file, x, y, w, h) in s_cast)
            cast.Add(Picture("title/" + file + ".png").Place(x, y, w, h));
        _start.Name = "Start";
        Add(
            new Box("Sky") { Gradient = new Gradient(90, Palette.Violet, Palette.Indigo, Palette.Night) }.Fill(),
            background.Fill(),
            cast,
            new Box("Dusk") { Gradient = new Gradient(90, Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.55f)) }.Fill(),
            logo.Place(318, 34, 430, 170),
            Ui.Text(TextStyle.Wordmark, "ソルヴェル", TextTone.Night, TextAlign.Center, name: "Kana").Middle().Place(433, 206, 200, 32),
            _tagline.Place(230, 430, 360, 34).Add(
                new Box("Band") { Gradient = new Gradient(0, Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0)) }.Fill(),
                Ui.Text(TextStyle.Lead, "宵凪学院、風のやむ時間に。", TextTone.Paper, TextAlign.Center, name: "Text").Middle().Fill()),
            DownloadWindow().Place(200, 378, 420, 90),
            _start.Place(268, 481, 284, 60),
            new RowLayout(8, "Links") { CrossAlign = Align.Center }.Add(_opening, _takeOver, _terms, _mailpage, _clearCache, _tutorialReset).Place(24, 577, 1000, 40),
            _clientVersion.Place(960, 598, 154, 20));
        // The window covers y 378 to 468 and the tagline y 430 to 464, so both at once would
        // overlap. A title shown without a set-up keeps this state.
        _assetBundleLoadWindow.Active = false;
    }

    /// <summary>
    /// Fills the window node held in the field and returns that same node, so a second call would
    /// add the contents twice. Positions inside count from the window's own corner: the percent
    /// label (300 + 96) and the bar (24 + 372) both end at 396.
    /// </summary>
    Node DownloadWindow() => _assetBundleLoadWindow.Add(
        new Box("Glass")
        {
            Color = Palette.Night.WithAlpha(0.72f),
            Radius = 20,
            BorderWidth = 1.5f,
            BorderColor = Palette.Gold.WithAlpha(0.6f),
            Shadows = [Shadows.Of(8, 12, 0.5f)],
        }.Fill(),
        Ui.Star(14).Place(22, 18, 16, 20),
        _downloadMessage.Place(44, 16, 250, 24),
        _percent.Place(300, 16, 96, 24),
        _downloadSlider.Place(24, 52, 372, 12),
        Ui.Text(TextStyle.Fine, Palette.Paper.WithAlpha(0.7f), "通信環境のよい場所でお待ちください", name: "Hint").Middle().Place(24, 68, 372, 16));

    static BuiltinPicture Picture(string path) => new(path, 2f);
}

/// <summary>The download bar: a mist track with the violet bar fill and a gold tip that glows.</summary>
public sealed class ProgressBar : Node
{
    readonly Box _fill = new Decoration("Fill") { Gradient = Palette.Bar, Radius = Box.Pill };
    readonly Box _tip = new Decoration("Tip") { Color = Palette.Gold, Radius = Box.Pill, Shadows = [Shadows.GoldGlow(0.8f)] };
    float _value;

    public ProgressBar() : base("Bar")
    {
        Add(new Decoration("Track") { Color = Palette.Mist, Radius = Box.Pill, Shadows = [new Shadow(0, 1, 2, Palette.Night.WithAlpha(0.4f))] }.Fill(), _fill, _tip);
        // The field is 0 already, but going through the setter gives the fill and the tip their
        // anchors and hides both.
        Value = 0;
    }

    public float MaxValue => 1f;

    /// <summary>
    /// The fill stretches by anchors instead of a width in units, so it follows the bar's size. At
    /// 0.5 it covers the left half and the tip's right edge sits at the middle; 1.3 is stored as 1.
    /// </summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 1);
            _fill.AnchorMin = Vector2.Zero;
            _fill.AnchorMax = new Vector2(_value, 1);
            _fill.Pivot = new Vector2(0, 0.5f);
            _fill.SizeDelta = Vector2.Zero;
            _fill.AnchoredPosition = Vector2.Zero;
            _fill.Active = _value > 0;
            _tip.AnchorMin = _tip.AnchorMax = new Vector2(_value, 0.5f);
            _tip.Pivot = new Vector2(1, 0.5f);
            _tip.SizeDelta = new Vector2(12, 12);
            _tip.AnchoredPosition = Vector2.Zero;
            // The tip reaches 12 units back from the end of the fill, so close to zero it would
            // stick out before the track. On the 372-unit bar of the download window it appears
            // from about 7.4 units on.
            _tip.Active = _value > 0.02f;
        }
    }
}
