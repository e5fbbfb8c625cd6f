using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>One camera's view of the frame, in MonoGame terms.</summary>
internal struct CameraPass
{
    public Matrix View;
    public Matrix Projection;
    public Viewport Viewport;
    public bool ClearColor;
    public bool ClearDepth;
    public Color Background;

    /// <summary>Cull front faces instead of back faces: the picture is mirrored.</summary>
    public bool InvertCulling;

    public Vector3 Position;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;
}
