namespace Flume.Engine;

/// <summary>
/// A named factory that builds a fresh, fully wired object tree. Instantiating it through
/// <see cref="World.Instantiate(Template, Transform?)"/> runs Awake on the new components once the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
