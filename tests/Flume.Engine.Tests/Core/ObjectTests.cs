/*
 * Covers how the objects of a World are activated, searched for, built from templates and
 * destroyed. The tests act through the world and its objects, then check object state, search
 * results or the world's journal, to which Probe and the private behaviours at the end write their
 * hooks. Destruction is deferred, so a test runs Frame before it expects something to be gone.
 * Search results are compared as ordered lists, in creation order.
 */
namespace Flume.Engine.Tests.Core;

public class ObjectTests
{
    private readonly World _world = new();
    private List<string> Log => Journal.Of(_world);

    [Fact]
    public void Active_in_hierarchy_needs_the_object_and_every_parent_active()
    {
        var root = _world.CreateObject("root");
        var mid = _world.CreateObject("mid", root.Transform);
        var leaf = _world.CreateObject("leaf", mid.Transform);

        mid.SetActive(false);
        // ActiveSelf is the object's own flag and ignores the parents; ActiveInHierarchy combines
        // it with theirs.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);

        mid.SetActive(true);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);

        // Moving out from under the inactive root activates it.
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Find_by_tag_returns_only_active_objects_and_follows_retags()
    {
        var a = _world.CreateObject("a");
        var b = _world.CreateObject("b");
        var c = _world.CreateObject("c");
        a.Tag = "coin";
        b.Tag = "coin";
        c.Tag = "coin";
        var hidden = _world.CreateObject("holder");
        c.Transform.SetParent(hidden.Transform);
        hidden.SetActive(false);
        // The two are hidden in different ways: b by its own flag, c through its parent. Only a is
        // left to find.
        b.SetActive(false);

        Assert.Same(a, _world.FindWithTag("coin"));
        Assert.Equal(new[] { a }, _world.FindGameObjectsWithTag("coin"));

        // This brings back c, while b stays out because of its own flag.
        hidden.SetActive(true);
        Assert.Equal(new[] { a, c }, _world.FindGameObjectsWithTag("coin"));

        a.Tag = "booster";
        Assert.True(a.CompareTag("booster"));
        Assert.Equal(new[] { c }, _world.FindGameObjectsWithTag("coin"));
        Assert.Same(a, _world.FindWithTag("booster"));

        _world.Destroy(c);
        _world.Frame(0.02f);
        Assert.Empty(_world.FindGameObjectsWithTag("coin"));
        // With no match the single search gives null, where the plural one gives an empty result.
        Assert.Null(_world.FindWithTag("nothing"));
    }

    /// <summary>
    /// The rows sit on both sides of each limit. A layer outside them must throw on assignment, not
    /// be clamped.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(-1, false)]
    [InlineData(32, false)]
    public void Layers_run_from_0_to_31(int layer, bool ok)
    {
        var go = _world.CreateObject("go");
        if (ok)
        {
            go.Layer = layer;
            Assert.Equal(layer, go.Layer);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        }
    }

    [Fact]
    public void Find_by_type_skips_inactive_unless_asked_and_destroyed_always()
    {
        var a = _world.CreateObject("a").AddComponent<Probe>();
        var b = _world.CreateObject("b").AddComponent<Probe>();
        var gone = _world.CreateObject("gone").AddComponent<Probe>();
        var holder = _world.CreateObject("holder");
        var c = _world.CreateObject("c", holder.Transform).AddComponent<Probe>();
        holder.SetActive(false);
        _world.Destroy(gone.GameObject);
        // The frame carries out the pending destruction, after which gone is missing even from the
        // search that includes inactive objects.
        _world.Frame(0.02f);

        Assert.Same(a, _world.FindObjectOfType<Probe>());
        Assert.Equal(new[] { a, b }, _world.FindObjectsOfType<Probe>());
        Assert.Equal(new[] { a, b, c }, _world.FindObjectsOfType<Probe>(includeInactive: true));
        // Searching by a base type also matches derived behaviours, here a Probe found as a
        // Behaviour.
        Assert.Same(a, _world.FindObjectOfType<Behaviour>());
        Assert.Null(_world.FindObjectOfType<WiredRoot>());
    }

    [Fact]
    public void Template_wakes_its_tree_only_once_it_is_built_and_wired()
    {
        // The factory adds WiredRoot before its Part is set. If Awake ran inside AddComponent, as
        // it does for an active object outside a template, SawPartInAwake would be false.
        var template = new Template("bot", w =>
        {
            var root = w.CreateObject("bot");
            var wired = root.AddComponent<WiredRoot>();
            // The part is first built under a hidden holder, then moved in; it must not wake on that move.
            var holder = w.CreateObject("holder");
            holder.SetActive(false);
            var part = w.CreateObject("part", holder.Transform);
            wired.Part = part.AddComponent<WiredPart>();
            wired.Part.Root = wired;
            part.Transform.SetParent(root.Transform);
            // The holder is destroyed only after the part has moved out, since destroying an
            // object takes its children with it.
            w.Destroy(holder);
            return root;
        });
        _world.RegisterTemplate(template);

        var bot = _world.Instantiate("bot");
        var root = bot.GetComponent<WiredRoot>()!;
        Assert.True(root.SawPartInAwake);
        Assert.True(root.Part!.SawRootInAwake);
        // One entry each, root before child: neither AddComponent nor the move out of the holder
        // added an extra wake.
        Assert.Equal(new[] { "bot.Awake", "part.Awake" }, Log);

        // Under an inactive parent nothing wakes until it is activated.
        Log.Clear();
        var shelf = _world.CreateObject("shelf");
        shelf.SetActive(false);
        var second = _world.Instantiate(template, shelf.Transform);
        Assert.Empty(Log);
        Assert.Same(shelf.Transform, second.Transform.Parent);
        shelf.SetActive(true);
        Assert.Equal(new[] { "bot.Awake", "part.Awake" }, Log);
        Assert.Throws<KeyNotFoundException>(() => _world.Instantiate("nobody"));
    }

    [Fact]
    public void Template_whose_awake_instantiates_another_still_wakes_all_of_its_own_tree()
    {
        var inner = new Template("inner", w =>
        {
            var go = w.CreateObject("inner");
            go.AddComponent<Probe>();
            return go;
        });
        var outer = new Template("outer", w =>
        {
            var go = w.CreateObject("outer");
            go.AddComponent<Spawner>().Template = inner;
            w.CreateObject("outerChild", go.Transform).AddComponent<Probe>();
            return go;
        });

        // The spawner's Awake instantiates inner while outer's tree is still being woken. The
        // inner tree wakes completely within that call, and then waking must carry on with
        // outerChild. Spawner overrides only Awake, so the log has no "outer.OnEnable".
        _world.Instantiate(outer);
        Assert.Equal(new[] { "outer.Awake", "inner.Awake", "inner.OnEnable", "outerChild.Awake", "outerChild.OnEnable" }, Log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_update_phase_and_takes_the_children()
    {
        var victim = _world.CreateObject("victim");
        victim.Tag = "obstacle";
        var probe = victim.AddComponent<Probe>();
        var child = _world.CreateObject("child", victim.Transform);
        var childProbe = child.AddComponent<Probe>();
        var killer = _world.CreateObject("killer").AddComponent<Probe>();
        bool existedInLateUpdate = false;
        killer.OnUpdateDo = _ => _world.Destroy(victim);
        // Reads the state later in the same frame, after killer's Update has asked for the
        // destruction, to show that the victim outlives that call.
        killer.OnLateUpdateDo = _ => existedInLateUpdate = victim.Exists() && !victim.IsDestroyed;

        _world.Frame(0.02f);
        Assert.True(existedInLateUpdate);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.Exists());
        Assert.False(probe.Exists());
        Assert.False(child.Exists());
        Assert.False(childProbe.Transform.Exists());
        Assert.DoesNotContain(victim, _world.Objects);
        Assert.DoesNotContain(child, _world.Objects);
        Assert.Null(_world.FindWithTag("obstacle"));
        // Each dying behaviour is disabled before it is destroyed.
        var dying = Log.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")).ToList();
        // The child goes before its parent, and each gets both hooks before the next one's begin.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "victim.OnDisable", "victim.OnDestroy" }, dying);

        // The probe can still be read after its destruction; another Update would raise this
        // count.
        int updates = probe.Updates;
        _world.Frame(0.02f);
        Assert.Equal(updates, probe.Updates);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_game_seconds()
    {
        var go = _world.CreateObject("go");
        // Both 0.125 and 1/32 are exact in binary, so the sum has no rounding error: 0.09375 after
        // three frames, which is too early, and exactly 0.125 after the fourth, when the object
        // goes within that same frame.
        _world.Destroy(go, 0.125f);
        for (int i = 0; i < 3; i++) _world.Frame(1f / 32f);
        Assert.True(go.Exists());
        _world.Frame(1f / 32f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var go = _world.CreateObject("go");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<WiredPart>();
        _world.Destroy(probe);
        // Component destruction is deferred too, so the probe can still be found until the frame
        // has run.
        Assert.Same(probe, go.GetComponent<Probe>());
        _world.Frame(0.02f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(other, go.GetComponent<WiredPart>());
        Assert.True(go.Exists());
        Assert.Contains("go.OnDestroy", Log);
    }

    /// <summary>
    /// Records whether Awake found the wiring complete: the part is set, points back here and
    /// already sits under this object's transform.
    /// </summary>
    private sealed class WiredRoot : Behaviour
    {
        public WiredPart? Part;
        public bool SawPartInAwake;

        protected internal override void Awake()
        {
            SawPartInAwake = Part != null && Part.Root == this && Part.Transform.Parent == Transform;
            Journal.Add(World, $"{GameObject.Name}.Awake");
        }
    }

    /// <summary>
    /// The other half of the pair. It also serves as a plain second component in the component
    /// test, where Root stays null and the flag false.
    /// </summary>
    private sealed class WiredPart : Behaviour
    {
        public WiredRoot? Root;
        public bool SawRootInAwake;

        protected internal override void Awake()
        {
            SawRootInAwake = Root != null && Root.Part == this;
            Journal.Add(World, $"{GameObject.Name}.Awake");
        }
    }

    private sealed class Spawner : Behaviour
    {
        public Template? Template;

        protected internal override void Awake()
        {
            // Logged before instantiating, so that "outer.Awake" precedes the entries of the inner
            // tree.
            Journal.Add(World, $"{GameObject.Name}.Awake");
            // Template must be set before Awake runs, which holds because a template's tree wakes
            // only after its factory has returned.
            World.Instantiate(Template!);
        }
    }
}
