using Sorvell.Engine.Core;

namespace Vantor.Tasks;

/// <summary>
/// A plain object made on first use with its parameterless constructor. There is one per world, kept on the
/// world, so that tests with worlds of their own never share it.
/// </summary>
public abstract class SingletonInstance<T> where T : class, new()
{
    public static T SharedInstance => World.Current.Service(() => new T());
}
