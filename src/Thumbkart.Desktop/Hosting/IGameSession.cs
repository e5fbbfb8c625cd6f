using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// What the window runs each frame: feed the devices, step the game (which renders through the desktop
/// renderer), and report what the frame cost. The window knows nothing of the game beyond this.
/// </summary>
internal interface IGameSession : IDisposable
{
    /// <summary>Frames per second the game asks for; zero or less runs as fast as the display allows.</summary>
    int TargetFrameRate { get; }

    /// <summary>Largest frame time handed to the game, so a stall does not become one huge step.</summary>
    float MaximumDeltaTime { get; }

    /// <summary>Draw the frame statistics overlay (F3).</summary>
    bool ShowStatistics { get; set; }

    /// <summary>Called once the graphics device exists, before the first frame (the window's key events feed the
    /// devices); false when the game cannot start (the reasons are written), and the window closes with exit code 1.</summary>
    bool Start(GraphicsDevice device, GameWindow window, FrameStatistics statistics);

    /// <summary>One whole frame into the back buffer.</summary>
    void Frame(float deltaTime);

    /// <summary>True when the frame about to run draws nothing: the window then presents nothing either and keeps
    /// showing the last picture (asked before each <see cref="Frame"/>).</summary>
    bool HoldsPicture => false;

    /// <summary>Milliseconds of the last frame spent drawing (the rest of the step is update).</summary>
    double LastRenderMs { get; }

    int LastDrawCalls { get; }

    /// <summary>Primitives (triangles, and the UI's quads as two each) submitted in the last frame.</summary>
    int LastTriangles => 0;

    /// <summary>Told every frame whether the window has the focus (a race pauses when it loses it).</summary>
    bool HasFocus { set; }

    /// <summary>True once the game's own scene is open (for the launch-time figure).</summary>
    bool GameSceneOpen { get; }

    /// <summary>True while the game shows a main menu that would take Play (for the launch-time figure).</summary>
    bool MainMenuAcceptsPlay { get; }

    /// <summary>True once the game asked to close (the player confirmed quitting).</summary>
    bool QuitRequested { get; }

    /// <summary>Levels the game has loaded so far, the first included (for the level-change figures).</summary>
    int LevelsLoaded => 0;

    /// <summary>True while a race runs, from the countdown to the finish.</summary>
    bool Racing => false;

    /// <summary>GPU copies of meshes and textures held now and their bytes, and the bytes of merged batches.</summary>
    (int Copies, long CopyBytes, long BatchBytes) GpuMemory => default;
}
