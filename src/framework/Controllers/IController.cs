using Sorvell.Engine.Tree;

namespace Vantor.Controllers;

/// <summary>
/// A screen's controller. It is entered in two phases: <see cref="OnWillAppear"/> (load what the screen needs, then
/// report a status) and <see cref="OnAppear"/>.
/// </summary>
public interface IController
{
    void OnWillAppear(ControllerParameter controllerParameter, Action<IControllerTransitionStatus> completion);

    void OnAppear();

    void OnDisappear();

    void OnCancelWillAppear();

    /// <summary>The node that carries the controller.</summary>
    Node Node { get; }
}

public interface IControllerActivator
{
    void Replace<T>(ControllerParameter? controllerParameter, Action<IControllerTransitionStatus, IController>? completedAction,
        Action<IControllerTransitionStatus>? failedAction) where T : IController;

    void AddSub<T>(ControllerParameter? controllerParameter, Action<IControllerTransitionStatus, IController>? completedAction,
        Action<IControllerTransitionStatus>? failedAction) where T : IController;

    void Remove(IController? controller);
}
