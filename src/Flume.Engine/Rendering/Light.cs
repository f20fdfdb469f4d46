namespace Flume.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward axis. Read by the host every frame.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 1 is full sunlight.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first active and enabled light of <paramref name="world"/>, or null.</summary>
    public static Light? Main(World world)
    {
        var lights = RenderScene.Of(world).Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    protected internal override void OnEnable() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(World).Remove(this);
}
