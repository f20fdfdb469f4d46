using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>Sets the target frame rate before its first frame.</summary>
public sealed class FrameRate : Behaviour
{
    /// <summary>Frames per second the host aims for.</summary>
    public const int TargetFrameRate = 60;

    protected override void Start() => World.Time.TargetFrameRate = TargetFrameRate;
}
