using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Camera-facing quads and ribbons (particles, trails, blob shadows) gathered into one growing vertex array
/// and drawn with as few calls as the texture and blend changes allow. Nothing here allocates per frame
/// once the arrays have grown to the scene's size.
/// </summary>
internal sealed class QuadBatch
{
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    private short[] indices = [];
    private int quadCount;
    private int stripStart = -1;
    private int[] stripVertices = new int[64];

    /// <summary>Strips (trails) use their own triangle list so their vertices stay shared.</summary>
    private int[] stripIndices = new int[4096];
    private int stripIndexCount;
    private int vertexCount;

    public int VertexCount => vertexCount;
    public bool IsEmpty => vertexCount == 0;

    public void Clear()
    {
        quadCount = 0;
        vertexCount = 0;
        stripIndexCount = 0;
    }

    /// <summary>A square of side <paramref name="size"/> facing the camera, turned by <paramref name="rotation"/> radians.</summary>
    public void AddBillboard(Vector3 center, Vector3 cameraRight, Vector3 cameraUp, float size, float rotation, Color color)
    {
        var (sin, cos) = MathF.SinCos(rotation);
        var h = size * 0.5f;
        var right = (cameraRight * cos + cameraUp * sin) * h;
        var up = (cameraUp * cos - cameraRight * sin) * h;
        AddQuad(center - right + up, center + right + up, center + right - up, center - right - up, color);
    }

    /// <summary>A flat quad on a plane through <paramref name="center"/> spanned by the two half-axes.</summary>
    public void AddFlat(Vector3 center, Vector3 halfAxisA, Vector3 halfAxisB, Color color) =>
        AddQuad(center - halfAxisA + halfAxisB, center + halfAxisA + halfAxisB, center + halfAxisA - halfAxisB, center - halfAxisA - halfAxisB, color);

    /// <summary>Corners in order top-left, top-right, bottom-right, bottom-left of the texture.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Quads are kept contiguous from the start so one shared index pattern draws them all.
        if (stripIndexCount > 0)
            throw new InvalidOperationException("add quads before strips in one batch");
        EnsureVertices(4);
        var i = vertexCount;
        vertices[i] = new VertexPositionColorTexture(a, color, new Vector2(0, 0));
        vertices[i + 1] = new VertexPositionColorTexture(b, color, new Vector2(1, 0));
        vertices[i + 2] = new VertexPositionColorTexture(c, color, new Vector2(1, 1));
        vertices[i + 3] = new VertexPositionColorTexture(d, color, new Vector2(0, 1));
        vertexCount += 4;
        quadCount++;
    }

    public void BeginStrip() => stripStart = vertexCount;

    /// <summary>One cross-section of a ribbon: two vertices at <paramref name="center"/> ± <paramref name="halfWidth"/>; v runs along it.</summary>
    public void AddStripPoint(Vector3 center, Vector3 halfWidth, float v, Color color)
    {
        EnsureVertices(2);
        var i = vertexCount;
        vertices[i] = new VertexPositionColorTexture(center - halfWidth, color, new Vector2(0, v));
        vertices[i + 1] = new VertexPositionColorTexture(center + halfWidth, color, new Vector2(1, v));
        vertexCount += 2;
        if (i - stripStart >= 2)
        {
            EnsureStripIndices(6);
            var p = i - 2;
            stripIndices[stripIndexCount++] = p;
            stripIndices[stripIndexCount++] = p + 1;
            stripIndices[stripIndexCount++] = i;
            stripIndices[stripIndexCount++] = p + 1;
            stripIndices[stripIndexCount++] = i + 1;
            stripIndices[stripIndexCount++] = i;
        }
    }

    /// <summary>Draws everything gathered with the effect's current settings, then clears. Returns the draw calls made.</summary>
    public int Flush(GraphicsDevice device, Effect effect)
    {
        var calls = 0;
        if (quadCount > 0)
        {
            EnsureQuadIndices(quadCount);
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                // 16-bit indices: draw in chunks of at most 16384 quads.
                for (var first = 0; first < quadCount; first += 16384)
                {
                    var count = Math.Min(16384, quadCount - first);
                    device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, first * 4, count * 4, indices, 0, count * 2);
                    calls++;
                }
            }
        }

        if (stripIndexCount > 0)
        {
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, stripIndices, 0, stripIndexCount / 3);
                calls++;
            }
        }

        Clear();
        return calls;
    }

    private void EnsureVertices(int more)
    {
        if (vertexCount + more > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + more));
    }

    private void EnsureStripIndices(int more)
    {
        if (stripIndexCount + more > stripIndices.Length)
            Array.Resize(ref stripIndices, stripIndices.Length * 2);
    }

    private void EnsureQuadIndices(int quads)
    {
        quads = Math.Min(quads, 16384);
        if (indices.Length >= quads * 6)
            return;
        var capacity = Math.Min(16384, Math.Max(quads, indices.Length / 3));
        indices = new short[capacity * 6];
        for (var q = 0; q < capacity; q++)
        {
            var v = (short)(q * 4);
            var at = q * 6;
            indices[at] = v;
            indices[at + 1] = (short)(v + 1);
            indices[at + 2] = (short)(v + 2);
            indices[at + 3] = v;
            indices[at + 4] = (short)(v + 2);
            indices[at + 5] = (short)(v + 3);
        }
    }
}
