using Thumbkart.Platform;

namespace Thumbkart.Content;

/// <summary>The game's own object layers. Reading any of them names the layers in the platform's table
/// (once per process; naming them again is harmless).</summary>
public static class GameLayers
{
    /// <summary>Border pieces and back walls: what the computer karts' probes see.</summary>
    public static readonly int Barrier = Define(8, "Barrier");

    /// <summary>Kart bodies.</summary>
    public static readonly int Kart = Define(9, "Kart");

    /// <summary>The road surface and the ground.</summary>
    public static readonly int Road = Define(10, "Road");

    /// <summary>Scenery around the track.</summary>
    public static readonly int Decoration = Define(11, "Decoration");

    /// <summary>Coins, pads and other trigger volumes the karts drive through.</summary>
    public static readonly int Pickup = Define(12, "Pickup");

    /// <summary>Mask of <see cref="Barrier"/>, the default for probes.</summary>
    public static int BarrierMask => 1 << Barrier;

    private static int Define(int index, string name)
    {
        Layers.Define(index, name);
        return index;
    }
}
