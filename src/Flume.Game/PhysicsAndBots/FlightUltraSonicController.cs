using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// One flight sensor: a solid volume that counts the tube geometry it touches (tag "tube") and keeps the distance
/// from its container to the nearest contact point. Contacts arrive from the physics step.
/// </summary>
public sealed class FlightUltraSonicController : Behaviour
{
    /// <summary>Its rig.</summary>
    public FlightUltraSonicContainer flightUltraSonicContainer = null!;

    /// <summary>The sensor's place in its rig (tuning).</summary>
    public int index;

    /// <summary>Tag of the tube geometry.</summary>
    public string tubeTag = "tube";

    /// <summary>Tube colliders currently touched.</summary>
    public int TubeInsideAmount;

    /// <summary>Distance from the container to the nearest contact point, units; 9999 when none.</summary>
    public float NearestTubeDist = FlightUltraSonicContainer.NoTube;

    /// <summary>A tube is touched.</summary>
    public bool TubeInside;

    /// <summary>Clears the counts.</summary>
    public void Init()
    {
        TubeInsideAmount = 0;
        NearestTubeDist = FlightUltraSonicContainer.NoTube;
        TubeInside = false;
    }

    // The engine reports a contact's begin and end only: the nearest point is taken from the beginning contact.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(tubeTag)) return;
        TubeInside = true;
        TubeInsideAmount += 1;
        Vector3 origin = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        for (int i = 0; i < collision.ContactCount; i++)
            NearestTubeDist = MathF.Min(NearestTubeDist, Vector3.Distance(collision.GetContact(i).Point, origin));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.GameObject.CompareTag(tubeTag)) return;
        TubeInsideAmount -= 1;
        TubeInside = TubeInsideAmount != 0;
        if (TubeInsideAmount == 0) NearestTubeDist = FlightUltraSonicContainer.NoTube;
    }
}
