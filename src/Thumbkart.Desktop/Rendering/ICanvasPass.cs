using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Rendering;

/// <summary>The 2D pass after the cameras: the engine's canvases and the statistics overlay.</summary>
internal interface ICanvasPass
{
    void Draw(Engine engine, GraphicsDevice device);

    void DrawStatistics(Engine engine, GraphicsDevice device, FrameStatistics statistics);
}
