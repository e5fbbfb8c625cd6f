/*
 * Builds each visible trail as one camera-facing strip in the shared trails batch, oldest index
 * first through the recorded points, then the transform's live position while emitting. CullTrail
 * relies on cameraRight and cameraUp already holding the current camera's axes, and PointAt gives
 * neighbour lookups the same numbering as its loop.
 */
using Microsoft.Xna.Framework;
using Thumbkart.Platform.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

internal sealed partial class DesktopRenderer
{
    private void CullTrail(TrailRenderer trail, Frustum frustum)
    {
        if (trail.positionCount == 0 || !frustum.Intersects(trail.bounds))
            return;

        var tint = trail.sharedMaterial?.color ?? Thumbkart.Platform.Color.white;
        var toCamera = Vector3.Cross(cameraRight, cameraUp);
        var count = trail.positionCount;
        // With 5 recorded points an emitting trail has 6, index 5 being the transform itself at
        // age 0.
        var head = trail.emitting ? 1 : 0;
        var total = count + head;
        if (total < 2)
            return;

        trails.BeginStrip();
        for (var i = 0; i < total; i++)
        {
            System.Numerics.Vector3 p;
            float age;
            if (i < count)
            {
                var point = trail.GetPoint(i);
                p = point.position;
                age = trail.NormalizedAge(point);
            }
            else
            {
                p = trail.transform.position;
                age = 0f;
            }

            // The ribbon turns about its own line to face the camera.
            var next = i + 1 < total ? PointAt(trail, i + 1, count) : p;
            // An end point stands in for its missing neighbour, so the direction there spans one
            // segment instead of two.
            var previous = i > 0 ? PointAt(trail, i - 1, count) : p;
            var along = new Vector3(next.X - previous.X, next.Y - previous.Y, next.Z - previous.Z);
            var side = Vector3.Cross(along, toCamera);
            // Coinciding neighbours, or a ribbon running along the view axis, give a near-zero
            // cross product that Normalize would turn into NaN.
            side = side.LengthSquared() < 1e-10f ? cameraRight : Vector3.Normalize(side);
            var width = trail.EvaluateWidth(age);
            var c = trail.EvaluateColor(age);
            var color = new XColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, Math.Clamp(c.a * tint.a, 0f, 1f));
            trails.AddStripPoint(new Vector3(p.X, p.Y, p.Z), side * (width * 0.5f), age, color);
        }
    }

    private static System.Numerics.Vector3 PointAt(TrailRenderer trail, int index, int recorded) =>
        index < recorded ? trail.GetPoint(index).position : trail.transform.position;
}
