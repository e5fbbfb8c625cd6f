using System.Diagnostics.CodeAnalysis;

namespace Thumbkart.Platform;

/// <summary>The one liveness test: a reference that may have gone stale is checked with <c>x.IsAlive()</c>.</summary>
public static class Liveness
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
