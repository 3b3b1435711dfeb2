using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// The dialog's look, from the kit: the night curtain that takes every press, and the window with its caption band,
/// the message, a gold hairline and the buttons (いいえ beside はい, or one OK). Extra content goes into <see cref="Body"/>.
/// A message written in lines keeps them: a line a little too wide for the window sets the message two sizes smaller
/// at most, rather than leaving its last characters alone on a line.
/// </summary>
public sealed class DialogLayout : Node
{
    DialogLayout(bool withCancel) : base("DialogLayout")
    {
        Fill();
        Scrim = new Modal();
        Window = Ui.Window("", WindowSize.S);
        Window.At(0.5f, 0.5f);
        MessageLabel = new Label("", TextStyles.Format(TextStyle.Row, TextTone.Ink, TextAlign.Center).With(valign: TextVAlign.Middle, lineHeight: 30, size: 18, minSize: 16, keepLines: true), "Message");
        Body = new Node("Extra");
        Submit = Ui.Button(withCancel ? "はい" : "OK", ButtonKind.Primary, 190, Sizes.ButtonLarge - 4).Sounding(ButtonSounds.Ok);
        Submit.Name = "Submit";
        Cancel = withCancel ? Ui.Button("いいえ", ButtonKind.Secondary, 190, Sizes.ButtonLarge - 4).Sounding(ButtonSounds.Back) : null;
        if (Cancel != null) Cancel.Name = "Cancel";
        var buttons = new RowLayout(Space.XL + Space.L, "Buttons") { Justify = Align.Center, CrossAlign = Align.Center };
        buttons.Add(Cancel, Submit);
        var hairline = Ui.Divider(360);
        Window.Body.Add(
            MessageLabel.Fill(0, 0, 0, 84),
            Body.Fill(0, 0, 0, 84),
            hairline.Also(h => { h.AnchorMin = h.AnchorMax = new Vector2(0.5f, 0); h.Pivot = new Vector2(0.5f, 0.5f); h.AnchoredPosition = new Vector2(0, 74); }),
            buttons.Also(b => { b.AnchorMin = new Vector2(0, 0); b.AnchorMax = new Vector2(1, 0); b.Pivot = new Vector2(0.5f, 0); b.SizeDelta = new Vector2(0, 56); b.AnchoredPosition = new Vector2(0, 4); }));
        Add(Scrim, Window);
    }

    public static DialogLayout Create(bool withCancel) => new(withCancel);

    public Modal Scrim { get; }
    public Window Window { get; }
    public Label MessageLabel { get; }
    public Node Body { get; }
    public Button Submit { get; }
    public Button? Cancel { get; }

    public void SetCaption(string caption) => Window.Title = caption;

    /// <summary>The window takes its size, then fades in and grows from 0.94 over 200 ms behind a fading curtain.</summary>
    public void Appear(Vector2 size)
    {
        Window.Size = size;
        Window.Open();
        Scrim.GroupAlpha = 0;
        Tween.Alpha(Scrim, 1, Motion.Dialog).SetUnscaled();
    }
}

/// <summary>A graphic that dims and catches every touch: nothing behind a dialog can be tapped.</summary>
public sealed class Modal : Node
{
    public Modal() : base("Modal")
    {
        Fill();
        Add(Ui.Curtain());
    }
}

public static class NodeComposeExtensions
{
    /// <summary>Runs <paramref name="set"/> on the node and returns it, for composing in one expression.</summary>
    public static T Also<T>(this T node, Action<T> set) where T : Node
    {
        set(node);
        return node;
    }
}
