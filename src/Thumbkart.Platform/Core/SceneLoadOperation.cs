namespace Thumbkart.Platform;

/// <summary>A scene load in progress; a routine can yield it to wait for the new scene.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => this.buildIndex = buildIndex;

    public int buildIndex { get; }

    public bool isDone { get; internal set; }

    public float progress => isDone ? 1f : 0f;
}
