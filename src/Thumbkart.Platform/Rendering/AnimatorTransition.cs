namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A way from one state (or from any state) to <see cref="destination"/>: taken when every condition holds
/// and, with <see cref="hasExitTime"/>, once the source state reaches <see cref="exitTime"/>; it cross-fades over
/// <see cref="duration"/> seconds. Triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];

    // Each condition's parameter as an index into the controller's parameters (-1 when it has none), worked out
    // once rather than looked up by name every frame; again when the controller changes or a condition is added.
    private AnimatorController? slotsFor;
    private int slotsVersion;
    private int[] slots = [];

    public AnimatorTransition(string destination)
    {
        this.destination = destination;
    }

    public string destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Whether the source must reach <see cref="exitTime"/> first. A transition with neither exit time nor conditions never fires.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one play-through) at which an exit-time transition may go.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; set; } = 0.15f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    /// <summary>Each condition's parameter index in <paramref name="controller"/>'s parameters, -1 for a parameter it lacks.</summary>
    internal int[] ParameterSlots(AnimatorController controller, Dictionary<string, int> parameterIndex)
    {
        if (slotsFor != controller || slotsVersion != controller.version || slots.Length != conditions.Count)
        {
            var resolved = slots.Length == conditions.Count ? slots : new int[conditions.Count];
            for (var i = 0; i < conditions.Count; i++)
            {
                resolved[i] = parameterIndex.TryGetValue(conditions[i].parameter, out var p) ? p : -1;
            }

            slots = resolved;
            slotsFor = controller;
            slotsVersion = controller.version;
        }

        return slots;
    }

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Taken when the trigger (or bool) <paramref name="parameter"/> is set.</summary>
    public AnimatorTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    /// <summary>Makes it an exit-time transition at <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
