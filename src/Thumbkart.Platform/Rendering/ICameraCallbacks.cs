namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Implemented by a behaviour on a camera's object to hear about that camera's rendering, in this order each
/// frame: <see cref="OnPreCull"/> (matrices may still change), <see cref="OnPreRender"/> (just before drawing),
/// <see cref="OnPostRender"/> (just after). Only enabled behaviours on active objects are called.
/// </summary>
public interface ICameraCallbacks
{
    void OnPreCull()
    {
    }

    void OnPreRender()
    {
    }

    void OnPostRender()
    {
    }
}
