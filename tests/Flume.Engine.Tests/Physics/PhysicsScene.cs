/*
 * Wraps a seeded World for the physics tests and records what its objects are told. Sphere, Box
 * and Tube attach a MessageLog and point it at the scene's Log, so messages from different objects
 * land in one list in the order they arrive. Object and MeshObject attach none. A test builds
 * colliders, adds bodies with Body, calls Step and then reads Log or the last contact kept by a
 * MessageLog.
 */
using System.Numerics;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;

namespace Flume.Engine.Tests.Physics;

/// <summary>A headless world with helpers to build bodies and colliders and to run physics steps one frame at a time.</summary>
public sealed class PhysicsScene
{
    /// <summary>
    /// The fixed seed keeps runs repeatable.
    /// </summary>
    public readonly World World = new(seed: 7);
    public readonly List<string> Log = new();

    public PhysicsWorld Physics => World.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Step(int steps = 1)
    {
        // The frame time equals the fixed step, so the number of frames is also the number of
        // physics steps.
        for (int i = 0; i < steps; i++) World.Frame(World.Time.FixedDeltaTime);
    }

    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>An object with a sphere collider and a <see cref="MessageLog"/>.</summary>
    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, Transform? parent = null)
    {
        var go = Object(name, position, parent);
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        go.AddComponent<MessageLog>().Log = Log;
        return s;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = Object(name, position);
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        go.AddComponent<MessageLog>().Log = Log;
        return b;
    }

    /// <summary>
    /// Takes any component and adds the body to that component's object, so a collider can be
    /// passed directly. Call it once per object, as each call adds another Rigidbody.
    /// </summary>
    public static Rigidbody Body(Component on, bool kinematic, bool gravity = false)
    {
        var rb = on.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A straight tube volume along +z from the object's origin.</summary>
    public TubeVolumeCollider Tube(string name, Vector3 position, float length, float radius, float span, int samples = 11)
    {
        var go = Object(name, position);
        var tube = go.AddComponent<TubeVolumeCollider>();
        tube.Radius = radius;
        tube.SpanDegrees = span;
        var points = new Vector3[samples];
        var ups = new Vector3[samples];
        for (int i = 0; i < samples; i++)
        {
            // Dividing by samples - 1 puts the first point at 0 and the last exactly at length: 11
            // samples over a length of 10 lie 1 apart. At least two samples are needed, since one
            // would compute 0 / 0 and give NaN.
            points[i] = new Vector3(0f, 0f, length * i / (samples - 1));
            ups[i] = Vector3.UnitY;
        }
        tube.SetCentreLine(points, ups);
        go.AddComponent<MessageLog>().Log = Log;
        return tube;
    }

    /// <summary>
    /// Callers that want the mesh object's messages must add a MessageLog and set its Log
    /// themselves.
    /// </summary>
    public MeshCollider MeshObject(string name, Mesh mesh, Vector3 position)
    {
        var go = Object(name, position);
        var m = go.AddComponent<MeshCollider>();
        m.Mesh = mesh;
        return m;
    }
}

/// <summary>Writes every physics message its object receives as "object:Message(other)".</summary>
public sealed class MessageLog : Behaviour
{
    /// <summary>
    /// Starts as a private list; the scene helpers replace it with the shared one.
    /// </summary>
    public List<string> Log = new();
    public Collision? LastCollision;
    /// <summary>
    /// These hold the data of the latest enter. A later enter overwrites them and an exit leaves
    /// them alone, so they can still be read after the objects part.
    /// </summary>
    public Vector3 LastNormal, LastPoint, LastRelativeVelocity;
    public Rigidbody? LastOtherBody;

    private void Note(string what, Collider other) => Log.Add($"{GameObject.Name}:{what}({other.GameObject.Name})");

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note("CollisionEnter", collision.Collider);
        LastNormal = collision.Contact.Normal;
        LastPoint = collision.Contact.Point;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastOtherBody = collision.Rigidbody;
    }

    protected internal override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);
}
