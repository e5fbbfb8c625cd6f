namespace Thumbkart.Platform;

/// <summary>The clock of one engine: frame times, the fixed step, the time scale and the frame count.</summary>
/// <remarks>Owned and advanced by <see cref="Engine.Step"/>; game code only reads it (and sets
/// <see cref="timeScale"/>, <see cref="targetFrameRate"/>, <see cref="fixedDeltaTime"/>).</remarks>
public sealed class Time
{
    private float timeScaleValue = 1f;
    private float fixedDeltaTimeValue = 0.02f;
    private float frameDeltaTime;

    /// <summary>Scaled duration of the current frame; the fixed step while <c>FixedUpdate</c> runs.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTimeValue : frameDeltaTime;

    /// <summary>Duration of the current frame, unaffected by <see cref="timeScale"/>.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Duration of one physics step in game time (0.02 s by default).</summary>
    public float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive");
            fixedDeltaTimeValue = value;
        }
    }

    /// <summary>Multiplier from real time to game time; 0 pauses game time, routines and fixed steps.</summary>
    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time since the engine started, in seconds (scaled).</summary>
    public float time { get; private set; }

    /// <summary>Real time since the engine started, in seconds (unscaled).</summary>
    public float unscaledTime { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public float fixedTime { get; private set; }

    /// <summary>Number of frames begun so far (the first frame is 1 while it runs).</summary>
    public int frameCount { get; private set; }

    /// <summary>Frames per second the host should aim for; -1 means as fast as the display allows.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Longest frame the engine accepts; longer frames are shortened so a hitch does not explode the simulation.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the remainder is dropped when the cap is reached.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while the fixed-step phase runs.</summary>
    public bool inFixedTimeStep { get; private set; }

    internal void BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        if (rawDelta > maximumDeltaTime) rawDelta = maximumDeltaTime;
        unscaledDeltaTime = rawDelta;
        frameDeltaTime = rawDelta * timeScaleValue;
        unscaledTime += rawDelta;
        time += frameDeltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        inFixedTimeStep = true;
    }

    internal void EndFixedStep()
    {
        inFixedTimeStep = false;
        fixedTime += fixedDeltaTimeValue;
    }
}
