using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Scenes;
using Vantor.Tasks;

namespace Vantor.Controllers;

/// <summary>
/// The one place that loads and unloads screen scenes. <see cref="Replace"/> makes a screen the new root and unloads
/// the old root with every sub-screen; <see cref="AddSub"/> stacks a screen over the others; <see cref="Remove"/>
/// takes one away. One activation runs at a time: others are refused, not queued. Input is shut from the start of
/// an activation until it has ended, whichever way it ends; dialogs take input all the same.
/// </summary>
public sealed class SceneControllerActivator : SingletonInstance<SceneControllerActivator>, IControllerActivator
{
    public enum LoadMode
    {
        Replace = 0,
        Additive = 1,
    }

    readonly List<IController> _subControllers = [];
    IController? _currentRootController;

    /// <summary>Raised after every successful <see cref="Replace"/>.</summary>
    public event Action? OnReplaceCompleted;

    public bool IsActivating { get; private set; }

    public bool ActivateRequestIsAcceptable => !IsActivating;

    /// <summary>The root screen; before the first replace, the first controller found among the loaded scenes.</summary>
    public IController? CurrentRootController
    {
        get
        {
            if (_currentRootController is { Node.IsAlive: true })
                return _currentRootController;
            _currentRootController = null;
            foreach (var scene in FrameLoop.Current.Scenes.Loaded)
                foreach (var root in scene.Roots)
                    if (root.FindNode<Controller>(includeSelf: true) is { } found)
                        return _currentRootController = found;
            return null;
        }
    }

    /// <summary>The stacked sub-screens, oldest first; the last is the top.</summary>
    public IReadOnlyList<IController> SubControllers => _subControllers;

    public bool IsLoadedController<T>() where T : IController => IsLoadedController(typeof(T));

    public bool IsLoadedController(Type type) => FrameLoop.Current.Scenes.Find(SceneController.GetSceneName(type)) != null;

    public void Replace<T>(ControllerParameter? controllerParameter, Action<IControllerTransitionStatus, IController>? completedAction,
        Action<IControllerTransitionStatus>? failedAction) where T : IController =>
        Replace(typeof(T), controllerParameter, completedAction, failedAction);

    public void Replace<T>(ControllerParameter? controllerParameter, Action<IControllerTransitionStatus>? failedAction) where T : IController =>
        Replace(typeof(T), controllerParameter, null, failedAction);

    public void Replace(Type controllerType, ControllerParameter? controllerParameter,
        Action<IControllerTransitionStatus, IController>? completedAction, Action<IControllerTransitionStatus>? failedAction) =>
        Activate(controllerType, controllerParameter, completedAction, failedAction, LoadMode.Replace);

    public void AddSub<T>(ControllerParameter? controllerParameter, Action<IControllerTransitionStatus, IController>? completedAction,
        Action<IControllerTransitionStatus>? failedAction) where T : IController =>
        AddSub(typeof(T), controllerParameter, completedAction, failedAction);

    public void AddSub(Type controllerType, ControllerParameter? controllerParameter,
        Action<IControllerTransitionStatus, IController>? completedAction, Action<IControllerTransitionStatus>? failedAction) =>
        Activate(controllerType, controllerParameter, completedAction, failedAction, LoadMode.Additive);

    /// <summary>Tells the screen it disappears, unloads its scene and forgets it. Not guarded by an activation.</summary>
    public void Remove(IController? controller)
    {
        if (controller == null)
            return;
        Guard("OnDisappear", controller.OnDisappear);
        if (controller.Node.Scene is { } scene)
            FrameLoop.Current.Scenes.Unload(scene);
        _subControllers.Remove(controller);
    }

    void Activate(Type controllerType, ControllerParameter? parameter, Action<IControllerTransitionStatus, IController>? completedAction,
        Action<IControllerTransitionStatus>? failedAction, LoadMode mode)
    {
        if (IsActivating)
        {
            // A switch asked for during another is refused, not queued: the caller's failure path runs.
            failedAction?.Invoke(ControllerTransitionStatus.Failed);
            return;
        }
        IsActivating = true;
        new Activation(this, controllerType, parameter ?? [], completedAction, failedAction, mode).Begin();
    }

    static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { World.Current.Log.Error("controllers", new InvalidOperationException(what + " failed", e)); }
    }

    /// <summary>
    /// One activation. It waits for the scene load through the load's own completion rather than a routine, so that
    /// nothing that ends routines (a screen's teardown, <see cref="AsyncTaskRunner.DestroyAll"/>) can strand it.
    /// </summary>
    sealed class Activation(SceneControllerActivator activator, Type type, ControllerParameter parameter,
        Action<IControllerTransitionStatus, IController>? completedAction, Action<IControllerTransitionStatus>? failedAction, LoadMode mode)
    {
        readonly FrameLoop _loop = FrameLoop.Current;
        Scene? _scene;
        Controller? _controller;
        bool _inputShut;
        bool _reported;

        public void Begin()
        {
            var name = SceneController.GetSceneName(type);
            if (_loop.Scenes.Find(name) != null)
            {
                Fail(ControllerTransitionStatus.Failed);
                return;
            }
            _loop.Input.Shut();
            _inputShut = true;
            _loop.Scenes.LoadAdditive(name).OnCompleted(Loaded);
        }

        void Loaded(SceneLoad load)
        {
            _scene = load.Scene;
            if (load.Failed || load.Error != null || _scene == null)
            {
                Fail(ControllerTransitionStatus.Failed);
                return;
            }
            foreach (var root in _scene.Roots)
                if ((_controller = root.FindNode<Controller>(includeSelf: true)) != null)
                    break;
            if (_controller == null)
            {
                World.Current.Log.Error("controllers", $"The scene '{_scene.Name}' holds no controller.");
                Fail(ControllerTransitionStatus.Failed);
                return;
            }
            try
            {
                _controller.OnWillAppear(parameter, Done);
            }
            catch (Exception e)
            {
                World.Current.Log.Error("controllers", new InvalidOperationException($"{type.Name}.OnWillAppear failed", e));
                Done(ControllerTransitionStatus.Failed);
            }
        }

        /// <summary>The screen's report. Only the first one counts.</summary>
        void Done(IControllerTransitionStatus? status)
        {
            if (_reported)
                return;
            _reported = true;
            if (status is not { IsCompleted: true })
            {
                Fail(status ?? ControllerTransitionStatus.Failed);
                return;
            }
            var controller = _controller!;
            var scenes = _loop.Scenes;
            if (mode == LoadMode.Replace)
            {
                var oldRoot = activator._currentRootController?.Node.Scene ?? scenes.Active;
                if (oldRoot != _scene && oldRoot != scenes.Persistent)
                    scenes.Unload(oldRoot);
                while (activator._subControllers.Count > 0)
                    activator.Remove(activator._subControllers[0]);
                scenes.Active = _scene!;
                activator._currentRootController = controller;
            }
            else
            {
                activator._subControllers.Add(controller);
            }
            ReopenInput();
            activator.IsActivating = false;
            Guard("OnAppear", controller.OnAppear);
            if (completedAction != null)
                Guard("the completed action", () => completedAction(status, controller));
            if (mode == LoadMode.Replace && activator.OnReplaceCompleted != null)
                Guard("OnReplaceCompleted", activator.OnReplaceCompleted);
        }

        void Fail(IControllerTransitionStatus status)
        {
            if (_scene is { IsLoaded: true })
                _loop.Scenes.Unload(_scene);
            ReopenInput();
            activator.IsActivating = false;
            failedAction?.Invoke(status);
        }

        void ReopenInput()
        {
            if (!_inputShut)
                return;
            _inputShut = false;
            _loop.Input.Reopen();
        }
    }
}
