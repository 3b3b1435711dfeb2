using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Scenes;
using Sorvell.Engine.Tree;

namespace Vantor.Tasks;

/// <summary>
/// A node that the world holds one of: the remembered one while it lives, else the first of its type in the loaded
/// scenes, else a new one named after the type in the active scene. The remembered node is kept on the world.
/// </summary>
public abstract class SingletonGameObject<T> : Node where T : SingletonGameObject<T>, new()
{
    public static T SharedInstance
    {
        get
        {
            var slot = World.Current.Service(() => new Slot());
            if (slot.Instance is { IsAlive: true } live)
                return live;
            var scenes = FrameLoop.Current.Scenes;
            slot.Instance = FindInScenes(scenes);
            if (slot.Instance != null)
                return slot.Instance;
            var made = new T { Name = typeof(T).Name };
            scenes.Active.Add(made);
            slot.Instance = made;
            made.OnSingletonCreated();
            return made;
        }
    }

    /// <summary>Called once on a node that the lookup made (not on one found in a scene).</summary>
    protected virtual void OnSingletonCreated() { }

    static T? FindInScenes(SceneManager scenes)
    {
        foreach (var scene in scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.IsAlive && root.FindNode<T>(includeSelf: true) is { IsAlive: true } found)
                    return found;
        return null;
    }

    sealed class Slot
    {
        public T? Instance;
    }
}

/// <summary>The one persistent node under which every service lives.</summary>
public sealed class Services : SingletonGameObject<Services>
{
    protected override void OnSingletonCreated() => KeepForever();
}

/// <summary>A singleton node kept under <see cref="Services"/>, so that it survives scene loads.</summary>
public abstract class Service<T> : SingletonGameObject<T> where T : Service<T>, new()
{
    public static new T SharedInstance
    {
        get
        {
            var instance = SingletonGameObject<T>.SharedInstance;
            var services = Services.SharedInstance;
            if (instance.Parent != services)
                instance.SetParent(services);
            return instance;
        }
    }
}
