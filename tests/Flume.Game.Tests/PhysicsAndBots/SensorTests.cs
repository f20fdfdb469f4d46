/*
 * Checks how a bot's ultrasonic sensors count what enters and leaves them, and which of those
 * events reach its driving behaviour. Each test builds a Rig, puts obstacles or racers inside a
 * sensor volume by world position, and steps physics so the enter and exit events fire. It then
 * reads the sensor's counters or the state of the BotLogic routines. The bot is never started, so
 * tests that need the behaviour to react set LogicStarted themselves, and some set ControlEnabled
 * too. Time matters only where RunSeconds is used.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Scenes;
using static Flume.Game.PhysicsAndBots.BotLogic;

namespace Flume.Game.Tests.PhysicsAndBots;

public class SensorTests
{
    /// <summary>
    /// Used both to park the bot's own body and to take an obstacle out of a sensor: it is hundreds
    /// of units from the carriers at the origin, so the next physics step sees an exit.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 500f, -500f);

    // A bot whose sensor carriers stay where the test puts them (it is never started), and a way to drop obstacles.
    private sealed class Rig
    {
        /// <summary>
        /// Both carriers go to the origin without rotation, so a sensor's local offsets are also
        /// world positions and the tests can place things by plain coordinates. The body is moved
        /// away separately, so that it does not sit among the volumes.
        /// </summary>
        public Rig()
        {
            Scene = new BotScene();
            Bot = Scene.AddBot(0);
            Sensors = Bot.botLogic.ultrasonicController;
            Sensors.Frontal.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            Sensors.Local.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            Bot.characterController.charRigidContainer.Position = Far;
        }

        public BotScene Scene { get; }
        public BotController Bot { get; }
        public CharUltrasonicController Sensors { get; }
        public BotLogic Logic => Bot.botLogic;
        public UltrasonicCollider Local(int i) => Sensors.LocalUltrasonicColliders[i];
        public UltrasonicCollider Frontal(int i) => Sensors.FrontalUltrasonicColliders[i];

        // A small static obstacle volume at `at`, as the track's obstacles are (on the obstacles' layer).
        public GameObject Obstacle(Vector3 at)
        {
            // Tag, layer and trigger flag are set on the object before the next physics step,
            // which is when the sensors first meet it. The layer comes from the level data, so it
            // follows the shipped obstacle setting and is not a number repeated here.
            var go = Scene.World.CreateObject("Obstacle");
            go.Tag = "obstacle";
            go.Layer = ObstacleContent.ReadData(LevelData.Open()).obstacleLayer;
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.3f, 0.3f, 0.3f);
            return go;
        }

        public void Step() => Scene.StepPhysics();
    }

    // The local sensor 0 spans z 2..12 at y 0..1.2 about its carrier.
    private static Vector3 InLocal0(float z) => new(0f, 0.6f, z);

    /// <summary>
    /// Counts change only when physics steps, so each move is followed by Step before the assert.
    /// With obstacles at z 4 and 9 the count goes 2, 1, 0, and the flag stays true until the last
    /// one has left.
    /// </summary>
    [Fact]
    public void Obstacles_are_counted_in_and_out_and_the_own_racer_is_never_seen()
    {
        var rig = new Rig();
        var sensor = rig.Local(1);
        // The own body sits inside the side sensor: nothing is counted.
        rig.Bot.characterController.charRigidContainer.Position = new Vector3(1.7f, 0.6f, 0.3f);
        var a = rig.Obstacle(InLocal0(4f));
        var b = rig.Obstacle(InLocal0(9f));
        rig.Step();
        Assert.Equal((0, false), (sensor.CharacterInsideAmount, sensor.CharacterInside));
        Assert.Equal((2, true), (rig.Local(0).ObstacleInsideAmount, rig.Local(0).ObstacleInside));

        a.Transform.Position = Far;
        rig.Step();
        Assert.Equal((1, true), (rig.Local(0).ObstacleInsideAmount, rig.Local(0).ObstacleInside));
        b.Transform.Position = Far;
        rig.Step();
        Assert.Equal((0, false), (rig.Local(0).ObstacleInsideAmount, rig.Local(0).ObstacleInside));
    }

    /// <summary>
    /// Compares two rigs given the same rival position and interaction type. On the bot's rig the
    /// contact starts PreventCharRoutineC; on the player's rig the sensors still count the rival
    /// and an obstacle, but neither the prevent routine nor obstacle avoidance begins.
    /// </summary>
    [Fact]
    public void Another_racer_in_a_local_sensor_reaches_the_behaviour_but_not_from_the_players_rig()
    {
        var rig = new Rig();
        var other = rig.Scene.Racers.AddRacer(name: "Other");
        rig.Logic.LogicStarted = true;
        rig.Bot.ControlEnabled = true;
        rig.Logic.SetDefaultIteractionType(BotIteractionType.Preventer);

        other.charRigidContainer.Position = new Vector3(0f, 0.6f, 3.5f); // local sensor 2, ahead
        rig.Step();
        Assert.Equal((1, true), (rig.Local(2).CharacterInsideAmount, rig.Local(2).CharacterInside));
        Assert.True(rig.Logic.PreventCharRoutineC.IsRunning);

        // The same on a rig whose racer is the player: counted, not passed on.
        var player = new Rig();
        var rival = player.Scene.Racers.AddRacer(name: "Rival");
        player.Bot.characterController.charType = CharController.CharType.Player;
        player.Logic.LogicStarted = true;
        player.Logic.SetDefaultIteractionType(BotIteractionType.Preventer);
        rival.charRigidContainer.Position = new Vector3(0f, 0.6f, 3.5f);
        player.Obstacle(InLocal0(6f));
        player.Step();
        Assert.Equal(1, player.Local(2).CharacterInsideAmount);
        Assert.Equal(1, player.Local(0).ObstacleInsideAmount);
        Assert.False(player.Logic.PreventCharRoutineC.IsRunning || player.Logic.AvoidingObstacle);
    }

    /// <summary>
    /// The timer belongs to the sensor, not to each obstacle. The first enters at 0 s and the
    /// second at 2 s, which restarts the wait, so at 4 s both still count. At about 5.2 s, more
    /// than 3 s after the second, the whole count is cleared although both volumes are still
    /// inside.
    /// </summary>
    [Fact]
    public void In_the_smartbots_mode_an_obstacle_stops_blocking_3_seconds_after_the_last_one_entered()
    {
        var rig = new Rig();
        GameManager.GameABMode = ABModes.SmartBots;
        var sensor = rig.Local(0);
        var first = rig.Obstacle(InLocal0(4f));
        rig.Step();
        rig.Scene.RunSeconds(2f);
        var second = rig.Obstacle(InLocal0(8f)); // restarts the timer
        rig.Step();
        rig.Scene.RunSeconds(2f);
        Assert.Equal((2, true), (sensor.ObstacleInsideAmount, sensor.ObstacleInside));
        rig.Scene.RunSeconds(1.2f);
        Assert.Equal((0, false), (sensor.ObstacleInsideAmount, sensor.ObstacleInside));

        // A late exit takes the count below zero, which reads as empty; the next obstacle brings it to 0, inside.
        first.Transform.Position = Far;
        rig.Step();
        Assert.Equal((-1, false), (sensor.ObstacleInsideAmount, sensor.ObstacleInside));
        rig.Obstacle(InLocal0(10f));
        rig.Step();
        Assert.Equal((0, true), (sensor.ObstacleInsideAmount, sensor.ObstacleInside));
        Assert.NotNull(second);
    }

    /// <summary>
    /// Five seconds is well past the 3 second timeout of the smartbots mode, so a count still at 1
    /// shows that no timer runs here.
    /// </summary>
    [Fact]
    public void Outside_the_smartbots_mode_an_obstacle_blocks_until_it_leaves()
    {
        var rig = new Rig();
        rig.Obstacle(InLocal0(4f));
        rig.Step();
        rig.Scene.RunSeconds(5f);
        Assert.Equal((1, true), (rig.Local(0).ObstacleInsideAmount, rig.Local(0).ObstacleInside));
    }

    /// <summary>
    /// The routine starts on the change to a fully clear fan, not on each exit: removing one of two
    /// obstacles leaves IdleControlC stopped, and removing the other starts it.
    /// </summary>
    [Fact]
    public void The_frontal_fan_is_only_read_and_reports_a_clear_way_ahead_once_every_sensor_is_clear()
    {
        var rig = new Rig();
        rig.Logic.LogicStarted = true;
        // Obstacles go exactly where the sensors' transforms are. The count of 2 further down also
        // proves that each small box touches only its own sensor and no neighbour.
        var a = rig.Obstacle(rig.Frontal(3).Transform.Position);
        var b = rig.Obstacle(rig.Frontal(5).Transform.Position);
        rig.Step();
        Assert.True(rig.Frontal(3).ObstacleInside && rig.Frontal(5).ObstacleInside);
        Assert.Equal(2, rig.Sensors.FrontalUltrasonicColliders.Count(s => s.ObstacleInside));
        // Entering the frontal fan starts nothing.
        Assert.False(rig.Logic.AvoidingObstacle || rig.Logic.IdleControlC.IsRunning);

        a.Transform.Position = Far;
        rig.Step();
        Assert.False(rig.Logic.IdleControlC.IsRunning);
        b.Transform.Position = Far;
        rig.Step();
        Assert.True(rig.Logic.IdleControlC.IsRunning);
    }

    /// <summary>
    /// The frontal sensors choose the direction and local sensor 0 gives the trigger, so the fan
    /// must be blocked in the same step as the obstacle ahead. The bot then turns to the nearer
    /// free angle, 44° against 66° the other way, and has reached it within one degree after 1.5
    /// seconds.
    /// </summary>
    [Fact]
    public void An_obstacle_ahead_in_local_sensor_0_starts_the_obstacle_avoidance_into_the_free_space()
    {
        var rig = new Rig();
        rig.Logic.LogicStarted = true;
        rig.Bot.ControlEnabled = true;
        // Frontal sensors 4 to 6 blocked: the right target is 44° (sensor 3 free), the left one −66° (sensor 7): right is nearer.
        foreach (int i in new[] { 4, 5, 6 }) rig.Obstacle(rig.Frontal(i).Transform.Position);
        rig.Obstacle(InLocal0(6f));
        rig.Step();
        Assert.True(rig.Logic.AvoidingObstacle);
        rig.Scene.RunSeconds(1.5f);
        Assert.InRange(rig.Bot.characterController.currRot, 43f, 45f);
    }
}
