using Xunit.Abstractions;
using State = Flume.Headless.InputFuzzer.FlowState;
using Flume.Headless;

namespace Flume.Game.Tests.Robustness;

public class FuzzTests
{
    private readonly ITestOutputHelper _out;

    public FuzzTests(ITestOutputHelper output) => _out = output;

    // Frame times from 0 to 1 s, time-scale changes, random pointers (a share outside the window) and rapid
    // presses of whatever control is on screen, on top of the autoplay player, until every state had its share.
    [Fact]
    public void Rough_input_in_every_state_of_several_races_throws_nothing_and_leaves_every_position_finite()
    {
        // The fuzzer picks among every button of the scene, so a new button changes its whole run: a seed whose
        // run reaches each state well within the frame limit.
        var game = new TestGame(seed: 2, autoplay: true);
        var fuzzer = new InputFuzzer(game.World, seed: 2);
        var gm = game.GameManager;
        int frames = 0;
        while (frames < 40000 && (frames < 6000 || gm.FinishedRaces + gm.GameOvers < 4 || !EveryStateSeen(fuzzer)))
        {
            float dt = fuzzer.NextFrame(gm);
            game.World.Frame(dt);
            frames++;
            string? bad = fuzzer.FindBadTransform();
            Assert.True(bad == null, $"frame {frames}: {bad}");
        }
        foreach (State s in Enum.GetValues<State>()) _out.WriteLine($"{s}: {fuzzer.EventsIn(s)}");
        _out.WriteLine($"frames {frames}, finished {gm.FinishedRaces}, game overs {gm.GameOvers}, presses {fuzzer.Presses}, scale changes {fuzzer.TimeScaleChanges}");
        Assert.True(EveryStateSeen(fuzzer), "some state of the game flow got no input");
        Assert.True(gm.FinishedRaces + gm.GameOvers >= 4, "fewer than four races ended");
        Assert.True(fuzzer.TimeScaleChanges > 0 && fuzzer.Presses > 100);
    }

    private static bool EveryStateSeen(InputFuzzer fuzzer) =>
        Enum.GetValues<State>().All(s => s == State.Other || fuzzer.EventsIn(s) > 0);
}
