using Sorvell.Engine.Core;

namespace Vantor.Utilities;

/// <summary>
/// Type lookup by name among the types registered with the system, and nothing else: names that come from server
/// data are resolved here, so no name can reach a type the system did not list. A caller still checks that the type
/// is of the kind it expects (a banner accepts only a screen controller).
/// </summary>
public static class RefrectionUtil
{
    sealed class Registry
    {
        public readonly OrderedDictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    }

    static Registry Types => World.Current.Service(() => new Registry());

    public static void Register<T>() => Register(typeof(T));

    public static void Register(Type type)
    {
        lock (Types)
            Types.ByFullName[type.FullName ?? type.Name] = type;
    }

    /// <summary>
    /// The registered type of that full name; else, for "Module.Name", the registered type of full name "Name" from
    /// the module (assembly) "Module"; else null.
    /// </summary>
    public static Type? GetType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        var registry = Types;
        lock (registry)
        {
            if (registry.ByFullName.TryGetValue(typeName, out var type))
                return type;
            var dot = typeName.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0)
                return null;
            var module = typeName[..dot];
            return registry.ByFullName.TryGetValue(typeName[(dot + 1)..], out var inModule) && inModule.Assembly.GetName().Name == module
                ? inModule
                : null;
        }
    }
}
