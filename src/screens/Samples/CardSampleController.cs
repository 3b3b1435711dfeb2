/*
 * Loads five pictures of one card from a typed id and two flags, evolved and special. The
 * constructor lays out the field, the four variant buttons and a row of captioned frames. A button
 * press goes through Request, which clears the tints and parses the field, and then Load, which
 * hands the same id and flags to the five asset lookups. Appearing on screen takes the same path
 * with both flags off.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The five pictures of one card side by side, to check a card's picture assets: the id typed in the field, in the
/// variant of the button pressed (default or evolved, normal or special). An id that is not a number changes nothing.
/// </summary>
public sealed class CardSampleController : SampleScreen
{
    readonly AsyncTextureLoader _fullCardImage = Frame("FullCard");
    readonly AsyncTextureLoader _halfCardImage = Frame("HalfCard");
    readonly AsyncTextureLoader _noFrameCardImage = Frame("NoFrameCard");
    readonly AsyncTextureLoader _rectCardImage = Frame("RectCard");
    readonly AsyncTextureLoader _squareCardImage = Frame("SquareCard");
    readonly TextBox _cardId = Ui.TextField(200, "カードID");

    public CardSampleController() : base("CardSampleController", "カード画像")
    {
        // The first request reads this text when the screen appears, so it must parse as a number
        // for pictures to be loaded on opening.
        _cardId.Field.Text = "1001";
        var row = Ui.Row(Space.M, Ui.Label(TextStyle.Strong, "カードID"), _cardId,
            Button("通常", DefaultNormalButton), Button("進化", EvolvedNormalButton), Button("特別", DefaultSpecialButton), Button("進化・特別", EvolvedSpecialButton));
        Page.Add(row.Place(Space.Margin, 84, 1088, 46));
        (AsyncTextureLoader Image, string Caption, float Width, float Height)[] frames =
        [
            (_fullCardImage, "フルサイズ", 220, 309), (_halfCardImage, "ハーフサイズ", 160, 225), (_noFrameCardImage, "フルサイズ枠なし", 220, 309),
            (_rectCardImage, "長方形アイコン", 140, 196), (_squareCardImage, "正方形アイコン", 100, 100),
        ];
        // Left edge of the next frame, moved on by the frame's width plus a gap of 32: the full
        // card sits at 48, the half card at 48 + 220 + 32 = 300, and the third at 300 + 160 + 32 =
        // 492.
        var x = 48f;
        foreach (var (image, caption, width, height) in frames)
        {
            var frame = new Node("Frame:" + caption).Place(x, 160, width, height);
            frame.Add(new Decoration("Ground") { Radius = Sizes.PhotoRadius, Color = Palette.Mist }.Fill(), image.Fill());
            Page.Add(frame, Ui.Text(TextStyle.Label, caption, TextTone.Secondary, TextAlign.Center).Place(x - 20, 160 + height + 10, width + 40, 20));
            x += width + 32;
        }
    }

    /// <summary>
    /// Static because the field initializers call it, and those cannot use instance methods.
    /// </summary>
    static AsyncTextureLoader Frame(string name) => new(TextureFit.Contain, name);

    KitButton Button(string text, Action onClick)
    {
        var button = Ui.Button(text, ButtonKind.Dark, 120, 40);
        button.OnClick.Add(onClick);
        return button;
    }

    public static new string SceneName => "CardSample";

    public Engine.Controls.InputField CardIdField => _cardId.Field;

    /// <summary>
    /// Builds a new list on each read, in the left-to-right order of the frames.
    /// </summary>
    public IReadOnlyList<AsyncTextureLoader> Images => [_fullCardImage, _halfCardImage, _noFrameCardImage, _rectCardImage, _squareCardImage];

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // The field starts on the table's first card, so the screen opens on real pictures.
        DefaultNormalButton();
        completion(ControllerTransitionStatus.Completed);
    }

    public void DefaultNormalButton() => Request(false, false);

    public void EvolvedNormalButton() => Request(true, false);

    public void DefaultSpecialButton() => Request(false, true);

    public void EvolvedSpecialButton() => Request(true, true);

    /// <summary>Takes back what a variant tinted, so each variant shows its pictures as they are.</summary>
    public void Reset()
    {
        _rectCardImage.Tint = Color.White;
        _squareCardImage.Tint = Color.White;
    }

    void Request(bool evolved, bool special)
    {
        // Runs before the id is parsed, so the tints are cleared even when the text is rejected
        // and the old pictures stay.
        Reset();
        // NumberStyles.None accepts digits only: "1001" loads, while an empty field, "-1", " 1001"
        // and "1,001" are rejected, as is a number above 2147483647.
        if (int.TryParse(_cardId.Field.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) Load(id, evolved, special);
    }

    void Load(int id, bool evolved, bool special)
    {
        _fullCardImage.Load(Card.GetFullsizeFrameImageAsset(id, evolved, special));
        _halfCardImage.Load(Card.GetHalfsizeFrameImageAsset(id, evolved, special));
        _noFrameCardImage.Load(Card.GetFullsizeNoFrameImageAsset(id, evolved, special));
        _rectCardImage.Load(Card.GetRectImageAsset(id, evolved, special));
        _squareCardImage.Load(Card.GetSquareFrameImageAsset(id, evolved, special));
    }
}
