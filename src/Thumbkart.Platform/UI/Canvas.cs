using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.UI;

/// <summary>
/// The root of a user-interface tree. A root canvas fits the window: its rectangle is the window size
/// divided by the scale factor (see <see cref="CanvasScaler"/>), and it is placed either over the window
/// (overlay: world units are window pixels, origin bottom-left) or in front of its render camera.
/// Widgets under it are drawn in hierarchy order (later siblings on top); canvases by sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode renderModeValue = RenderMode.ScreenSpaceOverlay;
    private int sortingOrderValue;
    private Camera? worldCameraValue;

    public RenderMode renderMode
    {
        get => renderModeValue;
        set
        {
            renderModeValue = value;
            Screen?.MarkSortDirty();
        }
    }

    /// <summary>The camera of a screen-space-camera canvas; without a live one it falls back to overlay.</summary>
    public Camera? worldCamera
    {
        get => worldCameraValue;
        set => worldCameraValue = value;
    }

    /// <summary>Distance of the canvas plane in front of its camera.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>Higher draws later (on top) and is hit first. Overlay canvases sit above camera ones.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            sortingOrderValue = value;
            Screen?.MarkSortDirty();
        }
    }

    /// <summary>Canvas units per window pixel inverse: a widget of size s covers s × scaleFactor pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>True unless another canvas sits above this one in the hierarchy (nested canvases draw with their root).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when drawn through a live camera (screen-space camera mode with its camera set).</summary>
    public bool usesCamera => renderModeValue == RenderMode.ScreenSpaceCamera && worldCameraValue.IsAlive();

    internal long SortKey => (usesCamera ? 0L : 1L << 32) + sortingOrderValue;

    private UiScreen? Screen => gameObject is null ? null : UiScreen.Of(Engine);

    /// <summary>Where a world point lands on the window, in pixels with the origin bottom-left.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        if (usesCamera)
        {
            var screen = UiScreen.Of(Engine);
            var viewport = worldCameraValue!.WorldToViewportPoint(world);
            return new Vector2(viewport.X * screen.width, viewport.Y * screen.height);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>The ray through a window pixel (origin bottom-left) that hits this canvas's widgets.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        if (usesCamera)
        {
            var screen = UiScreen.Of(Engine);
            return worldCameraValue!.ViewportPointToRay(new Vector3(screenPoint.X / screen.width, screenPoint.Y / screen.height, 0f));
        }

        return new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);
    }

    /// <summary>Fits a root canvas to a window of the given size.</summary>
    internal void Fit(int width, int height)
    {
        // A nested canvas is laid out by its parent like any widget.
        if (transform is not RectTransform rt || !isRootCanvas)
        {
            return;
        }

        var scaler = gameObject.GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(width, height) : 1f;
        scaleFactor = scale;
        var size = new Vector2(width / scale, height / scale);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
        }

        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;

        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (usesCamera)
        {
            var cam = worldCameraValue!;
            var camTransform = cam.transform;
            float viewHeight = cam.orthographic
                ? 2f * cam.orthographicSize
                : 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            worldScale = viewHeight / size.Y;
            rotation = camTransform.rotation;
            position = camTransform.position + (camTransform.forward * planeDistance);
        }
        else
        {
            worldScale = scale;
            rotation = Quaternion.Identity;
            position = new Vector3(width * 0.5f, height * 0.5f, 0f);
        }

        // Only write what changed: transform versions feed caches elsewhere.
        if (Vector3.DistanceSquared(rt.position, position) > 1e-8f)
        {
            rt.position = position;
        }

        if (rt.rotation != rotation)
        {
            rt.rotation = rotation;
        }

        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var local = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(rt.localScale, local) > 1e-12f)
        {
            rt.localScale = local;
        }
    }

    protected internal override void OnEnable()
    {
        var screen = UiScreen.Of(Engine);
        screen.Register(this);
        Fit(screen.width, screen.height);
        _ = EventSystem.Of(Engine); // hooks the pointer-over-UI query of the input system
    }

    protected internal override void OnDisable() => UiScreen.Of(Engine).Unregister(this);

    protected internal override void Update() => UiScreen.Of(Engine).FrameTick();

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
