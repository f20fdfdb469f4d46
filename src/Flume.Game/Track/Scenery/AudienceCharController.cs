using System.Collections;
using Flume.Engine;
using Flume.Engine.Animation;

namespace Flume.Game.Track.Scenery;

/// <summary>A spectator: a moment after the scene starts it dances one of its two dances, chosen at random.</summary>
public sealed class AudienceCharController : Behaviour
{
    /// <summary>First of the two dance states.</summary>
    public const string Dance1 = "Dance1";

    /// <summary>Second of the two dance states.</summary>
    public const string Dance2 = "Dance2";

    /// <summary>Longest wait before the dance starts, seconds of game time.</summary>
    public const float MaxStartDelay = 2f;

    /// <summary>The spectator's animation controller.</summary>
    public Animator? animator;

    /// <summary>Before the first frame: after a random 0 to 2 s, plays "Dance1" or "Dance2" with even odds.</summary>
    protected override void Start()
    {
        var random = World.Random;
        float delay = random.Range(0f, MaxStartDelay);
        string dance = random.Range(0, 1) == 0 ? Dance1 : Dance2;
        StartRoutine(StartDancing(delay, dance));
    }

    private IEnumerator StartDancing(float delay, string dance)
    {
        yield return new WaitForSeconds(delay);
        if (animator != null) animator.Play(dance);
    }
}
