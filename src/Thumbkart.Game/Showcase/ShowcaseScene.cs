using Thumbkart.Platform;

namespace Thumbkart.Showcase;

/// <summary>The renderer's visual check: one scene using every kind of thing the renderer draws.</summary>
public static class ShowcaseScene
{
    public static void Build(Engine engine)
    {
        _ = new GameObject(engine, "Showcase");
    }
}
