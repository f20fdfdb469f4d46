/*
 * Checks how SingletonMB finds, caches and replaces its instance, using an empty ProbeManager as
 * the component. Tests build a small world with Scene, add probes to objects and read the static
 * Instance property.
 */
using Flume.Engine;
using Flume.Engine.Services.Fakes;
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public sealed class ProbeManager : SingletonMB<ProbeManager> { }

public class SingletonMBTests
{
    private static (World world, FakeServices fakes) Scene()
    {
        var world = new World(3);
        var fakes = new FakeServices();
        world.Services = fakes.Services;
        return (world, fakes);
    }

    [Fact]
    public void Two_instances_warn_with_the_type_name_and_the_first_is_cached()
    {
        var (world, fakes) = Scene();
        var first = world.CreateObject("A").AddComponent<ProbeManager>();
        world.CreateObject("B").AddComponent<ProbeManager>();

        // The first lookup picks the earlier probe and logs the warning. The second lookup answers
        // from the cache, so the warning count stays at one.
        Assert.Same(first, ProbeManager.Instance);
        Assert.Equal(new[] { "Il y a plusieurs managers du meme type sur la scène : ProbeManager" }, fakes.Log.Warnings);
        Assert.Same(first, ProbeManager.Instance);
        Assert.Single(fakes.Log.Warnings);
    }

    [Fact]
    public void Without_an_instance_the_lookup_gives_nothing_before_and_after_quitting()
    {
        var (world, _) = Scene();
        Assert.Null(ProbeManager.Instance);
        // Quitting must not turn the missing instance into an exception or create one: the lookup
        // still gives null.
        world.Quit();
        Assert.Null(ProbeManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_is_looked_up_again()
    {
        var (world, _) = Scene();
        var first = world.CreateObject("A").AddComponent<ProbeManager>();
        Assert.Same(first, ProbeManager.Instance);
        world.Destroy(first.GameObject);
        // Running a frame lets the destruction take effect before the second probe is added. The
        // cached reference to the first must then be dropped, or Instance would keep returning a
        // dead component.
        world.Frame(1f / 60f);
        var second = world.CreateObject("B").AddComponent<ProbeManager>();
        Assert.Same(second, ProbeManager.Instance);
        // The static SetActive acts on the game object of the current instance, here the second
        // probe.
        ProbeManager.SetActive(false);
        Assert.False(second.GameObject.ActiveSelf);
    }
}
