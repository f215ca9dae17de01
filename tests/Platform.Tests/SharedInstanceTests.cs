/*
 * Tests the slot that SharedInstance keeps per component class and per engine. The test managers
 * claim their slot in Awake, and their static getters read it back through SharedInstance.Of,
 * which goes by the thread's current engine, the host created last. Another host's slot therefore
 * has to be read through its own Engine.Shared. The tests follow a slot through scene changes and
 * through the destruction of its holder.
 */
namespace TressRun.Platform.Tests;

public class SharedInstanceTests
{
    /// <summary>A manager of the scene: the first one created registers, a second one does not.</summary>
    sealed class Hub : Component
    {
        public static Hub? instance => SharedInstance.Of<Hub>();
        public bool Registered;
        public override void Awake() => Registered = SharedInstance.Claim(this);
    }

    /// <summary>A second manager class: its slot is its own.</summary>
    sealed class Gate : Component
    {
        public static Gate? instance => SharedInstance.Of<Gate>();
        public override void Awake() => SharedInstance.Claim(this);
    }

    static HeadlessHost HostWithGameScene()
    {
        var host = new HeadlessHost();
        // Creation order decides the holder: AddComponent runs Awake at once, so "hub" has claimed
        // the slot before "second hub" exists.
        host.Engine.Scenes.Register("Game", _ =>
        {
            new GameObject("hub").AddComponent<Hub>();
            new GameObject("second hub").AddComponent<Hub>();
        });
        host.Engine.Scenes.Register("Other", _ => new GameObject("other"));
        return host;
    }

    [Fact]
    public void A_scene_loaded_again_registers_its_own_managers_and_the_old_ones_are_gone()
    {
        using HeadlessHost host = HostWithGameScene();
        host.Engine.Scenes.LoadNow("Game");
        Hub first = Assert.IsType<Hub>(Hub.instance);
        Assert.Equal("hub", first.Name);
        Hub second = host.Engine.Find("second hub")!.GetComponent<Hub>()!;
        Assert.False(second.Registered);
        Assert.False(second.IsDestroyed); // neither registered nor destroyed

        // LoadScene takes effect in the next frame, unlike LoadNow, so a frame must run before the
        // old scene's objects are checked.
        host.Engine.Scenes.LoadScene("Other");
        host.Frame();
        Assert.Null(Hub.instance);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, host.Engine.Shared.Count);

        host.Engine.Scenes.LoadScene("Game");
        host.Frame();
        Hub again = Assert.IsType<Hub>(Hub.instance);
        Assert.NotSame(first, again);
        Assert.True(again.Registered);
        Assert.Equal(host.Engine.ActiveScene, again.GameObject.Scene);
        Assert.Equal(1, host.Engine.Shared.Count);
    }

    [Fact]
    public void Slots_are_per_class_and_per_engine_and_a_destroyed_holder_lets_go()
    {
        using var a = new HeadlessHost();
        Hub hubA = a.Engine.Build(() => new GameObject("hub A").AddComponent<Hub>());
        Gate gateA = a.Engine.Build(() => new GameObject("gate A").AddComponent<Gate>());
        using var b = new HeadlessHost(); // now the current engine of this thread
        Assert.Null(Hub.instance);
        Hub hubB = b.Engine.Build(() => new GameObject("hub B").AddComponent<Hub>());
        Assert.Same(hubB, Hub.instance);
        // gateA is alive, but in engine a; the getter looks in b, where no Gate was made.
        Assert.Null(Gate.instance);
        Assert.Same(hubA, a.Engine.Shared.Get<Hub>());
        Assert.Same(gateA, a.Engine.Shared.Get<Gate>());

        // Destroyed now: the slot is empty at once, and the next candidate takes it.
        Component.DestroyImmediate(hubB.GameObject);
        Assert.Null(Hub.instance);
        Hub late = b.Engine.Build(() => new GameObject("late hub").AddComponent<Hub>());
        Assert.True(late.Registered);
        Assert.Same(late, Hub.instance);
        Assert.True(b.Engine.Shared.Claim(late)); // claiming again is no change
        // Refused, since hubA still holds a's slot; hubB is also destroyed by now.
        Assert.False(a.Engine.Shared.Claim(hubB));
    }
}
