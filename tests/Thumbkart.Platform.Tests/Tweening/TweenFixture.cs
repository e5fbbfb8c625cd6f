using Thumbkart.Platform.Tweening;

namespace Thumbkart.Platform.Tests.Tweening;

internal static class TweenFixture
{
    /// <summary>A manager stepped by hand, for tests of the state machine alone.</summary>
    public static TweenManager NewManager() => new();
}
