using Sorvell.Engine.Core;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Vantor.Utilities;

/// <summary>
/// Sets a component's property by name on a node found by path. Only properties registered here can be set, each by
/// its own setter (no reflection): a label's "text" is known from the start, features add the ones they name.
/// The component is the node itself when it is of the type, else its first attached behaviour of the type.
/// </summary>
public static class ManipulateUtil
{
    sealed class Setters
    {
        public readonly Dictionary<(Type, string), Action<object, object?>> Map = new() { [(typeof(Label), "text")] = (l, v) => ((Label)l).Text = v?.ToString() ?? "" };
    }

    static Setters Known => World.Current.Service(() => new Setters());

    public static void RegisterProperty<T>(string propertyName, Action<T, object?> set) where T : class
    {
        lock (Known)
            Known.Map[(typeof(T), propertyName)] = (c, v) => set((T)c, v);
    }

    /// <summary>
    /// Sets the property of the component of <paramref name="componentType"/> on the descendant at
    /// <paramref name="childPath"/> ("" for the target). False, changing nothing, when the path, the component or the
    /// property is not there.
    /// </summary>
    public static bool ReplaceProperty(Node target, string childPath, Type componentType, string propertyName, object? resource)
    {
        var node = string.IsNullOrEmpty(childPath) ? target : target.Find(childPath);
        object? component = node switch
        {
            null => null,
            _ when componentType.IsInstanceOfType(node) => node,
            _ => node.Behaviours.FirstOrDefault(componentType.IsInstanceOfType),
        };
        if (component is null)
            return false;
        Action<object, object?>? set = null;
        lock (Known)
            for (var type = component.GetType(); type != null && set == null; type = type.BaseType)
                if (componentType.IsAssignableFrom(type))
                    Known.Map.TryGetValue((type, propertyName), out set);
        if (set is null)
            return false;
        set(component, resource);
        return true;
    }
}
