using Sorvell.Shell.Dialogs;
using Vantor.Controllers;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// The default handling of a failed screen switch: the OK dialog "確認" with the status's message when it carries one.
/// The shared statuses (completed, failed, canceled) carry none, so a refused switch shows nothing.
/// </summary>
public sealed class SwitchSceneErrorHandler
{
    IControllerTransitionStatus? _status;
    bool _done;

    public SwitchSceneErrorHandler() => OnFailure = OnFailureDefault;

    public Action? OnFailure { get; set; }

    public void Handle(IControllerTransitionStatus status)
    {
        if (_done) return;
        _done = true;
        _status = status;
        if (status.IsCompleted) return;
        OnFailure?.Invoke();
    }

    public void OnFailureDefault()
    {
        if (!string.IsNullOrEmpty(_status?.Message)) ModalDialog.ShowOK("確認", _status.Message);
    }
}
