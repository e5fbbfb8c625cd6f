namespace Thumbkart.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>Whether a soft round shadow is drawn on the ground under this renderer (karts).</summary>
    public bool castsBlobShadow { get; set; }

    /// <summary>Size of the blob shadow relative to the renderer's footprint.</summary>
    public float blobShadowScale { get; set; } = 1f;

    /// <summary>Darkness of the blob shadow's centre, 0..1.</summary>
    public float blobShadowOpacity { get; set; } = 0.5f;

    /// <summary>
    /// A coarser copy of the filter's mesh (same sub-meshes, same place), drawn instead of it when the camera is
    /// at least <see cref="distantFrom"/> away: far karts cost a fraction of the triangles for the few pixels
    /// they cover. Bounds, shadow and picking stay those of the full mesh.
    /// </summary>
    public Mesh? distantMesh { get; set; }

    /// <summary>
    /// Distance from the camera to the renderer's bounds centre from which <see cref="distantMesh"/> is drawn, for a
    /// 60° field of view (a narrower one magnifies, so it switches further away: see <see cref="DetailDistanceScale"/>).
    /// </summary>
    public float distantFrom { get; set; } = 12f;

    /// <summary>
    /// A still coarser copy than <see cref="distantMesh"/>, drawn from <see cref="farFrom"/> on (only together with a
    /// distant mesh): a kart far ahead covers a few dozen pixels.
    /// </summary>
    public Mesh? farMesh { get; set; }

    /// <summary>Distance from which <see cref="farMesh"/> is drawn, measured and scaled as <see cref="distantFrom"/> is.</summary>
    public float farFrom { get; set; } = 40f;

    /// <summary>
    /// Never moves once placed (scenery, border pieces): a backend may merge it with its neighbours although it has a
    /// <see cref="distantMesh"/>, and then draws the merged group's distant copies together once the nearest point of
    /// the group is <see cref="distantFrom"/> away. Karts and other movers leave it false.
    /// </summary>
    public bool staticScenery { get; set; }

    /// <summary>How much nearer than it is a camera makes things look, against a 60° perspective (1 for orthographic views).</summary>
    public static float DetailDistanceScale(Camera camera) => camera.orthographic
        ? 1f
        : MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f) / MathF.Tan(MathF.PI / 6f);

    /// <summary>
    /// The mesh to draw for a camera at <paramref name="cameraPosition"/>: the far or the distant copy when there is one
    /// and the camera is far enough for it; <paramref name="distanceScale"/> is <see cref="DetailDistanceScale"/> of the camera.
    /// </summary>
    public Mesh? MeshSeenFrom(System.Numerics.Vector3 cameraPosition, System.Numerics.Vector3 boundsCenter, float distanceScale = 1f)
    {
        var full = drawnMesh;
        var far = distantMesh;
        if (far is null || full is null || far.vertexCount == 0)
        {
            return full;
        }

        var squared = System.Numerics.Vector3.DistanceSquared(cameraPosition, boundsCenter);
        var farthest = farMesh;
        if (farthest is not null && farthest.vertexCount > 0)
        {
            var farSeen = farFrom / distanceScale;
            if (squared >= farSeen * farSeen)
            {
                return farthest;
            }
        }

        var seen = distantFrom / distanceScale;
        return squared >= seen * seen ? far : full;
    }

    /// <summary>The mesh filter on the same object, if any.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (!filter.IsAlive())
            {
                filter = GetComponent<MeshFilter>();
            }

            return filter;
        }
    }

    /// <summary>The mesh drawn, as shared by the filter (never instanced by this read).</summary>
    public Mesh? drawnMesh => meshFilter?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            if (m == null)
            {
                return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            }

            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
