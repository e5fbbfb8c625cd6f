using Thumbkart.Platform;

namespace Thumbkart.Content.Karts;

/// <summary>Destroys its object a set time after it starts (one-shot effects).</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 1f;

    protected override void Start() => Destroy(gameObject, seconds);
}
