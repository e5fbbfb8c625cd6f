using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Builds low-poly meshes from primitives: boxes (plain or bevelled), cylinders, cones, spheres, capsules,
/// tori, prisms, lathes (a profile turned about the y axis), extrusions of 2D outlines, planes, discs, and
/// whole meshes appended under a transform. Every primitive takes the current <see cref="color"/> as its
/// vertex colour and goes into the current <see cref="subMesh"/>.
/// </summary>
/// <remarks>
/// Shading is flat by default (each face its own normal, the faceted look); curved primitives take
/// <c>smooth: true</c> for shared, averaged normals. Primitives are placed in the builder's current transform:
/// nest <see cref="Transformed(Vector3, Quaternion, Vector3)"/> scopes to model a part relative to its parent.
/// Faces are oriented outward whatever the transform (a mirroring scale flips the winding back).
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<List<int>> indices = [[]];
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private bool mirrored;
    private int subMeshValue;

    /// <summary>Vertex colour of what is added next.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>
    /// Share of the segments, rings and sides that curved primitives get (1 as asked; 0.5 half as many, for a
    /// distant copy of a model built by the same code). Counts never drop below what keeps the shape closed.
    /// </summary>
    public float detail
    {
        get => detailValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            detailValue = MathF.Min(1f, value);
        }
    }

    private float detailValue = 1f;

    /// <summary>
    /// Curved primitives and boxes smaller than this across (in the finished mesh's units, the open scopes' scale
    /// included) are left out, and bevels narrower than it are left square: 0 keeps everything. For a distant copy,
    /// where a button or a bolt would be a pixel.
    /// </summary>
    public float smallestPart { get; set; }

    // Whether a part `size` across in the current scope is below smallestPart.
    private bool TooSmall(float size) => smallestPart > 0f && size * ScopeScale() < smallestPart;

    private float ScopeScale()
    {
        var m = matrix;
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>
    /// The most a reduced count is held up to (see <see cref="detail"/>): by default each primitive keeps its own floor
    /// (a tyre stays a hexagon); a copy only seen a few pixels across can let circles go down to this (4: squares).
    /// </summary>
    public int floorLimit
    {
        get => floorLimitValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 3);
            floorLimitValue = value;
        }
    }

    private int floorLimitValue = int.MaxValue;

    // A reduced count stays at least `floor` (or the count asked, if fewer, or floorLimit), so a hexagon stays a
    // hexagon and only the finer circles lose segments; `minimum` is what the primitive needs at all.
    private int Detailed(int count, int minimum, int floor)
    {
        count = Math.Max(minimum, count);
        floor = Math.Max(minimum, Math.Min(floor, floorLimitValue));
        return detailValue >= 1f ? count : Math.Max(Math.Min(count, floor), (int)MathF.Round(count * detailValue));
    }

    /// <summary>Sub-mesh (material slot) that what is added next goes into.</summary>
    public int subMesh
    {
        get => subMeshValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            subMeshValue = value;
            while (indices.Count <= value)
            {
                indices.Add([]);
            }
        }
    }

    public int vertexCount => positions.Count;

    public int triangleCount
    {
        get
        {
            var n = 0;
            foreach (var list in indices)
            {
                n += list.Count / 3;
            }

            return n;
        }
    }

    /// <summary>The transform applied to what is added now (the product of the open scopes).</summary>
    public Matrix4x4 currentTransform => matrix;

    // ---- transforms -----------------------------------------------------------------------------------

    /// <summary>Places what is added inside the scope at <paramref name="position"/>, turned and scaled, relative to the current transform.</summary>
    public TransformScope Transformed(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Transformed(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public TransformScope Transformed(Vector3 position, Quaternion rotation) => Transformed(position, rotation, Vector3.One);

    public TransformScope Transformed(Vector3 position) => Transformed(Matrix4x4.CreateTranslation(position));

    /// <summary>Applies <paramref name="local"/> (row-vector convention) before the current transform, until the scope is disposed.</summary>
    public TransformScope Transformed(Matrix4x4 local)
    {
        PushTransform(local);
        return new TransformScope(this);
    }

    public void PushTransform(Matrix4x4 local)
    {
        stack.Push(matrix);
        SetMatrix(local * matrix);
    }

    public void PopTransform()
    {
        if (stack.Count == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        }

        SetMatrix(stack.Pop());
    }

    // ---- raw geometry ---------------------------------------------------------------------------------

    /// <summary>Adds one vertex in the current transform and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, matrix));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of vertex indices, clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = indices[subMeshValue];
        list.Add(a);
        if (mirrored)
        {
            list.Add(c);
            list.Add(b);
        }
        else
        {
            list.Add(b);
            list.Add(c);
        }
    }

    /// <summary>A flat triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        FlatTriangle(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), n);
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        FlatQuad(a, b, c, d, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), n);
    }

    /// <summary>A flat triangle turned so that its front faces <paramref name="outward"/>.</summary>
    public void AddFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
        FlatTriangle(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), outward);

    // ---- primitives -----------------------------------------------------------------------------------

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        if (TooSmall(MathF.Max(size.X, MathF.Max(size.Y, size.Z))))
        {
            return;
        }

        var h = size * 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var hu = Vector3.Dot(h, u);
                var hv = Vector3.Dot(h, v);
                var c = center + n * Vector3.Dot(h, Vector3.Abs(n));
                FlatQuad(
                    c - u * hu - v * hv, c - u * hu + v * hv, c + u * hu + v * hv, c + u * hu - v * hv,
                    new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), n);
            }
        }
    }

    /// <summary>A box whose edges and corners are cut at <paramref name="bevel"/>: softer silhouettes for kart bodies and props.</summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = size * 0.5f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (b <= 0f || TooSmall(b))
        {
            AddBox(center, size);
            return;
        }

        var inner = h - new Vector3(b);
        // Faces: inset quads on the six sides.
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = center + n * Component(h, axis);
                var iu = Component(inner, (axis + 1) % 3);
                var iv = Component(inner, (axis + 2) % 3);
                FlatQuadAuto(c - u * iu - v * iv, c - u * iu + v * iv, c + u * iu + v * iv, c + u * iu - v * iv, n, center, size);
            }
        }

        // Edges: one slanted quad between each pair of neighbouring faces.
        for (var a = 0; a < 3; a++)
        {
            var c2 = (a + 1) % 3;
            var o = (a + 2) % 3;
            for (var sa = -1; sa <= 1; sa += 2)
            {
                for (var sc = -1; sc <= 1; sc += 2)
                {
                    var p0 = Point(a, sa * Component(h, a), c2, sc * Component(inner, c2), o, -Component(inner, o));
                    var p1 = Point(a, sa * Component(h, a), c2, sc * Component(inner, c2), o, Component(inner, o));
                    var q1 = Point(a, sa * Component(inner, a), c2, sc * Component(h, c2), o, Component(inner, o));
                    var q0 = Point(a, sa * Component(inner, a), c2, sc * Component(h, c2), o, -Component(inner, o));
                    FlatQuadAuto(center + p0, center + p1, center + q1, center + q0, Axis(a) * sa + Axis(c2) * sc, center, size);
                }
            }
        }

        // Corners: one triangle each.
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    var a = center + s * new Vector3(h.X, inner.Y, inner.Z);
                    var bb = center + s * new Vector3(inner.X, h.Y, inner.Z);
                    var c = center + s * new Vector3(inner.X, inner.Y, h.Z);
                    FlatTriangle(a, bb, c, PlanarUv(a, s, center, size), PlanarUv(bb, s, center, size), PlanarUv(c, s, center, size), s);
                }
            }
        }
    }

    /// <summary>
    /// A ramp: a box of <paramref name="size"/> whose top slopes from full height at its back (−z) down to nothing at its
    /// front (+z), like a kart's nose or a jump.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector2> side = [new(-h.Z, -h.Y), new(h.Z, -h.Y), new(-h.Z, h.Y)];
        // The outline lies in the (z, y) plane; turn the extrusion so its depth runs along x.
        var turn = new Matrix4x4(
            0, 0, 1, 0,
            0, 1, 0, 0,
            1, 0, 0, 0,
            0, 0, 0, 1);
        using (Transformed(turn * Matrix4x4.CreateTranslation(center)))
        {
            AddExtrusion(side, size.X);
        }
    }

    /// <summary>A cylinder standing on the y axis, centred on <paramref name="center"/>.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 12, bool caps = true, bool smooth = false)
    {
        ReadOnlySpan<Vector2> profile = [new(radius, -height * 0.5f), new(radius, height * 0.5f)];
        using (Transformed(center))
        {
            AddLathe(profile, segments, caps, smooth);
        }
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (axles, limbs, posts).</summary>
    public void AddCylinder(Vector3 from, Vector3 to, float radius, int segments = 12, bool caps = true, bool smooth = false)
    {
        var length = Vector3.Distance(from, to);
        using (Transformed(AlongSegment(from, to)))
        {
            AddCylinder(Vector3.Zero, radius, length, segments, caps, smooth);
        }
    }

    /// <summary>A cylinder tapering from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>, on the y axis.</summary>
    public void AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 12, bool caps = true, bool smooth = false)
    {
        ReadOnlySpan<Vector2> profile = [new(bottomRadius, -height * 0.5f), new(topRadius, height * 0.5f)];
        using (Transformed(center))
        {
            AddLathe(profile, segments, caps, smooth);
        }
    }

    /// <summary>A cone with its base centred on <paramref name="baseCenter"/> and its tip <paramref name="height"/> above.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments = 12, bool cap = true, bool smooth = false)
    {
        ReadOnlySpan<Vector2> profile = [new(radius, 0f), new(0f, height)];
        using (Transformed(baseCenter))
        {
            AddLathe(profile, segments, cap, smooth);
        }
    }

    /// <summary>A prism of <paramref name="sides"/> flat sides standing on the y axis (hexagonal posts, crystals).</summary>
    public void AddPrism(Vector3 center, float radius, float height, int sides = 6)
    {
        // Its sides are its shape, not an approximation of a circle: never fewer at a lower detail.
        var kept = detailValue;
        detailValue = 1f;
        AddCylinder(center, radius, height, Math.Max(3, sides), caps: true, smooth: false);
        detailValue = kept;
    }

    /// <summary>A sphere from <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 12, int rings = 8, bool smooth = false) =>
        AddEllipsoid(center, new Vector3(radius), segments, rings, smooth);

    /// <summary>A sphere stretched to <paramref name="radii"/> (heads, bodies, bushes).</summary>
    public void AddEllipsoid(Vector3 center, Vector3 radii, int segments = 12, int rings = 8, bool smooth = false)
    {
        rings = Detailed(rings, 2, 4);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
        }

        profile[0].X = 0f;
        profile[rings].X = 0f;
        using (Transformed(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center)))
        {
            AddLathe(profile, segments, false, smooth);
        }
    }

    /// <summary>A half sphere, dome up, its flat side on <paramref name="center"/> (helmets, hills).</summary>
    public void AddHemisphere(Vector3 center, float radius, int segments = 12, int rings = 4, bool cap = true, bool smooth = false)
    {
        rings = Detailed(rings, 1, 2);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * 0.5f * i / rings;
            profile[i] = new Vector2(MathF.Cos(phi) * radius, MathF.Sin(phi) * radius);
        }

        profile[rings].X = 0f;
        using (Transformed(center))
        {
            AddLathe(profile, segments, cap, smooth);
        }
    }

    /// <summary>A capsule (cylinder with round ends) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void AddCapsule(Vector3 from, Vector3 to, float radius, int segments = 10, int capRings = 3, bool smooth = false)
    {
        capRings = Detailed(capRings, 1, 1);
        var half = Vector3.Distance(from, to) * 0.5f;
        Span<Vector2> profile = stackalloc Vector2[capRings * 2 + 2];
        var k = 0;
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI * 0.5f * i / capRings;
            profile[k++] = new Vector2(MathF.Sin(phi) * radius, -half - MathF.Cos(phi) * radius);
        }

        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI * 0.5f * i / capRings;
            profile[k++] = new Vector2(MathF.Cos(phi) * radius, half + MathF.Sin(phi) * radius);
        }

        profile[0].X = 0f;
        profile[k - 1].X = 0f;
        using (Transformed(AlongSegment(from, to)))
        {
            AddLathe(profile[..k], segments, false, smooth);
        }
    }

    /// <summary>A ring about the y axis (tyres, hoops): <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> across it.</summary>
    public void AddTorus(Vector3 center, float majorRadius, float minorRadius, int segments = 16, int sides = 8, bool smooth = false)
    {
        if (TooSmall((majorRadius + minorRadius) * 2f))
        {
            return;
        }

        segments = Detailed(segments, 3, 8);
        sides = Detailed(sides, 3, 4);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            for (var j = 0; j < sides; j++)
            {
                var b0 = MathF.Tau * j / sides;
                var b1 = MathF.Tau * (j + 1) / sides;
                var p00 = TorusPoint(a0, b0, majorRadius, minorRadius) + center;
                var p01 = TorusPoint(a0, b1, majorRadius, minorRadius) + center;
                var p11 = TorusPoint(a1, b1, majorRadius, minorRadius) + center;
                var p10 = TorusPoint(a1, b0, majorRadius, minorRadius) + center;
                var uv00 = new Vector2((float)i / segments, (float)j / sides);
                var uv11 = new Vector2((float)(i + 1) / segments, (float)(j + 1) / sides);
                var mid = TorusPoint((a0 + a1) * 0.5f, (b0 + b1) * 0.5f, majorRadius, minorRadius);
                var tube = TorusPoint((a0 + a1) * 0.5f, 0f, majorRadius, 0f);
                var outward = mid - tube;
                if (smooth)
                {
                    var n00 = TorusPoint(a0, b0, majorRadius, minorRadius) - TorusPoint(a0, 0f, majorRadius, 0f);
                    var n01 = TorusPoint(a0, b1, majorRadius, minorRadius) - TorusPoint(a0, 0f, majorRadius, 0f);
                    var n11 = TorusPoint(a1, b1, majorRadius, minorRadius) - TorusPoint(a1, 0f, majorRadius, 0f);
                    var n10 = TorusPoint(a1, b0, majorRadius, minorRadius) - TorusPoint(a1, 0f, majorRadius, 0f);
                    SmoothQuad(p00, p01, p11, p10, n00, n01, n11, n10, uv00, new Vector2(uv00.X, uv11.Y), uv11, new Vector2(uv11.X, uv00.Y), outward);
                }
                else
                {
                    FlatQuad(p00, p01, p11, p10, uv00, new Vector2(uv00.X, uv11.Y), uv11, new Vector2(uv11.X, uv00.Y), outward);
                }
            }
        }
    }

    /// <summary>
    /// A round tube of <paramref name="radius"/> along a polyline (roll bars, handles, pipes). An open tube gets flat
    /// end caps when asked; a <paramref name="closed"/> one joins its last point back to the first (rings, rails).
    /// </summary>
    public void AddTube(ReadOnlySpan<Vector3> path, float radius, int sides = 8, bool closed = false, bool caps = true, bool smooth = false)
    {
        var n = path.Length;
        if (n < 2)
        {
            return;
        }

        sides = Detailed(sides, 3, 4);
        var rings = closed ? n + 1 : n;
        Span<Vector3> tangents = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var prev = i > 0 ? path[i] - path[i - 1] : closed ? path[0] - path[n - 1] : Vector3.Zero;
            var next = i < n - 1 ? path[i + 1] - path[i] : closed ? path[0] - path[n - 1] : Vector3.Zero;
            var t = SafeNormalize(prev) + SafeNormalize(next);
            tangents[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : SafeNormalize(next + prev);
        }

        // Parallel transport: each ring's frame is the previous one turned by the bend, so the tube does not twist.
        var normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = SafeNormalize(normal);
        var ringPoints = new Vector3[rings * sides];
        var ringCentres = new Vector3[rings];
        for (var r = 0; r < rings; r++)
        {
            var i = r % n;
            if (r > 0)
            {
                var turn = FromTo(tangents[(r - 1) % n], tangents[i]);
                normal = SafeNormalize(Vector3.Transform(normal, turn));
            }

            var binormal = Vector3.Cross(tangents[i], normal);
            // Widen the ring at a bend so the tube keeps its thickness through the corner.
            var widen = 1f;
            if (i > 0 && i < n - 1 || closed)
            {
                var inDir = SafeNormalize(path[i] - path[(i - 1 + n) % n]);
                var cos = Math.Clamp(Vector3.Dot(inDir, tangents[i]), 0.25f, 1f);
                widen = 1f / cos;
            }

            ringCentres[r] = path[i];
            if (closed && r == rings - 1)
            {
                // The loop ends on its first ring exactly, so it is sealed even when the frame came back twisted.
                Array.Copy(ringPoints, 0, ringPoints, r * sides, sides);
                continue;
            }

            for (var s = 0; s < sides; s++)
            {
                var a = MathF.Tau * s / sides;
                var offset = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                // Only the part of the offset along the bend is stretched.
                var along = Vector3.Dot(offset, normal) * normal * (widen - 1f);
                ringPoints[r * sides + s] = path[i] + (offset + along) * radius;
            }
        }

        for (var r = 0; r < rings - 1; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var s1 = (s + 1) % sides;
                var a = ringPoints[r * sides + s];
                var b = ringPoints[(r + 1) * sides + s];
                var c = ringPoints[(r + 1) * sides + s1];
                var d = ringPoints[r * sides + s1];
                var mid = (ringCentres[r] + ringCentres[r + 1]) * 0.5f;
                var outward = (a + b + c + d) * 0.25f - mid;
                var u0 = (float)s / sides;
                var u1 = (float)(s + 1) / sides;
                var v0 = (float)r / (rings - 1);
                var v1 = (float)(r + 1) / (rings - 1);
                if (smooth)
                {
                    SmoothQuad(
                        a, b, c, d, a - ringCentres[r], b - ringCentres[r + 1], c - ringCentres[r + 1], d - ringCentres[r],
                        new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), outward);
                }
                else
                {
                    FlatQuad(a, b, c, d, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), outward);
                }
            }
        }

        if (closed || !caps)
        {
            return;
        }

        for (var end = 0; end < 2; end++)
        {
            var r = end == 0 ? 0 : rings - 1;
            var facing = end == 0 ? -tangents[0] : tangents[n - 1];
            for (var s = 0; s < sides; s++)
            {
                var s1 = (s + 1) % sides;
                var a0 = MathF.Tau * s / sides;
                var a1 = MathF.Tau * (s + 1) / sides;
                FlatTriangle(
                    ringCentres[r], ringPoints[r * sides + s], ringPoints[r * sides + s1], new Vector2(0.5f, 0.5f),
                    new Vector2(0.5f + MathF.Cos(a0) * 0.5f, 0.5f + MathF.Sin(a0) * 0.5f),
                    new Vector2(0.5f + MathF.Cos(a1) * 0.5f, 0.5f + MathF.Sin(a1) * 0.5f), facing);
            }
        }
    }

    /// <summary>
    /// Turns a profile about the y axis: each point is (radius, height), listed from bottom to top so that the
    /// outside faces outward. With <paramref name="caps"/>, an open bottom or top (radius above 0) is closed flat.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments = 12, bool caps = true, bool smooth = false)
    {
        if (profile.Length < 2)
        {
            return;
        }

        if (smallestPart > 0f)
        {
            var across = 0f;
            var low = float.MaxValue;
            var high = float.MinValue;
            foreach (var p in profile)
            {
                across = MathF.Max(across, MathF.Abs(p.X) * 2f);
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }

            if (TooSmall(MathF.Max(across, high - low)))
            {
                return;
            }
        }

        segments = Detailed(segments, 3, 6);
        var totalLength = 0f;
        for (var i = 1; i < profile.Length; i++)
        {
            totalLength += Vector2.Distance(profile[i - 1], profile[i]);
        }

        Span<Vector2> profileNormals = stackalloc Vector2[smooth ? profile.Length : 0];
        if (smooth)
        {
            for (var i = 0; i < profile.Length; i++)
            {
                var n = Vector2.Zero;
                if (i > 0)
                {
                    n += SegmentNormal(profile[i - 1], profile[i]);
                }

                if (i < profile.Length - 1)
                {
                    n += SegmentNormal(profile[i], profile[i + 1]);
                }

                profileNormals[i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
            }
        }

        var v0 = 0f;
        for (var i = 0; i < profile.Length - 1; i++)
        {
            var lower = profile[i];
            var upper = profile[i + 1];
            var segmentLength = Vector2.Distance(lower, upper);
            var v1 = totalLength > 0 ? v0 + segmentLength / totalLength : 1f;
            var sn = SegmentNormal(lower, upper);
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var r0 = Radial(a0);
                var r1 = Radial(a1);
                var rm = Radial((a0 + a1) * 0.5f);
                var p00 = r0 * lower.X + Vector3.UnitY * lower.Y;
                var p10 = r1 * lower.X + Vector3.UnitY * lower.Y;
                var p01 = r0 * upper.X + Vector3.UnitY * upper.Y;
                var p11 = r1 * upper.X + Vector3.UnitY * upper.Y;
                var outward = rm * sn.X + Vector3.UnitY * sn.Y;
                var u0 = (float)s / segments;
                var u1 = (float)(s + 1) / segments;
                if (smooth)
                {
                    var nl = profileNormals[i];
                    var nu = profileNormals[i + 1];
                    SmoothQuad(
                        p00, p01, p11, p10,
                        r0 * nl.X + Vector3.UnitY * nl.Y, r0 * nu.X + Vector3.UnitY * nu.Y,
                        r1 * nu.X + Vector3.UnitY * nu.Y, r1 * nl.X + Vector3.UnitY * nl.Y,
                        new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), outward);
                }
                else
                {
                    FlatQuad(p00, p01, p11, p10, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), outward);
                }
            }

            v0 = v1;
        }

        if (caps)
        {
            var bottom = profile[0];
            var top = profile[^1];
            if (bottom.X > 1e-6f)
            {
                AddDiscInternal(new Vector3(0, bottom.Y, 0), bottom.X, segments, -Vector3.UnitY);
            }

            if (top.X > 1e-6f)
            {
                AddDiscInternal(new Vector3(0, top.Y, 0), top.X, segments, Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// Extrudes a closed 2D outline (x right, y up; any winding, convex or not, no self-crossings) along z,
    /// centred on z = 0, with flat front and back caps.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float depth, bool caps = true)
    {
        var n = outline.Length;
        if (n < 3)
        {
            return;
        }

        var area = SignedArea(outline);
        var ccw = area > 0f;
        var min = outline[0];
        var max = outline[0];
        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            min = Vector2.Min(min, outline[i]);
            max = Vector2.Max(max, outline[i]);
            perimeter += Vector2.Distance(outline[i], outline[(i + 1) % n]);
        }

        var half = depth * 0.5f;
        var u = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var length = edge.Length();
            if (length < 1e-7f)
            {
                continue;
            }

            var outward2 = ccw ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            var u1 = perimeter > 0 ? u + length / perimeter : 1f;
            FlatQuad(
                new Vector3(a, -half), new Vector3(a, half), new Vector3(b, half), new Vector3(b, -half),
                new Vector2(u, 0), new Vector2(u, 1), new Vector2(u1, 1), new Vector2(u1, 0), new Vector3(outward2, 0f));
            u = u1;
        }

        if (!caps)
        {
            return;
        }

        var size = max - min;
        Span<int> triangles = n <= 128 ? stackalloc int[(n - 2) * 3] : new int[(n - 2) * 3];
        var count = Triangulate(outline, triangles);
        for (var side = -1; side <= 1; side += 2)
        {
            var z = half * side;
            for (var t = 0; t < count; t += 3)
            {
                var a = outline[triangles[t]];
                var b = outline[triangles[t + 1]];
                var c = outline[triangles[t + 2]];
                FlatTriangle(
                    new Vector3(a, z), new Vector3(b, z), new Vector3(c, z),
                    CapUv(a, min, size), CapUv(b, min, size), CapUv(c, min, size), Vector3.UnitZ * side);
            }
        }
    }

    /// <summary>A flat rectangle facing up, centred on <paramref name="center"/>, split into a grid; uv runs 0..1 across it.</summary>
    public void AddPlane(Vector3 center, Vector2 size, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var origin = center - new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        for (var i = 0; i < segmentsX; i++)
        {
            for (var j = 0; j < segmentsZ; j++)
            {
                float u0 = (float)i / segmentsX, u1 = (float)(i + 1) / segmentsX;
                float w0 = (float)j / segmentsZ, w1 = (float)(j + 1) / segmentsZ;
                var p00 = origin + new Vector3(u0 * size.X, 0, w0 * size.Y);
                var p01 = origin + new Vector3(u0 * size.X, 0, w1 * size.Y);
                var p11 = origin + new Vector3(u1 * size.X, 0, w1 * size.Y);
                var p10 = origin + new Vector3(u1 * size.X, 0, w0 * size.Y);
                FlatQuad(p00, p01, p11, p10, new Vector2(u0, w0), new Vector2(u0, w1), new Vector2(u1, w1), new Vector2(u1, w0), Vector3.UnitY);
            }
        }
    }

    /// <summary>A flat disc facing up (or along <paramref name="normal"/>).</summary>
    public void AddDisc(Vector3 center, float radius, int segments = 16, Vector3? normal = null)
    {
        var up = normal is { } n && n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        using (Transformed(Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, up)) * Matrix4x4.CreateTranslation(center)))
        {
            AddDiscInternal(Vector3.Zero, radius, Detailed(segments, 3, 6), Vector3.UnitY);
        }
    }

    // ---- combining ------------------------------------------------------------------------------------

    /// <summary>
    /// Copies a mesh in, placed by <paramref name="placement"/> within the current transform. Its sub-mesh i goes
    /// to sub-mesh <see cref="subMesh"/> + i; its vertex colours (or <see cref="color"/> when it has none) are kept.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4? placement = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using (Transformed(placement ?? Matrix4x4.Identity))
        {
            var vertices = mesh.VertexSpan;
            var meshNormals = mesh.NormalSpan;
            var meshUv = mesh.UvSpan;
            var meshColors = mesh.ColorSpan;
            var baseIndex = positions.Count;
            var keep = color;
            for (var i = 0; i < vertices.Length; i++)
            {
                color = mesh.hasColors ? meshColors[i] : keep;
                AddVertex(vertices[i], mesh.hasNormals ? meshNormals[i] : Vector3.UnitY, mesh.hasUv ? meshUv[i] : Vector2.Zero);
            }

            color = keep;
            var first = subMeshValue;
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                subMesh = first + s;
                var tris = mesh.GetTriangleSpan(s);
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
                }
            }

            subMesh = first;
        }
    }

    /// <summary>Copies what another builder holds, placed by <paramref name="placement"/>.</summary>
    public void Append(MeshBuilder other, Matrix4x4? placement = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        Append(other.ToMesh(), placement);
    }

    /// <summary>
    /// Turns everything added so far inside out: windings reversed and normals negated, so a sphere or cylinder
    /// is seen from within (sky domes, tunnels).
    /// </summary>
    public void InvertFaces()
    {
        foreach (var list in indices)
        {
            for (var t = 0; t + 2 < list.Count; t += 3)
            {
                (list[t + 1], list[t + 2]) = (list[t + 2], list[t + 1]);
            }
        }

        for (var i = 0; i < normals.Count; i++)
        {
            normals[i] = -normals[i];
        }
    }

    /// <summary>
    /// Moves every vertex from <paramref name="fromVertex"/> on by up to <paramref name="amount"/> in a random
    /// direction picked from its position, so faces that meet stay joined; then each vertex takes the average
    /// normal of its own triangles. A sphere or cone becomes a rock or a bush. Same seed, same shape.
    /// </summary>
    public void Roughen(float amount, int seed = 0, int fromVertex = 0)
    {
        for (var i = Math.Max(0, fromVertex); i < positions.Count; i++)
        {
            var p = positions[i];
            var qx = (int)MathF.Round(p.X * 1000f);
            var qy = (int)MathF.Round(p.Y * 1000f);
            var qz = (int)MathF.Round(p.Z * 1000f);
            var offset = new Vector3(Hash(qx, qy, qz, seed), Hash(qx, qy, qz, seed + 1), Hash(qx, qy, qz, seed + 2)) * 2f - Vector3.One;
            positions[i] = p + offset * amount;
        }

        var sums = new Vector3[positions.Count];
        foreach (var list in indices)
        {
            for (var t = 0; t + 2 < list.Count; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                if (a < fromVertex && b < fromVertex && c < fromVertex)
                {
                    continue;
                }

                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (var i = Math.Max(0, fromVertex); i < positions.Count; i++)
        {
            if (sums[i].LengthSquared() > 1e-20f)
            {
                normals[i] = Vector3.Normalize(sums[i]);
            }
        }
    }

    // ---- output ---------------------------------------------------------------------------------------

    /// <summary>A new mesh of everything added, with bounds computed.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        ApplyTo(mesh);
        return mesh;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with everything added.</summary>
    public void ApplyTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.subMeshCount = indices.Count;
        for (var i = 0; i < indices.Count; i++)
        {
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices[i]), i, calculateBounds: false);
        }

        mesh.RecalculateBounds();
    }

    /// <summary>Forgets everything added and resets the transform, colour and sub-mesh.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        indices.Add([]);
        stack.Clear();
        SetMatrix(Matrix4x4.Identity);
        subMeshValue = 0;
        color = Color.white;
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private void SetMatrix(Matrix4x4 m)
    {
        matrix = m;
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        normalMatrix = Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : linear;
        mirrored = linear.GetDeterminant() < 0f;
    }

    private void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
    {
        var local = Vector3.Cross(b - a, c - a);
        if (local.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(local, outward) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            local = -local;
        }

        var n = local;
        var i0 = AddVertex(a, n, ua);
        var i1 = AddVertex(b, n, ub);
        var i2 = AddVertex(c, n, uc);
        AddTriangle(i0, i1, i2);
    }

    private void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        var degenerate1 = n1.LengthSquared() < 1e-14f;
        var degenerate2 = n2.LengthSquared() < 1e-14f;
        if (degenerate1 || degenerate2)
        {
            // A quad with a collapsed edge (a cone's tip, a sphere's pole) is one triangle.
            if (!degenerate1)
            {
                FlatTriangle(a, b, c, ua, ub, uc, outward);
            }

            if (!degenerate2)
            {
                FlatTriangle(a, c, d, ua, uc, ud, outward);
            }

            return;
        }

        var n = n1 + n2;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            (ub, ud) = (ud, ub);
            n = -n;
        }

        var i0 = AddVertex(a, n, ua);
        var i1 = AddVertex(b, n, ub);
        var i2 = AddVertex(c, n, uc);
        var i3 = AddVertex(d, n, ud);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    private void FlatQuadAuto(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector3 center, Vector3 size) =>
        FlatQuad(a, b, c, d, PlanarUv(a, outward, center, size), PlanarUv(b, outward, center, size),
            PlanarUv(c, outward, center, size), PlanarUv(d, outward, center, size), outward);

    private void SmoothQuad(
        Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        var flip = Vector3.Dot(n1 + n2, outward) < 0f;
        var i0 = AddVertex(a, na, ua);
        var i1 = AddVertex(b, nb, ub);
        var i2 = AddVertex(c, nc, uc);
        var i3 = AddVertex(d, nd, ud);
        if (n1.LengthSquared() >= 1e-14f)
        {
            if (flip)
            {
                AddTriangle(i0, i2, i1);
            }
            else
            {
                AddTriangle(i0, i1, i2);
            }
        }

        if (n2.LengthSquared() >= 1e-14f)
        {
            if (flip)
            {
                AddTriangle(i0, i3, i2);
            }
            else
            {
                AddTriangle(i0, i2, i3);
            }
        }
    }

    private void AddDiscInternal(Vector3 center, float radius, int segments, Vector3 facing)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var p0 = center + Radial(a0) * radius;
            var p1 = center + Radial(a1) * radius;
            FlatTriangle(
                center, p0, p1, new Vector2(0.5f, 0.5f),
                new Vector2(0.5f + MathF.Cos(a0) * 0.5f, 0.5f + MathF.Sin(a0) * 0.5f),
                new Vector2(0.5f + MathF.Cos(a1) * 0.5f, 0.5f + MathF.Sin(a1) * 0.5f), facing);
        }
    }

    private static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;

    private static Vector3 Radial(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));

    /// <summary>Outward normal of a profile segment listed bottom to top: the tangent turned a quarter toward +radius.</summary>
    private static Vector2 SegmentNormal(Vector2 lower, Vector2 upper)
    {
        var t = upper - lower;
        var n = new Vector2(t.Y, -t.X);
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
    }

    private static Vector3 TorusPoint(float around, float tube, float major, float minor)
    {
        var ring = Radial(around);
        return ring * (major + MathF.Cos(tube) * minor) + Vector3.UnitY * (MathF.Sin(tube) * minor);
    }

    private static Matrix4x4 AlongSegment(Vector3 from, Vector3 to)
    {
        var dir = to - from;
        var rotation = dir.LengthSquared() > 1e-12f ? FromTo(Vector3.UnitY, Vector3.Normalize(dir)) : Quaternion.Identity;
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            var axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static float Component(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 Point(int axisA, float a, int axisB, float b, int axisC, float c)
    {
        var p = Vector3.Zero;
        p += Axis(axisA) * a;
        p += Axis(axisB) * b;
        p += Axis(axisC) * c;
        return p;
    }

    private static Vector2 PlanarUv(Vector3 p, Vector3 facing, Vector3 center, Vector3 size)
    {
        var f = Vector3.Abs(facing);
        var q = (p - center) / Vector3.Max(size, new Vector3(1e-6f)) + new Vector3(0.5f);
        if (f.X >= f.Y && f.X >= f.Z)
        {
            return new Vector2(q.Z, q.Y);
        }

        return f.Y >= f.Z ? new Vector2(q.X, q.Z) : new Vector2(q.X, q.Y);
    }

    private static Vector2 CapUv(Vector2 p, Vector2 min, Vector2 size) =>
        new(size.X > 0 ? (p.X - min.X) / size.X : 0f, size.Y > 0 ? (p.Y - min.Y) / size.Y : 0f);

    private static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; writes index triples and returns how many indices it wrote.</summary>
    private static int Triangulate(ReadOnlySpan<Vector2> polygon, Span<int> output)
    {
        var n = polygon.Length;
        Span<int> remaining = n <= 128 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            remaining[i] = i;
        }

        var ccw = SignedArea(polygon) > 0f;
        var count = n;
        var written = 0;
        var guard = 0;
        var at = 0;
        while (count > 3 && guard < n * n)
        {
            guard++;
            var ip = remaining[(at + count - 1) % count];
            var ic = remaining[at % count];
            var inx = remaining[(at + 1) % count];
            if (IsEar(polygon, remaining[..count], ip, ic, inx, ccw))
            {
                output[written++] = ip;
                output[written++] = ic;
                output[written++] = inx;
                for (var k = at % count; k < count - 1; k++)
                {
                    remaining[k] = remaining[k + 1];
                }

                count--;
                at = count > 0 ? at % count : 0;
                continue;
            }

            at = (at + 1) % count;
        }

        if (count == 3)
        {
            output[written++] = remaining[0];
            output[written++] = remaining[1];
            output[written++] = remaining[2];
        }

        return written;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<int> remaining, int ip, int ic, int inx, bool ccw)
    {
        var a = polygon[ip];
        var b = polygon[ic];
        var c = polygon[inx];
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (ccw ? cross <= 0f : cross >= 0f)
        {
            return false;
        }

        foreach (var k in remaining)
        {
            if (k == ip || k == ic || k == inx)
            {
                continue;
            }

            if (InTriangle(polygon[k], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>Closes a <see cref="Transformed(Matrix4x4)"/> scope.</summary>
    public readonly struct TransformScope : IDisposable
    {
        private readonly MeshBuilder builder;

        internal TransformScope(MeshBuilder builder)
        {
            this.builder = builder;
        }

        public void Dispose() => builder?.PopTransform();
    }
}
