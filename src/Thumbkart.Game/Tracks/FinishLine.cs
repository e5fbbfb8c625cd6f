using Thumbkart.Platform;

namespace Thumbkart.Tracks;

/// <summary>The finish effect of a level object. The finish line's own trigger is tagged "FinishLine" in its template.</summary>
public sealed class FinishLine : Behaviour
{
    /// <summary>The finish effect, shown when a race ends and hidden at a replay.</summary>
    public GameObject finishFx = null!;

    public void ActivateFinishFx() => finishFx.SetActive(true);

    public void ResetFinishFx() => finishFx.SetActive(false);
}
