using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A view into the world, drawn by the backend once per frame in <see cref="RenderWorld.GetCamerasByDepth"/> order.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics' row-vector convention: clip = world × <see cref="worldToCameraMatrix"/> ×
/// <see cref="projectionMatrix"/>, so the matrix applied first stands on the left. Camera space is the camera's
/// own frame (x right, y up, z forward, left-handed); clip depth runs 0 at the near plane to 1 at the far plane.
/// Screen points are pixels from the bottom-left of the window; viewport points are 0..1 over the camera's
/// <see cref="rect"/>. Either matrix can be overridden by assigning it, until the matching Reset call.
/// </remarks>
public sealed class Camera : Behaviour
{
    private readonly List<Behaviour> hookBuffer = [];
    private float depthValue;
    private float? explicitAspect;
    private Matrix4x4? customWorldToCamera;
    private Matrix4x4? customProjection;
    private RenderWorld? world;

    /// <summary>Position in the world's camera list; kept by the world for constant-time removal.</summary>
    internal int worldIndex = -1;

    /// <summary>Registration order, the tie-break between cameras of equal depth.</summary>
    internal long registrationOrder;

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Layers drawn: bit n set draws objects on layer n. All layers by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw order: lower depth draws first, so a higher one draws on top.</summary>
    public float depth
    {
        get => depthValue;
        set
        {
            depthValue = value;
            world?.CameraOrderChanged();
        }
    }

    /// <summary>Normalised viewport on the screen: (0, 0, 1, 1) fills it.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height; follows the viewport unless assigned (see <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get
        {
            if (explicitAspect is { } a)
            {
                return a;
            }

            var pr = pixelRect;
            return pr.height > 0 ? pr.width / pr.height : 1f;
        }
        set => explicitAspect = value;
    }

    public void ResetAspect() => explicitAspect = null;

    /// <summary>World to camera space; follows the transform (position and rotation, not scale) unless assigned.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (customWorldToCamera is { } custom)
            {
                return custom;
            }

            var t = transform;
            var rotation = Quaternion.Normalize(t.rotation);
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        }
        set => customWorldToCamera = value;
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Camera space to clip space; computed from the camera's settings unless assigned.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (customProjection is { } custom)
            {
                return custom;
            }

            return orthographic
                ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
                : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        }
        set => customProjection = value;
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public bool hasCustomWorldToCamera => customWorldToCamera.HasValue;

    public bool hasCustomProjection => customProjection.HasValue;

    /// <summary>The view volume in world space, for culling renderer bounds.</summary>
    public Frustum frustum => Frustum.FromMatrix(viewProjectionMatrix);

    /// <summary>Raised after the <see cref="ICameraCallbacks.OnPreCull"/> of the camera's behaviours.</summary>
    public event Action<Camera>? preCull;

    public event Action<Camera>? preRender;

    public event Action<Camera>? postRender;

    /// <summary>Makes the world-to-camera matrix follow the transform again.</summary>
    public void ResetWorldToCameraMatrix() => customWorldToCamera = null;

    /// <summary>Makes the projection follow the camera's own settings again.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>True when an object on <paramref name="layer"/> is drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Left-handed perspective projection, depth 0 at <paramref name="near"/> to 1 at <paramref name="far"/>.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        // Guards keep a mis-set camera drawing something instead of filling its matrix with infinities.
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        var fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f);
        var yScale = 1f / MathF.Tan(fov * (MathF.PI / 360f));
        var xScale = yScale / (aspect > 0 ? aspect : 1f);
        var range = far / (far - near);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, range, 1,
            0, 0, -near * range, 0);
    }

    /// <summary>Left-handed orthographic projection of half-height <paramref name="size"/>, depth 0..1.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var halfHeight = size > 0 ? size : 1f;
        var halfWidth = halfHeight * (aspect > 0 ? aspect : 1f);
        far = MathF.Max(far, near + 1e-3f);
        var range = 1f / (far - near);
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, range, 0,
            0, 0, -near * range, 1);
    }

    /// <summary>Viewport coordinates (0..1) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Screen pixel of a world point (origin bottom-left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + viewport.X * pr.width, pr.y + viewport.Y * pr.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3(
            pr.width > 0 ? (screen.X - pr.x) / pr.width : 0f,
            pr.height > 0 ? (screen.Y - pr.y) / pr.height : 0f,
            screen.Z);
    }

    /// <summary>The world point at viewport (x, y) lying <c>viewport.Z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (nearPoint, farPoint) = ViewportSegment(viewport.X, viewport.Y);
        var toCamera = worldToCameraMatrix;
        var nearZ = Vector3.Transform(nearPoint, toCamera).Z;
        var farZ = Vector3.Transform(farPoint, toCamera).Z;
        var span = farZ - nearZ;
        var t = MathF.Abs(span) > 1e-12f ? (viewport.Z - nearZ) / span : 0f;
        return Vector3.Lerp(nearPoint, farPoint, t);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (nearPoint, farPoint) = ViewportSegment(viewport.X, viewport.Y);
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Called by the frame renderer before culling: the camera's hooks may still set its matrices.</summary>
    public void InvokePreCull() => Notify(0);

    /// <summary>Called by the frame renderer just before this camera draws.</summary>
    public void InvokePreRender() => Notify(1);

    /// <summary>Called by the frame renderer just after this camera has drawn.</summary>
    public void InvokePostRender() => Notify(2);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world = RenderWorld.Of(Engine);
        world.Add(this);
    }

    protected internal override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    private void Unregister()
    {
        world?.Remove(this);
        world = null;
    }

    private (Vector3 Near, Vector3 Far) ViewportSegment(float x, float y)
    {
        if (!Matrix4x4.Invert(viewProjectionMatrix, out var inverse))
        {
            var p = transform.position;
            return (p, p + transform.forward);
        }

        var ndcX = x * 2f - 1f;
        var ndcY = y * 2f - 1f;
        return (Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inverse), Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse));
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(ndc, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    private (float Width, float Height) ScreenSize()
    {
        var w = world ?? (Engine != null ? RenderWorld.Of(Engine) : null);
        return w != null ? (w.screenWidth, w.screenHeight) : (1280f, 720f);
    }

    private void Notify(int stage)
    {
        // Filled per call: few cameras, and the hooks may be added or removed at any time.
        hookBuffer.Clear();
        gameObject.GetComponents(hookBuffer);
        for (var i = 0; i < hookBuffer.Count; i++)
        {
            var behaviour = hookBuffer[i];
            if (behaviour is not ICameraCallbacks hooks || !behaviour.isActiveAndEnabled)
            {
                continue;
            }

            switch (stage)
            {
                case 0:
                    hooks.OnPreCull();
                    break;
                case 1:
                    hooks.OnPreRender();
                    break;
                default:
                    hooks.OnPostRender();
                    break;
            }
        }

        hookBuffer.Clear();
        var handler = stage switch
        {
            0 => preCull,
            1 => preRender,
            _ => postRender,
        };
        handler?.Invoke(this);
    }
}
