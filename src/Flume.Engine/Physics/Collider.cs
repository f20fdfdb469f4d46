namespace Flume.Engine.Physics;

/// <summary>Base of every collider.</summary>
public abstract class Collider : Behaviour
{
}
