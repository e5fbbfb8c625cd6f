namespace Thumbkart.Platform.Rendering;

/// <summary>The test a transition condition makes of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger or bool is set.</summary>
    If,

    /// <summary>A bool is not set.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}
