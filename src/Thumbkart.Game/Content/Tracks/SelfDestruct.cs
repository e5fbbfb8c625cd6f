using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>Removes a one-shot effect once it has played.</summary>
public sealed class SelfDestruct : Behaviour
{
    public float lifetime = 1.5f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
