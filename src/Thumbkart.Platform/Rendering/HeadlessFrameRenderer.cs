namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A frame renderer that draws nothing but runs every camera's frame as a real backend does: the hooks in
/// their order, around a cull and a draw that only record what the camera would see. Headless runs and tests
/// set it so that camera hooks (the mirror, for one) behave as they do on the desktop.
/// </summary>
public sealed class HeadlessFrameRenderer : IFrameRenderer, ICameraDrawer
{
    private readonly List<Renderer> visible = [];

    /// <summary>Frames rendered so far.</summary>
    public int frameCount { get; private set; }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int camerasDrawn { get; private set; }

    /// <summary>Renderers the last camera drawn would draw: enabled, on a layer it shows, inside its view.</summary>
    public IReadOnlyList<Renderer> lastVisible => visible;

    /// <summary>Whether culling was inverted while the last camera drew.</summary>
    public bool lastInvertCulling { get; private set; }

    /// <summary>Raised for each camera as it draws, with culling inversion as its hooks left it.</summary>
    public event Action<Camera, bool>? drew;

    public void Render(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        camerasDrawn = 0;
        RenderWorld.Of(engine).RenderCameras(this);
        frameCount++;
    }

    public void Cull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        visible.Clear();
        var frustum = camera.frustum;
        var renderers = RenderWorld.Of(camera.Engine).activeRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (camera.DrawsLayer(r.gameObject.layer) && frustum.Intersects(r.bounds))
            {
                visible.Add(r);
            }
        }
    }

    public void Draw(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camerasDrawn++;
        lastInvertCulling = RenderWorld.Of(camera.Engine).invertCulling;
        drew?.Invoke(camera, lastInvertCulling);
    }
}
