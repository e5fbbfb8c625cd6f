namespace Thumbkart.Game.Tests.Acceptance;

/// <summary>The long variants of the reliability runs are opt-in: THUMBKART_LONG=1.</summary>
internal static class Long
{
    public static bool Enabled => Environment.GetEnvironmentVariable("THUMBKART_LONG") == "1";

    /// <summary>The short count in ordinary runs, the long one when opted in.</summary>
    public static int Pick(int shortCount, int longCount) => Enabled ? longCount : shortCount;
}
