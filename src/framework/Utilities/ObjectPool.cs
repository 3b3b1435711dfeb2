using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;

namespace Vantor.Utilities;

/// <summary>Named stacks of reusable nodes, per world. A pushed node is deactivated; a popped one stays inactive.</summary>
public sealed class ObjectPool
{
    readonly Dictionary<string, Stack<Node>> _pools = [];

    public static ObjectPool Instance => World.Current.Service(() => new ObjectPool());

    public void Push(string name, Node obj)
    {
        if (!_pools.TryGetValue(name, out var stack))
            _pools[name] = stack = new Stack<Node>();
        obj.Active = false;
        stack.Push(obj);
    }

    /// <summary>The last live node pushed under <paramref name="name"/>; destroyed ones are dropped on the way.</summary>
    public Node? Pop(string name)
    {
        if (!_pools.TryGetValue(name, out var stack))
            return null;
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.IsAlive)
                return node;
        }
        return null;
    }
}
