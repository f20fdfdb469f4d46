/*
 * Holds the racers of a test race as concrete fakes that tests can set directly, while the code
 * under test reaches the same objects through IRaceField, bot k being list entry k.
 */
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

/// <summary>A player and <c>n</c> bots.</summary>
public sealed class FakeRaceField : IRaceField
{
    public FakeRaceField(int bots, bool withPlayer = true)
    {
        PlayerRacer = withPlayer ? new FakeRacePlayer() : null;
        for (int i = 0; i < bots; i++) Bots.Add(new FakeRaceBot(i));
    }

    public FakeRacePlayer? PlayerRacer { get; }
    public List<FakeRaceBot> Bots { get; } = new();

    public IRacePlayer? Player => PlayerRacer;
    public int BotCount => Bots.Count;
    public IRaceBot GetBot(int index) => Bots[index];
}
