namespace Thumbkart.Platform.Rendering;

/// <summary>What a graphics backend supplies to <see cref="RenderWorld.RenderCameras"/>: culling and drawing of one camera.</summary>
public interface ICameraDrawer
{
    /// <summary>Picks what the camera sees; its matrices are final by now.</summary>
    void Cull(Camera camera);

    /// <summary>Draws what <see cref="Cull"/> picked; <see cref="RenderWorld.invertCulling"/> is as the camera's hooks set it.</summary>
    void Draw(Camera camera);
}
