namespace Flume.Engine.Physics;

/// <summary>The world's rigid bodies and colliders; stepped by the world once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Integrates bodies and sends trigger and contact messages. Runs inside the physics step.</summary>
    internal void Step(float dt)
    {
    }
}
