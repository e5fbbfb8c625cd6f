namespace Thumbkart.Platform.Paths;

/// <summary>What a query does with a fraction outside 0..1 (or a distance outside 0..length).</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wraps around: 1.25 reads the same as 0.25 and -0.25 the same as 0.75.</summary>
    Loop,

    /// <summary>Goes back and forth: 1.25 reads the same as 0.75.</summary>
    Reverse,

    /// <summary>Clamps to the ends.</summary>
    Stop,
}
