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
