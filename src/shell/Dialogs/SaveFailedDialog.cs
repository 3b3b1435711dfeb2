using System.Numerics;
using Sorvell.Engine.Storage;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// The disk would not keep what the game wrote: what was lost, to check the free space, and in a quieter line what
/// becomes of it. One OK. It outlives the screen it opened over, so a switch under way cannot take it away unread.
/// </summary>
public sealed class SaveFailedDialog : ModalDialog
{
    public const string Template = "Prefabs/Common/ModalDialog/SaveFailed";
    public const string CaptionText = "保存できませんでした";

    readonly Label _note = new("", TextStyles.Format(TextStyle.Body, TextTone.Secondary, TextAlign.Center).With(valign: TextVAlign.Middle)) { Name = "Note" };

    SaveFailedDialog() : base("SaveFailedDialog", DialogLayout.Create(withCancel: false))
    {
        // The message rises to make room for the note, which stands just above the hairline at the foot of the body.
        Layout.MessageLabel.Fill(0, 0, 0, 84 + NoteHeight);
        Layout.Body.Add(_note.Also(n =>
        {
            n.AnchorMin = new Vector2(0, 0);
            n.AnchorMax = new Vector2(1, 0);
            n.Pivot = new Vector2(0.5f, 0);
            n.SizeDelta = new Vector2(0, NoteHeight);
        }));
    }

    const float NoteHeight = 40;

    public string Note => _note.Text;

    public static (string Message, string Note) TextsOf(StoredKind kind) => kind switch
    {
        StoredKind.Preferences => ("設定を保存できませんでした。\nディスクの空き容量を確認してください。", "保存できるまで、変更はこのプレイ中だけ有効です。"),
        _ => ("ダウンロードしたデータを保存できませんでした。\nディスクの空き容量を確認してください。", "保存できなかった分は、次回もう一度ダウンロードします。"),
    };

    /// <summary>Opens the notice of <paramref name="kind"/> on the next frame; <paramref name="shown"/> runs once it is on screen.</summary>
    public static void Show(StoredKind kind, Action? shown = null)
    {
        var (message, note) = TextsOf(kind);
        Open(Template, () => new SaveFailedDialog(), CaptionText, message, null, SizeType.S, dialog =>
        {
            dialog._note.Text = note;
            shown?.Invoke();
        }, keepForever: true);
    }
}
