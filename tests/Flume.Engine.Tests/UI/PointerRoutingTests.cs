/*
 * Checks how queued pointer input reaches widgets. The tests place rectangles on a canvas, queue
 * presses, drags and releases on world.UI, and run a frame to have them delivered; nothing arrives
 * before that. Surface builds a clear image carrying a Recorder, whose log of strings shows which
 * widget got which event and in what order, while Counter stands in where logging would itself
 * allocate. Each test builds its own world, so no input or widget carries over. Coordinates are
 * screen units with the origin at the lower left.
 */
using System.Numerics;
using Flume.Engine.Services;
using Flume.Engine.Services.Fakes;
using Flume.Engine.UI;

namespace Flume.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>A touch surface like the game's: records what it receives.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// One entry per event in arrival order, such as "down 100,50"; tests compare the whole
        /// list, so an extra or missing event fails them.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Overwritten by every event, a click included, so a test that wants a drag's delta has to
        /// read it before the release is dispatched.
        /// </summary>
        public PointerEventData Last;
        /// <summary>
        /// Runs inside the dispatch, after the event is logged, which lets a test queue more input
        /// from within a handler.
        /// </summary>
        public Action? AfterEach;

        public void OnPointerDown(PointerEventData e) => Record("down", e);
        public void OnDrag(PointerEventData e) => Record("drag", e);
        public void OnPointerUp(PointerEventData e) => Record("up", e);
        public void OnPointerClick(PointerEventData e) => Record("click", e);

        private void Record(string kind, PointerEventData e)
        {
            // The tests use whole coordinates, which print without a decimal separator and so
            // match under any culture.
            Events.Add($"{kind} {e.Position.X},{e.Position.Y}");
            Last = e;
            AfterEach?.Invoke();
        }
    }

    /// <summary>Counts events without allocating, for the allocation check.</summary>
    private sealed class Counter : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Presses plus releases; drags only add to Moved.
        /// </summary>
        public int Count;
        /// <summary>
        /// Sum of the drag deltas, which equals the total travel while held.
        /// </summary>
        public Vector2 Moved;

        public void OnPointerDown(PointerEventData e) => Count++;
        public void OnDrag(PointerEventData e) => Moved += e.Delta;
        public void OnPointerUp(PointerEventData e) => Count++;
    }

    /// <summary>
    /// The Recorder sits on the same object as the image, so a hit on the image finds its handler
    /// without climbing to a parent.
    /// </summary>
    private static Recorder Surface(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = UiFixture.ImageRect(parent, name, x, y, w, h);
        image.Color = Flume.Engine.Rendering.Color.Clear; // invisible, still takes events
        return image.GameObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// The press binds the pointer to the surface. Later drags and the release go there by that
    /// binding and not by what lies under the pointer, while a click also needs the release to land
    /// on the widget.
    /// </summary>
    [Fact]
    public void Drags_and_release_go_to_the_pressed_widget_with_deltas_even_outside_it()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var touch = Surface(canvas.Transform, "touch", 0, 0, 200, 200);

        world.UI.QueuePointerDown(new(100, 50));
        world.UI.QueuePointerDrag(new(130, 50));
        world.UI.QueuePointerDrag(new(130, 50)); // no movement: dropped
        // The delta is measured from the last delivered position, (130, 50), giving (370, 850);
        // the press position stays (100, 50).
        world.UI.QueuePointerDrag(new(500, 900)); // far outside the surface
        world.Frame(1f / 60f);

        Assert.Equal(new[] { "down 100,50", "drag 130,50", "drag 500,900" }, touch.Events);
        Assert.Equal(new Vector2(370, 850), touch.Last.Delta);
        Assert.Equal(new Vector2(100, 50), touch.Last.PressPosition);
        Assert.True(world.UI.IsPointerDown());

        world.UI.QueuePointerUp(new(500, 900));
        world.Frame(1f / 60f);

        // Released outside: an up but no click.
        Assert.Equal("up 500,900", touch.Events[^1]);
        Assert.DoesNotContain(touch.Events, e => e.StartsWith("click"));
        Assert.False(world.UI.IsPointerDown());
    }

    /// <summary>
    /// Queuing only stores the event: the count is 1 and the handler has seen nothing until the
    /// frame drains the queue.
    /// </summary>
    [Fact]
    public void Events_wait_for_the_input_phase_of_the_next_frame()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var touch = Surface(canvas.Transform, "touch", 0, 0, 1080, 1920);
        world.UI.QueuePointerDown(new(10, 10));
        Assert.Empty(touch.Events);
        Assert.Equal(1, world.UI.QueuedEventCount);
        world.Frame(1f / 60f);
        Assert.Single(touch.Events);
        Assert.Equal(0, world.UI.QueuedEventCount);
    }

    [Fact]
    public void Many_events_arrive_in_order_and_one_queued_by_a_handler_waits_for_the_next_frame()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var touch = Surface(canvas.Transform, "touch", 0, 0, 1080, 1920);
        world.UI.QueuePointerDown(new(0, 0));
        // With the press this makes 41 events, all delivered by one frame.
        for (int i = 1; i <= 40; i++) world.UI.QueuePointerDrag(new(i, 0)); // more than the queue first holds
        touch.AfterEach = () =>
        {
            // The count reaches 41 on the last drag, as that event is already logged. Testing for
            // equality queues the release once; the later up and click make the count 42 and 43.
            if (touch.Events.Count == 41) world.UI.QueuePointerUp(new(99, 0));
        };
        world.Frame(1f / 60f);
        Assert.Equal(Enumerable.Range(0, 41).Select(i => i == 0 ? "down 0,0" : $"drag {i},0"), touch.Events);
        Assert.Equal(1, world.UI.QueuedEventCount);
        world.Frame(1f / 60f);
        // The release is over the surface that took the press, so a click follows the up within
        // the same frame.
        Assert.Equal(new[] { "up 99,0", "click 99,0" }, touch.Events.Skip(41));
        Assert.Equal(0, world.UI.QueuedEventCount);
    }

    /// <summary>
    /// A higher canvas sort order wins first; within one canvas, the sibling created later lies on
    /// top. Only the topmost surface hears a tap, so background logs just the one at (900, 900).
    /// </summary>
    [Fact]
    public void The_topmost_widget_takes_the_press()
    {
        var (world, low) = UiFixture.NewCanvas(sortOrder: 0);
        var high = UiFixture.AddCanvas(world, "high", sortOrder: 5);
        var background = Surface(low.Transform, "background", 0, 0, 1080, 1920);
        var earlier = Surface(low.Transform, "earlier", 0, 0, 100, 100);
        var later = Surface(low.Transform, "later", 50, 50, 100, 100);
        var popup = Surface(high.Transform, "popup", 400, 400, 100, 100);

        UiFixture.Tap(world, new(75, 75)); // where earlier and later overlap
        UiFixture.Tap(world, new(20, 20)); // only earlier
        UiFixture.Tap(world, new(450, 450)); // the higher canvas over the background
        UiFixture.Tap(world, new(900, 900)); // only the background

        Assert.Equal(new[] { "down 75,75", "up 75,75", "click 75,75" }, later.Events);
        Assert.Equal(new[] { "down 20,20", "up 20,20", "click 20,20" }, earlier.Events);
        Assert.Equal(3, popup.Events.Count);
        Assert.Equal(new[] { "down 900,900", "up 900,900", "click 900,900" }, background.Events);

        var hits = new List<GameObject>();
        // RaycastAll returns the number of hits and lists them topmost first. The popup spans 400
        // to 500 on both axes, so it is not among them.
        Assert.Equal(3, world.UI.RaycastAll(new(75, 75), hits));
        Assert.Equal(new[] { "later", "earlier", "background" }, hits.Select(h => h.Name));
    }

    /// <summary>
    /// Three rectangles of the same size are stacked, created in the order below, panel, label.
    /// Whatever is hidden or not a raycast target is passed over, and the hit falls to the next one
    /// down.
    /// </summary>
    [Fact]
    public void Hidden_objects_and_non_target_texts_take_no_events()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var below = Surface(canvas.Transform, "below", 0, 0, 500, 500);
        var panel = Surface(canvas.Transform, "panel", 0, 0, 500, 500);
        // The label lies on top of both surfaces but is not a raycast target until the test makes
        // it one, so the first tap passes through it.
        var label = UiFixture.Rect(canvas.Transform, "label", 0, 0, 500, 500).GameObject.AddComponent<Text>();
        label.Content = "Race: #3";

        panel.GameObject.SetActive(false);
        UiFixture.Tap(world, new(10, 10));
        Assert.Empty(panel.Events);
        Assert.Equal(3, below.Events.Count);

        panel.GameObject.SetActive(true);
        // The Recorder stays enabled here. Switching off the image alone is enough to lose the
        // hit, because raycasts find graphics and not handlers.
        panel.GetComponent<Image>()!.Enabled = false;
        Assert.Equal("below", world.UI.Raycast(new(10, 10))!.Name);

        label.RaycastTarget = true;
        Assert.Equal("label", world.UI.Raycast(new(10, 10))!.Name);
        Assert.True(world.UI.IsPointerOverWidget(new(10, 10)));
        Assert.False(world.UI.IsPointerOverWidget(new(800, 800)));
    }

    /// <summary>
    /// The button object has no graphic of its own, so it can only be pressed through its icon,
    /// which covers 110 to 160 on both axes. The raycast reports the icon, and the press then
    /// climbs to the Button on its parent.
    /// </summary>
    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_handler_above_it()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var buttonRect = UiFixture.Rect(canvas.Transform, "button", 100, 100, 300, 120);
        var button = buttonRect.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var icon = UiFixture.ImageRect(buttonRect.Transform, "icon", 10, 10, 50, 50);

        Assert.Same(icon.GameObject, world.UI.Raycast(new(120, 120)));
        UiFixture.Tap(world, new(120, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_clicks_on_release_inside_while_interactable()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var fakes = new FakeServices();
        // The fake services replace the world's own so that the click sounds can be read back at
        // the end.
        world.Services = fakes.Services;
        var image = UiFixture.ImageRect(canvas.Transform, "start", 100, 100, 300, 120);
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        world.UI.QueuePointerDown(new(150, 150));
        world.Frame(1f / 60f);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        // The button spans 100 to 400 across and 100 to 220 up, so (390, 210) is still inside:
        // moving within the button does not cancel the click.
        world.UI.QueuePointerDrag(new(390, 210));
        world.UI.QueuePointerUp(new(390, 210));
        world.Frame(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.Tint);

        // Pressed inside, released outside: no click.
        world.UI.QueuePointerDown(new(150, 150));
        world.UI.QueuePointerUp(new(600, 150));
        world.Frame(1f / 60f);
        Assert.Equal(1, clicks);

        // Pressed outside, released inside: no click either.
        world.UI.QueuePointerDown(new(600, 150));
        world.UI.QueuePointerUp(new(150, 150));
        world.Frame(1f / 60f);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        UiFixture.Tap(world, new(150, 150));
        // Press obeys Interactable too, so neither the tap nor the call from code raises the
        // count.
        button.Press();
        Assert.Equal(1, clicks);

        button.Interactable = true;
        button.Press();
        // One click came from the first tap and one from this Press, which matches the two sounds
        // expected below.
        Assert.Equal(2, clicks);
        // Each click, and nothing else, is heard.
        Assert.Equal(new[] { SoundEvent.UiClick, SoundEvent.UiClick }, fakes.Audio.Sounds);
    }

    /// <summary>
    /// The events of two pointers are interleaved in one queue. Each pointer keeps its own pressed
    /// widget and last position, so the right delta is 650 - 700 = -50 and is not measured from the
    /// left pointer's 120.
    /// </summary>
    [Fact]
    public void Pointers_are_tracked_separately()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var left = Surface(canvas.Transform, "left", 0, 0, 500, 1920);
        var right = Surface(canvas.Transform, "right", 580, 0, 500, 1920);

        world.UI.QueuePointerDown(new(100, 100), pointerId: 0);
        world.UI.QueuePointerDown(new(700, 100), pointerId: 1);
        world.UI.QueuePointerDrag(new(120, 100), pointerId: 0);
        world.UI.QueuePointerDrag(new(650, 100), pointerId: 1);
        world.Frame(1f / 60f);

        Assert.Equal(new[] { "down 100,100", "drag 120,100" }, left.Events);
        Assert.Equal(new[] { "down 700,100", "drag 650,100" }, right.Events);
        Assert.Equal(1, right.Last.PointerId);
        Assert.Equal(new Vector2(-50, 0), right.Last.Delta);
    }

    /// <summary>
    /// The pointer is still down when its widget goes. The later drag and release must pass without
    /// an error or a delivery, leaving only the first press in the log.
    /// </summary>
    [Fact]
    public void A_widget_destroyed_while_held_receives_nothing_more()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var touch = Surface(canvas.Transform, "touch", 0, 0, 1080, 1920);
        world.UI.QueuePointerDown(new(10, 10));
        world.Frame(1f / 60f);
        world.Destroy(touch.GameObject);
        world.Frame(1f / 60f);

        world.UI.QueuePointerDrag(new(40, 10));
        world.UI.QueuePointerUp(new(40, 10));
        world.Frame(1f / 60f);
        Assert.Single(touch.Events);
    }

    [Fact]
    public void Dispatch_allocates_nothing_in_steady_state()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        // The clicks are heard through a silent output here: a recording one keeps growing its list.
        var f = new FakeServices();
        world.Services = new WorldServices(f.Publisher, f.Leaderboard, f.Haptics, f.OperatingSystem, f.Clock, f.Log, new SilentAudio());
        // The tiles lie beneath the touch surface and give each raycast more graphics to consider.
        for (int i = 0; i < 20; i++) UiFixture.ImageRect(canvas.Transform, "tile" + i, i * 50, 0, 40, 40);
        var touch = UiFixture.ImageRect(canvas.Transform, "touch", 0, 0, 1080, 1920).GameObject.AddComponent<Counter>();
        // Created last, the button lies over the touch surface, so the first press of a round goes
        // to the button and the second, at (100, 1000), to the surface.
        var button = UiFixture.ImageRect(canvas.Transform, "button", 500, 500, 200, 100).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        void Round()
        {
            world.UI.QueuePointerDown(new(550, 550));
            world.UI.QueuePointerDrag(new(560, 555));
            world.UI.QueuePointerUp(new(560, 555));
            world.UI.QueuePointerDown(new(100, 1000));
            world.UI.QueuePointerDrag(new(160, 1000));
            world.UI.QueuePointerUp(new(160, 1000));
            // Dispatching directly keeps the rest of a frame's work out of the measurement.
            world.UI.DispatchQueuedInput();
        }

        // Warm-up: buffers grow to their working size and first-call costs are paid before the
        // counter is read.
        for (int i = 0; i < 50; i++) Round();
        // The count covers this thread only, so tests running in parallel on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The totals include the warm-up: 50 + 200 rounds, with one click, two counted touch
        // events and 60 units of drag in each. They prove that the measured rounds really
        // delivered their events.
        Assert.Equal(250, clicks);
        Assert.Equal(500, touch.Count);
        Assert.Equal(250 * 60f, touch.Moved.X);
    }
}
