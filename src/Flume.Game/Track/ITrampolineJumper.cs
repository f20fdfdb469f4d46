namespace Flume.Game.Track;

/// <summary>What a trampoline can throw into the air: a racer, through its contact sphere.</summary>
public interface ITrampolineJumper
{
    /// <summary>
    /// Throws the racer up: it leaves the tube with <paramref name="upwardSpeed"/> units per second upwards and its
    /// speed along the track times <paramref name="forwardSpeedMultiplier"/>, flies in the trampoline status and lands
    /// as after any jump. Runs in the physics step that reported the touch. False, doing nothing, when the racer
    /// cannot be thrown now (not riding the tube, inactive, already in the air).
    /// </summary>
    bool TrampolineJump(float upwardSpeed, float forwardSpeedMultiplier);
}
