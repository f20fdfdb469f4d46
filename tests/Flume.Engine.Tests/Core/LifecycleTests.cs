/*
 * Pins down which hooks a World sends to its behaviours, and in what order, as objects are
 * created, toggled and destroyed. Each test attaches Probe behaviours, which write "object.Hook"
 * entries to the journal of the test's world, drives that world with Frame, and checks the log or
 * the probes' counters. Take empties the log as it reads it, so a comparison sees just the hooks
 * sent since the previous Take. xUnit builds a new instance of the class for each test, so world
 * and journal start out empty.
 */
namespace Flume.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The expected logs hold one FixedUpdate per frame of this length; another length may change
    /// the number of fixed steps in a frame.
    /// </summary>
    private const float Dt = 1f / 50f;
    private readonly World _world = new();
    private List<string> Log => Journal.Of(_world);

    /// <summary>
    /// Copies before clearing, because Log is the live journal list and clearing it would empty the
    /// returned list too.
    /// </summary>
    private List<string> Take()
    {
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }

    [Fact]
    public void Awake_and_OnEnable_at_creation_then_Start_before_the_first_updates()
    {
        _world.CreateObject("p").AddComponent<Probe>();
        // Both hooks have arrived before any frame has run, so they come from AddComponent itself.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Take());

        _world.Frame(Dt);
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Take());
        _world.Frame(Dt);
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Take());
    }

    [Fact]
    public void Inactive_object_wakes_at_its_first_activation()
    {
        var go = _world.CreateObject("p");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        _world.Frame(Dt);
        Assert.Empty(Take());

        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Take());
        _world.Frame(Dt);
        Assert.Equal("p.Start", Take()[0]);

        // A second activation repeats OnEnable but neither Awake nor Start.
        go.SetActive(false);
        go.SetActive(true);
        _world.Frame(Dt);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Take());
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Behaviour_created_during_Update_starts_in_the_next_frame()
    {
        var spawner = _world.CreateObject("spawner").AddComponent<Probe>();
        _world.Frame(Dt);
        spawner.OnUpdateDo = s =>
        {
            // Clears itself on the first call, or the second frame would create another "late".
            s.OnUpdateDo = null;
            _world.CreateObject("late").AddComponent<Probe>();
        };
        Take();

        _world.Frame(Dt);
        // The new behaviour wakes in the middle of the Update pass, yet gets neither Start, Update
        // nor LateUpdate in this frame.
        Assert.Equal(new[] { "spawner.FixedUpdate", "spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate" }, Take());
        _world.Frame(Dt);
        // The pending Start comes before the fixed step, and each phase visits both behaviours, in
        // creation order, before the next phase begins.
        Assert.Equal(new[] { "late.Start", "spawner.FixedUpdate", "late.FixedUpdate", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate" }, Take());
    }

    [Fact]
    public void Enabled_flips_send_OnDisable_and_OnEnable_and_stop_updates()
    {
        var p = _world.CreateObject("p").AddComponent<Probe>();
        _world.Frame(Dt);
        Take();

        p.Enabled = false;
        // Assigning the value it already has must send nothing: two assignments, one OnDisable in
        // the log.
        p.Enabled = false;
        _world.Frame(Dt);
        Assert.Equal(new[] { "p.OnDisable" }, Take());
        Assert.False(p.IsActiveAndEnabled);

        p.Enabled = true;
        _world.Frame(Dt);
        Assert.Equal(new[] { "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Take());
    }

    [Fact]
    public void Disabled_before_its_Start_starts_once_when_enabled_again()
    {
        var p = _world.CreateObject("p").AddComponent<Probe>();
        p.Enabled = false;
        _world.Frame(Dt);
        // Flipping between frames must neither lose the pending Start nor queue a second one.
        // Updates ends at 2 because the first of the three frames ran while the probe was
        // disabled.
        p.Enabled = true;
        p.Enabled = false;
        p.Enabled = true;
        _world.Frame(Dt);
        _world.Frame(Dt);
        Assert.Single(Log, "p.Start");
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Behaviours_under_an_inactive_parent_are_not_updated()
    {
        var parent = _world.CreateObject("parent");
        var child = _world.CreateObject("child", parent.Transform).AddComponent<Probe>();
        _world.Frame(Dt);
        Take();

        parent.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable" }, Take());
        _world.Frame(Dt);
        _world.Frame(Dt);
        // The count is still 1, from the frame before the parent was switched off.
        Assert.Equal(1, child.Updates);
        Assert.False(child.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.OnEnable" }, Take());
        _world.Frame(Dt);
        Assert.Equal(2, child.Updates);
    }

    [Fact]
    public void Deactivating_and_reactivating_an_already_updated_behaviour_does_not_update_it_twice()
    {
        var first = _world.CreateObject("first").AddComponent<Probe>();
        var second = _world.CreateObject("second").AddComponent<Probe>();
        _world.Frame(Dt);
        // The second behaviour resets the first by toggling it, after the first already ran this frame.
        second.OnUpdateDo = _ => { first.GameObject.SetActive(false); first.GameObject.SetActive(true); };
        second.OnFixedUpdateDo = _ => { first.Enabled = false; first.Enabled = true; };
        _world.Frame(Dt);
        // Two frames with one run each give 2. Had the toggled behaviour been visited again in the
        // same pass, its count would be 3.
        Assert.Equal(2, first.Updates);
        Assert.Equal(2, first.LateUpdates);
        Assert.Equal(2, first.FixedUpdates);
    }

    [Fact]
    public void Destroy_sends_OnDisable_then_OnDestroy_once_and_never_for_a_sleeper()
    {
        var p = _world.CreateObject("p").AddComponent<Probe>();
        var sleeper = _world.CreateObject("sleeper");
        sleeper.SetActive(false);
        sleeper.AddComponent<Probe>();
        _world.Frame(Dt);
        Take();

        _world.Destroy(p.GameObject);
        _world.Destroy(p.GameObject);
        _world.Destroy(sleeper);
        _world.Frame(Dt);
        // Destruction waits until after LateUpdate, so p still gets its full frame first.
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Take());
        _world.Frame(Dt);
        Assert.Empty(Take());
    }
}
