namespace Thumbkart.Platform;

/// <summary>Draws the engine's cameras; the desktop host sets one, headless runs leave it null.</summary>
public interface IFrameRenderer
{
    /// <summary>Called once per frame after <c>LateUpdate</c>, before end-of-frame routines.</summary>
    void Render(Engine engine);
}
