using System.Numerics;
using Flume.Engine.Splines;

namespace Flume.Engine.Tests.Splines;

/// <summary>Records, in its Update, where its object stands and what the follower on it reports; can run an action there too.</summary>
internal sealed class FrameProbe : Behaviour
{
    public readonly List<Vector3> Positions = new();
    public readonly List<double> Percents = new();
    public Action? OnUpdate;

    protected internal override void Update()
    {
        Positions.Add(Transform.Position);
        var follower = GetComponent<SplineFollower>();
        if (follower != null) Percents.Add(follower.Percent);
        OnUpdate?.Invoke();
    }
}
