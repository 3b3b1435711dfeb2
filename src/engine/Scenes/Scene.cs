using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Scenes;

/// <summary>
/// A named, additively loaded set of root nodes. A screen lives in a scene of its own; the persistent scene
/// holds what is kept for ever.
/// </summary>
public sealed class Scene
{
    internal Scene(string name, int order)
    {
        Name = name;
        LoadOrder = order;
        Root = new Node("scene:" + name) { OwnerScene = this };
    }

    public string Name { get; }

    /// <summary>Later scenes draw above earlier ones when depth and sorting order tie.</summary>
    public int LoadOrder { get; }

    bool _isLoaded;

    public bool IsLoaded
    {
        get => _isLoaded;
        internal set
        {
            _isLoaded = value;
            Root.RefreshActivity();
        }
    }

    /// <summary>The hidden node whose children are the scene's root nodes.</summary>
    internal Node Root { get; }

    public IReadOnlyList<Node> Roots => Root.Children;

    /// <summary>Adds a root node to this scene.</summary>
    public T Add<T>(T node) where T : Node
    {
        node.SetParent(null);
        node.SetParentInternal(Root);
        return node;
    }

    public override string ToString() => $"Scene '{Name}'";
}
