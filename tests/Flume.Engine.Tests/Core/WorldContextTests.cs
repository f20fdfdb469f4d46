
/*
 * Checks what belongs to a World and what belongs to a thread: local state is kept per world and
 * type, while the current world is set per thread by creating, stepping or MakeCurrent.
 */
namespace Flume.Engine.Tests.Core;

public class WorldContextTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void Each_world_has_its_own_local_state_and_the_thread_runs_the_one_it_last_created_or_stepped()
    {
        var a = new World(1);
        a.Local<Counter>().Value = 5;
        var b = new World(2);

        Assert.Same(b, World.Current);
        Assert.Equal(0, b.Local<Counter>().Value);
        Assert.Same(a.Local<Counter>(), a.Local<Counter>());

        a.Frame(0.02f);
        Assert.Same(a, World.Current);
        Assert.Equal(5, World.Current.Local<Counter>().Value);
        b.MakeCurrent();
        Assert.Same(b, World.Current);
    }

    [Fact]
    public void Another_thread_has_no_current_world_until_it_makes_one()
    {
        var here = new World(1);
        // Starts non-null, so the null expected below proves that the thread really ran and wrote
        // it.
        World? seen = here, made = null;
        Exception? asked = null;
        var thread = new Thread(() =>
        {
            seen = World.CurrentOrNull;
            // Current throws without a world, where CurrentOrNull gives null. Recording the
            // exception keeps it from ending the thread unhandled.
            asked = Record.Exception(() => World.Current);
            made = new World(2);
            made.Local<Counter>().Value = 9;
        });
        thread.Start();
        // Join makes the thread's writes visible before they are read.
        thread.Join();

        Assert.Null(seen);
        Assert.NotSame(here, made);
        Assert.Same(here, World.Current);
        Assert.Equal(0, here.Local<Counter>().Value);
        Assert.IsType<InvalidOperationException>(asked);
    }

    [Fact]
    public void Quitting_runs_the_listeners_once()
    {
        var world = new World(1);
        int heard = 0;
        world.QuitRequested += () => heard++;
        world.Quit();
        world.Quit();
        Assert.True(world.IsQuitting);
        Assert.Equal(1, heard);
    }
}
