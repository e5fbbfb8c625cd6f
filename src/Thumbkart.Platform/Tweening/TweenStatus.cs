namespace Thumbkart.Platform.Tweening;

internal enum TweenStatus : byte
{
    /// <summary>In the pool, free for reuse.</summary>
    Pooled,
    /// <summary>Created, counting down its delay; the start value is not read yet.</summary>
    Waiting,
    /// <summary>Start value read, advancing every frame.</summary>
    Playing,
    /// <summary>Killed or completed; leaves the list at the end of the next update.</summary>
    Finished,
}
