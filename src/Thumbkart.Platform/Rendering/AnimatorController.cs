namespace Thumbkart.Platform.Rendering;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: states with clips or blend trees, parameters with their
/// defaults, and transitions (per state, or from any state). The first state added is the default one.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyState = [];
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = [];

    public AnimatorController(string name = "AnimatorController")
    {
        this.name = name;
    }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters => parameters;

    /// <summary>The state entered on start and by <see cref="Animator.Rebind"/>; the first added unless set.</summary>
    public string? defaultState { get; set; }

    /// <summary>Bumped on every structural change, and when a state's clip gains a track, so animators re-bind.</summary>
    internal int version { get; private set; }

    internal void NoteClipEdited() => version++;

    public AnimatorState AddState(string stateName, AnimationClip? clip = null) => Add(new AnimatorState(stateName, clip, null));

    public AnimatorState AddBlendTreeState(string stateName, BlendTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        return Add(new AnimatorState(stateName, null, tree));
    }

    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Name == parameterName)
            {
                throw new ArgumentException($"Animator controller '{name}' already has a parameter '{parameterName}'.", nameof(parameterName));
            }
        }

        parameters.Add((parameterName, type, defaultValue));
        version++;
        return this;
    }

    /// <summary>Adds a transition that may leave whichever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        version++;
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }

        return null;
    }

    private AnimatorState Add(AnimatorState state)
    {
        if (FindState(state.name) != null)
        {
            throw new ArgumentException($"Animator controller '{name}' already has a state '{state.name}'.");
        }

        states.Add(state);
        state.clip?.AddUser(this);
        defaultState ??= state.name;
        version++;
        return state;
    }
}
