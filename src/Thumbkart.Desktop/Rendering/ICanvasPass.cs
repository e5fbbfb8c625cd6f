using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Rendering;

/// <summary>The 2D pass after the cameras: the engine's canvases and the statistics overlay.</summary>
internal interface ICanvasPass
{
    /// <summary>Before the cameras draw: what the pass would otherwise make mid-frame and wait for (text, outlines).</summary>
    void Prepare(Engine engine, GraphicsDevice device)
    {
    }

    void Draw(Engine engine, GraphicsDevice device);

    void DrawStatistics(Engine engine, GraphicsDevice device, FrameStatistics statistics);
}
