using System.Numerics;
using Sorvell.Engine;
using Sorvell.Shell.Kit;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// The dialog's look: a night scrim that catches every touch, and the paper window with its indigo caption band,
/// the message, a gold hairline and the buttons (いいえ beside はい, or one OK). Extra content goes into <see cref="Body"/>.
/// </summary>
public sealed class DialogLayout : Node
{
    public const float HeaderHeight = 64;

    DialogLayout(bool withCancel) : base("DialogLayout")
    {
        Fill();
        Scrim = new Modal();
        Window = new Node("Window");
        Window.At(0.5f, 0.5f).Sized(504, 341);
        var frame = ShellKit.Panel("Frame");
        var header = new Box("Header")
        {
            Gradient = Gradient.Vertical(ShellKit.Indigo, ShellKit.Night),
            Radius = 18,
        };
        CaptionLabel = new Label("", ShellKit.Text(22, 800, ShellKit.PaperTop, TextAlign.Center, TextVAlign.Middle), "Caption");
        MessageLabel = new Label("", ShellKit.Text(18, 700, ShellKit.Ink, TextAlign.Center, TextVAlign.Middle).With(lineHeight: 30), "Message");
        Body = new Node("Body");
        Submit = ShellKit.Button(withCancel ? "はい" : "OK", ShellKit.ButtonKind.Primary, 200, 52);
        Submit.Name = "Submit";
        Cancel = withCancel ? ShellKit.Button("いいえ", ShellKit.ButtonKind.Secondary, 200, 52) : null;
        if (Cancel != null) Cancel.Name = "Cancel";
        var buttons = new RowLayout(36, "Buttons") { Justify = Align.Center, CrossAlign = Align.Center };
        buttons.Add(Cancel, Submit);
        Add(Scrim, Window.Add(
            frame.Fill(),
            header.Fill(6, 6, 6, 0).Also(h => { h.AnchorMin = new Vector2(0, 1); h.Pivot = new Vector2(0.5f, 1); h.SizeDelta = new Vector2(-12, HeaderHeight); h.AnchoredPosition = new Vector2(0, -6); }),
            new Node("CaptionRow").Also(r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(-40, HeaderHeight); r.AnchoredPosition = new Vector2(0, -6); })
                .Add(CaptionLabel.Fill(), ShellKit.Star(16).At(0.5f, 0.5f, -90, 0).Sized(20, 20).Also(s => StarBeside = s)),
            MessageLabel.Fill(32, HeaderHeight + 22, 32, 112),
            Body.Fill(32, HeaderHeight + 16, 32, 112),
            new Box("Hairline") { Gradient = new Gradient(0, ShellKit.Gold.WithAlpha(0), ShellKit.Gold, ShellKit.Gold.WithAlpha(0)) }
                .Also(h => { h.AnchorMin = new Vector2(0.1f, 0); h.AnchorMax = new Vector2(0.9f, 0); h.SizeDelta = new Vector2(0, 1.5f); h.AnchoredPosition = new Vector2(0, 96); }),
            buttons.At(0.5f, 0, 0, 48).Sized(460, 56)));
    }

    Node? StarBeside { get; set; }

    public static DialogLayout Create(bool withCancel) => new(withCancel);

    public Modal Scrim { get; }
    public Node Window { get; }
    public Label CaptionLabel { get; }
    public Label MessageLabel { get; }
    public Node Body { get; }
    public Button Submit { get; }
    public Button? Cancel { get; }

    /// <summary>200 ms: the window fades in and grows from 0.94.</summary>
    public void Appear()
    {
        if (StarBeside != null)
        {
            var width = CaptionLabel.PreferredSize.X;
            StarBeside.AnchoredPosition = new Vector2(-width / 2 - 22, 0);
        }
        Window.GroupAlpha = 0;
        Window.Scale = new Vector2(0.94f);
        Tween.Alpha(Window, 1, 0.2f, Ease.OutCubic);
        Tween.Scale(Window, 1, 0.2f, Ease.OutCubic);
        Scrim.GroupAlpha = 0;
        Tween.Alpha(Scrim, 1, 0.2f);
    }
}

/// <summary>A graphic that draws nothing but catches touches: nothing behind a dialog can be tapped.</summary>
public sealed class Modal : Box
{
    public Modal() : base("Modal")
    {
        Fill();
        Color = ShellKit.Night.WithAlpha(0.55f);
    }
}

static class NodeComposeExtensions
{
    /// <summary>Runs <paramref name="set"/> on the node and returns it, for composing in one expression.</summary>
    public static T Also<T>(this T node, Action<T> set) where T : Node
    {
        set(node);
        return node;
    }
}
