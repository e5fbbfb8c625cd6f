using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>The renderer's own small textures: white, a soft disc for particles, a softer one for blob shadows.</summary>
internal sealed class XTextureSet : IDisposable
{
    public XTextureSet(GraphicsDevice device)
    {
        White = TextureUpload.White(device);
        SoftDisc = TextureUpload.SoftDisc(device, 64, 0.2f);
        // A dark core with a long soft rim: reads as contact under a kart, not as a hole.
        ShadowDisc = TextureUpload.SoftDisc(device, 64, 0.55f);
    }

    public Texture2D White { get; }
    public Texture2D SoftDisc { get; }
    public Texture2D ShadowDisc { get; }

    public void Dispose()
    {
        White.Dispose();
        SoftDisc.Dispose();
        ShadowDisc.Dispose();
    }
}
