using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering.Present;

/// <summary>
/// The frame drawn on the game's thread into a target with a depth buffer, then copied to the window before
/// MonoGame's present: for a window made without depth (the pipelined present gives its frames their own) whose
/// presenter could not start or stopped.
/// </summary>
internal sealed class OffscreenFrame(GraphicsDevice device, DepthFormat depthFormat) : IDisposable
{
    private readonly SpriteBatch copy = new(device);
    private RenderTarget2D? target;

    /// <summary>The target the frame is being drawn into, between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public RenderTarget2D? Frame { get; private set; }

    /// <summary>Binds the frame's target, made again when the window's size changed.</summary>
    public void Begin()
    {
        var pp = device.PresentationParameters;
        var width = Math.Max(1, pp.BackBufferWidth);
        var height = Math.Max(1, pp.BackBufferHeight);
        if (target is null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            // Contents preserved: the canvases switch to their outline atlas mid-frame and come back to it.
            target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, depthFormat, 0, RenderTargetUsage.PreserveContents);
        }

        Frame = target;
        device.SetRenderTarget(target);
    }

    /// <summary>Copies the frame to the window's back buffer, pixel for pixel.</summary>
    public void End()
    {
        if (Frame is not { } frame)
            return;
        Frame = null;
        device.SetRenderTarget(null);
        copy.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        copy.Draw(frame, Vector2.Zero, Color.White);
        copy.End();
    }

    public void Dispose()
    {
        target?.Dispose();
        target = null;
        copy.Dispose();
    }
}
