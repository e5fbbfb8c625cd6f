namespace Thumbkart.Platform.Rendering;

/// <summary>A named state of an animator controller: it plays one clip or one blend tree and lists its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];

    internal AnimatorState(string name, AnimationClip? clip, BlendTree? blendTree)
    {
        this.name = name;
        this.clip = clip;
        this.blendTree = blendTree;
    }

    public string name { get; }

    public AnimationClip? clip { get; }

    public BlendTree? blendTree { get; }

    /// <summary>Playback speed of this state, times the animator's speed.</summary>
    public float speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Whether the state's motion loops (a blend tree loops when its first clip does).</summary>
    public bool loops => clip?.loop ?? (blendTree is { childCount: > 0 } tree && tree[0].Clip.loop);
}
