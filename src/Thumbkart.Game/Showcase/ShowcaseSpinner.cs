using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Showcase;

/// <summary>Turns many objects about their own up axis, each at its own speed: one behaviour for the whole grid.</summary>
internal sealed class ShowcaseSpinner : Behaviour
{
    private readonly List<(Transform Target, float DegreesPerSecond, float Bob)> targets = [];

    public void Add(Transform target, float degreesPerSecond, float bob) => targets.Add((target, degreesPerSecond, bob));

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var t = Time.time;
        foreach (var (target, speed, bob) in targets)
        {
            target.Rotate(new Vector3(0f, speed * dt, 0f));
            if (bob != 0f)
            {
                var p = target.localPosition;
                target.localPosition = new Vector3(p.X, 0.75f + MathF.Sin(t * 2f + bob) * 0.25f, p.Z);
            }
        }
    }
}
