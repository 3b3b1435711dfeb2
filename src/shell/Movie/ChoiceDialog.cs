/*
 * Reuses the yes/no template and replaces its button words during setup, while the answer goes to
 * the callback passed through Open.
 */
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Shell.Movie;

/// <summary>A yes/no dialog whose two buttons carry their own words ("スキップ" / "キャンセル").</summary>
public sealed class ChoiceDialog : ModalDialog
{
    ChoiceDialog() : base("ModalDialog.Choice", DialogLayout.Create(withCancel: true)) { }

    public static void Show(string caption, string message, string yesText, string noText, Action<bool>? callback) =>
        Open(YesNoTemplate, () => new ChoiceDialog(), caption, message, callback, SizeType.S, dialog =>
        {
            ButtonCaption(dialog.Layout.Submit).Text = yesText;
            if (dialog.Layout.Cancel is { } cancel) ButtonCaption(cancel).Text = noText;
        });

    /// <summary>
    /// The label is required: a button without one fails with a null reference when its text is
    /// set.
    /// </summary>
    static Label ButtonCaption(Node button) => button.FindNode<Label>()!;
}
