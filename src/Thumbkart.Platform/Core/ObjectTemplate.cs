namespace Thumbkart.Platform;

/// <summary>A named factory that builds a fresh object tree; instances are named after it plus "(Clone)".</summary>
/// <remarks>While the factory runs, Awake and OnEnable of the new components wait until the whole tree is
/// built and placed, so the factory can set fields and children first.</remarks>
public sealed class ObjectTemplate : Asset
{
    private readonly Func<Engine, GameObject> build;

    public ObjectTemplate(string name, Func<Engine, GameObject> build)
    {
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal GameObject Build(Engine engine) => build(engine);
}
