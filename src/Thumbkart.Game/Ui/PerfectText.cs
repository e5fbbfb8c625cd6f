using Thumbkart.Platform;

namespace Thumbkart.Ui;

/// <summary>A label that removes itself once <see cref="time"/> seconds have passed; one starting at 0 or below stays.</summary>
public sealed class PerfectText : Behaviour
{
    public float time;

    protected override void Update()
    {
        if (time > 0f)
        {
            time -= Time.deltaTime;
            if (time <= 0f)
            {
                Destroy(gameObject);
            }
        }
    }
}
