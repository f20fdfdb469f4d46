/*
 * Checks the world's scene loader: loads are requested by name, wait for the start of a later
 * frame, and then build their objects through a registered function. The constructor registers two
 * small scenes, each with a root carrying a Probe and a child without one. Tests request loads
 * from different moments, advance frames by hand and look at the objects, the loaded scene names
 * and the journal. Unloading and the scene name stamped on each object are covered too.
 */
using Flume.Engine.Scenes;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    private const float Dt = 1f / 50f;
    private readonly World _world = new();
    private List<string> Log => Journal.Of(_world);

    public SceneLoaderTests()
    {
        foreach (var name in new[] { "forest", "desert" })
        {
            // Only stores the function; the objects come into being when a load completes, which
            // is why the tests find no root before that.
            _world.Scenes.Register(name, w =>
            {
                var root = w.CreateObject(name + "Root");
                root.AddComponent<Probe>();
                w.CreateObject(name + "Child", root.Transform);
            });
        }
    }

    /// <summary>
    /// Gives the first object of that name, or null when none exists, so null serves as the sign
    /// that a scene is not built yet.
    /// </summary>
    private GameObject? Find(string name) => _world.Objects.FirstOrDefault(o => o.Name == name);

    [Fact]
    public void Additive_load_completes_at_the_start_of_a_later_frame_woken_before_Completed()
    {
        var driver = _world.CreateObject("driver").AddComponent<Probe>();
        SceneLoadOperation? op = null;
        driver.OnUpdateDo = _ =>
        {
            driver.OnUpdateDo = null;
            // Requested in the update phase of frame 1, after the point where loads complete, so
            // it stays pending until frame 2.
            op = _world.Scenes.LoadAdditiveAsync("forest");
            op.Completed += done => Log.Add($"completed:{done.SceneName}@{_world.Time.FrameCount}");
        };
        _world.Frame(Dt);
        Assert.False(op!.IsDone);
        Assert.Null(Find("forestRoot"));
        Assert.False(_world.Scenes.IsLoaded("forest"));
        // Drops the entries of frame 1, so that the first four lines below belong to the load.
        Log.Clear();

        _world.Frame(Dt);
        Assert.True(op.IsDone);
        Assert.True(_world.Scenes.IsLoaded("forest"));
        // The new objects are awake and enabled when Completed runs but have not had Start, so a
        // handler can still set them up before that. Update then follows in the same frame.
        Assert.Equal(new[] { "forestRoot.Awake", "forestRoot.OnEnable", "completed:forest@2", "forestRoot.Start" }, Log.Take(4));
        Assert.Contains("forestRoot.Update", Log);
    }

    [Fact]
    public void A_load_asked_between_frames_waits_for_the_next_frame()
    {
        var op = _world.Scenes.LoadAdditiveAsync("desert");
        Assert.False(op.IsDone);
        Assert.Null(Find("desertRoot"));
        _world.Frame(Dt);
        Assert.True(op.IsDone);
        Assert.NotNull(Find("desertRoot"));
    }

    [Fact]
    public void A_load_asked_when_another_completes_waits_for_the_next_frame()
    {
        SceneLoadOperation? second = null;
        // The second request is made while the loader is completing the first. It must not be
        // picked up in the same pass, or chained loads would all land in one frame.
        _world.Scenes.LoadAdditiveAsync("forest").Completed += _ => second = _world.Scenes.LoadAdditiveAsync("desert");
        _world.Frame(Dt);
        Assert.False(second!.IsDone);
        Assert.Null(Find("desertRoot"));
        _world.Frame(Dt);
        Assert.True(second.IsDone);
    }

    [Theory]
    [InlineData("forest", "desert")]
    [InlineData("desert", "forest")]
    public void Two_loads_complete_in_the_order_asked(string first, string second)
    {
        var done = new List<string>();
        _world.Scenes.LoadAdditiveAsync(first).Completed += o => done.Add(o.SceneName);
        _world.Scenes.LoadAdditiveAsync(second).Completed += o => done.Add(o.SceneName);
        _world.Frame(Dt);
        // Both finish in one frame. Testing both orders rules out a pass by registration order or
        // by alphabet.
        Assert.Equal(new[] { first, second }, done);
        Assert.Equal(new[] { first, second }, _world.Scenes.LoadedScenes);
    }

    [Fact]
    public void Objects_carry_the_scene_they_were_created_in()
    {
        _world.Scenes.Register("spawning", w =>
        {
            var root = w.CreateObject("spawnRoot");
            root.AddComponent<SpawnsInAwake>();
        });
        var before = _world.CreateObject("main");
        _world.Scenes.LoadAdditiveAsync("spawning");
        _world.Frame(Dt);

        Assert.Null(before.Scene);
        Assert.Equal("spawning", Find("spawnRoot")!.Scene);
        // Awake runs while the scene is being built, so an object created there belongs to that
        // scene as well, though no scene is named.
        Assert.Equal("spawning", Find("spawnedInAwake")!.Scene);
        // The loading scene applies only during its build; afterwards new objects go back to
        // having no scene until one is made active.
        Assert.Null(_world.CreateObject("after").Scene);

        _world.Scenes.CreateScene("lobby");
        _world.Scenes.SetActiveScene("lobby");
        Assert.Equal("lobby", _world.CreateObject("inLobby").Scene);
        Assert.Throws<InvalidOperationException>(() => _world.Scenes.SetActiveScene("nowhere"));
        // An unregistered name fails in the call itself, not later when the load would complete.
        Assert.Throws<KeyNotFoundException>(() => _world.Scenes.LoadAdditiveAsync("nowhere"));
    }

    [Fact]
    public void Unload_destroys_the_scene_roots_and_their_children_only()
    {
        _world.Scenes.LoadAdditiveAsync("forest");
        _world.Scenes.LoadAdditiveAsync("desert");
        var main = _world.CreateObject("main");
        _world.Frame(Dt);
        var root = Find("forestRoot")!;
        var child = Find("forestChild")!;

        _world.Scenes.Unload("forest");
        // The name is gone from the loaded scenes at once, while its objects live on until the
        // next frame.
        Assert.False(_world.Scenes.IsLoaded("forest"));
        Assert.True(root.Exists());   // destroyed at the end of the next update phase, like any destroy
        _world.Frame(Dt);
        Assert.False(root.Exists());
        // The child goes along with its root, whereas the other scene and the object without a
        // scene stay.
        Assert.False(child.Exists());
        Assert.True(Find("desertRoot").Exists());
        Assert.True(main.Exists());
        Assert.Contains("forestRoot.OnDestroy", Log);
        Assert.Equal(new[] { "desert" }, _world.Scenes.LoadedScenes);
    }

    private sealed class SpawnsInAwake : Behaviour
    {
        /// <summary>
        /// Creates a second object from inside Awake, which lets a test see which scene such an
        /// object is given.
        /// </summary>
        protected internal override void Awake() => World.CreateObject("spawnedInAwake");
    }
}
