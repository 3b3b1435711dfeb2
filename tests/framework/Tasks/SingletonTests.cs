/*
 * Checks the three kinds of shared instance: a plain object, a scene node and a service. Each is
 * looked up through SharedInstance in the world entered at that moment, which a Frames object
 * provides.
 */
using Sorvell.Engine.Tree;
using Vantor.Tasks;

namespace Vantor.Tests.Tasks;

public sealed class SingletonTests
{
    sealed class Counter : SingletonInstance<Counter>
    {
        public int Value;
    }

    sealed class Overlay : SingletonGameObject<Overlay>;

    sealed class Sound : Service<Sound>;

    [Fact]
    public void Each_world_has_its_own_instances()
    {
        // Leaving this block disposes the first world, and the value 5 does not carry over into
        // the next one.
        using (var first = new Frames())
        {
            Counter.SharedInstance.Value = 5;
            Assert.Same(Counter.SharedInstance, Counter.SharedInstance);
        }
        using (new Frames())
            Assert.Equal(0, Counter.SharedInstance.Value);
    }

    [Fact]
    public void A_scene_node_is_found_or_made_and_replaced_once_destroyed()
    {
        using var frames = new Frames();
        var scene = frames.Loop.Scenes.CreateNow("screen");
        var placed = new Overlay();
        scene.Add(new Node("root")).Add(placed);
        // The lookup finds a node that sits below a root, so a placed overlay is used and no
        // second one is made.
        Assert.Same(placed, Overlay.SharedInstance);

        placed.Destroy();
        // A destroyed instance is not handed out again. The replacement is named after its class
        // and joins the scene.
        var made = Overlay.SharedInstance;
        Assert.NotSame(placed, made);
        Assert.Equal("Overlay", made.Name);
        Assert.Same(scene, made.Scene);
        Assert.Same(made, Overlay.SharedInstance);
    }

    [Fact]
    public void A_service_lives_under_the_persistent_services_node()
    {
        using var frames = new Frames();
        var scene = frames.Loop.Scenes.CreateNow("screen");
        var sound = Sound.SharedInstance;
        Assert.Same(Services.SharedInstance, sound.Parent);
        Assert.Same(frames.Loop.Scenes.Persistent, sound.Scene);
        // The service is not in this scene, so unloading it leaves the service alive.
        frames.Loop.Scenes.Unload(scene);
        Assert.True(sound.IsAlive);
        Assert.Same(sound, Sound.SharedInstance);
    }
}
