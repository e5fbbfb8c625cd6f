using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;

namespace Thumbkart.Race;

/// <summary>
/// Watches the karts of a released race each physics step: when each first reaches the end of the track
/// (progression 1), and the longest time each spent stalled (moving at under a third of the speed it asks for,
/// as when it is pressed against a border or another kart).
/// </summary>
public sealed class RaceRecorder : Behaviour
{
    /// <summary>A kart moving slower than this share of its commanded speed counts as stalled.</summary>
    public const float StallShare = 0.33f;

    private KartController[] karts = [];
    private Vector3[] lastPositions = [];
    private float[] stalled = [];

    /// <summary>The karts watched: the computer karts in grid order, then the player's kart.</summary>
    public IReadOnlyList<KartController> Karts => karts;

    /// <summary>Seconds from the release to progression 1, or NaN while not there.</summary>
    public float[] FinishTimes { get; private set; } = [];

    /// <summary>Longest unbroken stall of each kart, in seconds.</summary>
    public float[] LongestStalls { get; private set; } = [];

    /// <summary>Seconds since the release.</summary>
    public float RaceTime { get; private set; }

    public bool Released { get; private set; }

    public bool AllFinished
    {
        get
        {
            for (int i = 0; i < FinishTimes.Length; i++)
            {
                if (float.IsNaN(FinishTimes[i]))
                {
                    return false;
                }
            }

            return Released;
        }
    }

    public void Watch(IReadOnlyList<KartController> watched)
    {
        karts = watched.ToArray();
        lastPositions = new Vector3[karts.Length];
        stalled = new float[karts.Length];
        FinishTimes = new float[karts.Length];
        LongestStalls = new float[karts.Length];
        Array.Fill(FinishTimes, float.NaN);
        for (int i = 0; i < karts.Length; i++)
        {
            lastPositions[i] = karts[i].transform.position;
        }

        RaceTime = 0f;
        Released = true;
    }

    protected override void FixedUpdate()
    {
        if (!Released)
        {
            return;
        }

        float dt = Time.fixedDeltaTime;
        RaceTime += dt;
        for (int i = 0; i < karts.Length; i++)
        {
            var kart = karts[i];
            var p = kart.transform.position;
            float moved = Vector3.Distance(p, lastPositions[i]) / dt;
            lastPositions[i] = p;
            if (float.IsNaN(FinishTimes[i]) && kart.trackProgression >= 1f - 1e-4f)
            {
                FinishTimes[i] = RaceTime;
            }

            float asked = kart.transformSpeed * kart.cheatModifier * kart.SpeedModifier * kart.SpeedModifierCoin;
            if (kart.canMove && RaceTime > 0.5f && moved < StallShare * asked)
            {
                stalled[i] += dt;
                LongestStalls[i] = MathF.Max(LongestStalls[i], stalled[i]);
            }
            else
            {
                stalled[i] = 0f;
            }
        }
    }
}
