using System.Reflection;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;

namespace Vantor.Controllers;

/// <summary>The base screen controller: a node that reports itself ready at once.</summary>
public class Controller : Node, IController
{
    public Controller(string? name = null) : base(name) { }

    public virtual void OnWillAppear(ControllerParameter controllerParameter, Action<IControllerTransitionStatus> completion) =>
        completion(ControllerTransitionStatus.Completed);

    public virtual void OnAppear() { }

    public virtual void OnDisappear() { }

    public virtual void OnCancelWillAppear() { }

    Node IController.Node => this;
}

/// <summary>A controller bound to a scene. Each screen class declares its own static <c>SceneName</c>.</summary>
public class SceneController : Controller
{
    public SceneController(string? name = null) : base(name) { }

    public static string SceneName => "";

    /// <summary>
    /// The scene of a controller class: its static <c>SceneName</c>, looked up through the class and its bases; when
    /// that is empty, the class's own name.
    /// </summary>
    public static string GetSceneName(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var property = t.GetProperty("SceneName", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (property?.PropertyType != typeof(string) || property.GetIndexParameters().Length > 0)
                continue;
            if (property.GetValue(null) is string { Length: > 0 } name)
                return name;
            break;
        }
        World.CurrentOrNull?.Log.Debug("controllers", "sceneNameProperty is null");
        return type.Name;
    }
}

/// <summary>The values handed to a screen; each screen's <c>GenerateParameter</c> fills the keys it reads.</summary>
public class ControllerParameter : OrderedDictionary<string, object?>
{
    public ControllerParameter() : base(StringComparer.Ordinal) { }
}
