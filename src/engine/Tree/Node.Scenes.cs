using Sorvell.Engine.Host;
using Sorvell.Engine.Scenes;

namespace Sorvell.Engine.Tree;

public partial class Node
{
    internal void SetParentInternal(Node root)
    {
        // Scene roots are the one parent that ordinary SetParent refuses (they have an owner scene).
        var old = _parent;
        old?._children.Remove(this);
        old?.ForgetReach();
        _parent = root;
        FrameLoop.BumpTransforms();
        root._children.Add(this);
        RefreshActivity();
        MarkLayoutDirty();
        ReachReshaped();
        Invalidate(structure: true);
    }

    /// <summary>Moves this root node (and its subtree) into another scene.</summary>
    public void MoveToScene(Scene scene)
    {
        if (_destroyed) return;
        scene.Add(this);
    }

    /// <summary>Keeps the node across scene loads by moving it into the persistent scene.</summary>
    public void KeepForever() => MoveToScene(FrameLoop.Current.Scenes.Persistent);
}
