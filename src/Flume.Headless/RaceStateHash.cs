using System.Numerics;
using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Headless;

/// <summary>
/// A fingerprint of how a race went, finer than its summary: every <see cref="SampleEvery"/> frames each
/// racer's body position, rotation and total speed and the random source's state are folded into one 64-bit
/// value (FNV-1a over the numbers' bits). Two runs that drift apart anywhere, even without changing a placing,
/// end with different values. Sampling allocates nothing.
/// </summary>
public sealed class RaceStateHash
{
    /// <summary>Frames between two samples.</summary>
    public const int SampleEvery = 60;

    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The value folded so far.</summary>
    public ulong Value { get; private set; } = OffsetBasis;

    /// <summary>The value as 16 lower-case hex digits, as the race line prints it.</summary>
    public string Text => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts a new race's value.</summary>
    public void Reset() => Value = OffsetBasis;

    /// <summary>Samples the race when the frame just run is one of every <see cref="SampleEvery"/>.</summary>
    public void AfterFrame(World world, GameManager gm)
    {
        if (world.Time.FrameCount % SampleEvery == 0) Sample(world.Random, gm);
    }

    /// <summary>Folds the player, then every bot in the bot manager's order, then the random source's state.</summary>
    public void Sample(GameRandom random, GameManager gm)
    {
        if (gm.playerController.Exists()) Add(gm.playerController.characterController);
        if (gm.botManager.Exists())
        {
            var bots = gm.botManager.botControllers;
            for (int i = 0; i < bots.Count; i++)
                if (bots[i].Exists()) Add(bots[i].characterController);
        }
        var (s0, s1, s2, s3) = random.State;
        Add(s0);
        Add(s1);
        Add(s2);
        Add(s3);
    }

    private void Add(CharController racer)
    {
        if (!racer.Exists()) return;
        var body = racer.charRigidContainer;
        Add(body.Position);
        Add(body.Rotation);
        Add(racer.GetCurrentTotalSpeed());
    }

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    private void Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));

    private void Add(uint word)
    {
        ulong h = Value;
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(word >> (8 * i));
            h *= Prime;
        }
        Value = h;
    }
}
