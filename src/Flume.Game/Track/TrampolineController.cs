using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Physics;

namespace Flume.Game.Track;

/// <summary>
/// A trampoline pad on the tube wall. It is an obstacle template like the others (placed by
/// <see cref="ObstacleTrampManager"/>, destroyed with the "obstacleContainer" objects at the reset), but its trigger
/// volume is not tagged "obstacle", so racers neither break it nor brake on it: when a racer's contact sphere
/// (tag "character") enters the volume, the pad throws the racer up through <see cref="ITrampolineJumper"/> and
/// plays its "Bounce" animation. It can throw any number of racers, one after another.
/// </summary>
public sealed class TrampolineController : Behaviour
{
    /// <summary>Tag of the trampoline's trigger volume (not one the racers' contact dispatch reacts to).</summary>
    public const string TrampolineTag = "trampoline";

    /// <summary>Tag of a racer's contact sphere; other volumes of a racer (bot sensors) are ignored.</summary>
    public const string CharacterTag = "character";

    /// <summary>The animation state played when the pad throws a racer.</summary>
    public const string BounceState = "Bounce";

    /// <summary>Upward speed given to a thrown racer, units per second.</summary>
    public float JumpUpSpeed = 14f;

    /// <summary>Multiplier on the thrown racer's speed along the track.</summary>
    public float JumpForwardK = 1f;

    /// <summary>
    /// A volume tagged "obstacle" over the pad on a layer only the bots' sensors see: while it is active the bots
    /// steer round this pad as round an obstacle, and racers still ride through it untouched.
    /// </summary>
    public GameObject? BotHint;

    /// <summary>Whether the bots steer round this pad (the <see cref="BotHint"/> is on).</summary>
    public bool BotsAvoid => BotHint != null && BotHint.ActiveSelf;

    /// <summary>Makes the bots steer round this pad, or ride over it (set when the pad is placed).</summary>
    public void SetBotsAvoid(bool avoid)
    {
        if (BotHint != null) BotHint.SetActive(avoid);
    }

    /// <summary>Seconds a throw stays in the air under <paramref name="gravity"/> (units per second², negative down).</summary>
    public float FlightSeconds(float gravity) => gravity < 0f ? 2f * JumpUpSpeed / -gravity : 0f;

    /// <summary>The pad's animation controller (plays <see cref="BounceState"/>).</summary>
    public Animator? animator;

    /// <summary>A volume entered the pad's trigger (physics step): a racer's contact sphere is thrown up.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTag)) return;
        var jumper = other.GetComponentInParent<ITrampolineJumper>();
        if (jumper == null || !jumper.TrampolineJump(JumpUpSpeed, JumpForwardK)) return;
        if (animator != null) animator.Play(BounceState, 0f);
    }
}
