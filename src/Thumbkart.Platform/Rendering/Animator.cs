/*
 * Plays a state machine of clips and blend trees on a transform hierarchy. Evaluate moves the
 * clocks on, tests transitions when no cross-fade runs, and then lets ApplyPose sum weighted
 * samples into one slot per transform and channel before each slot is written once. The public
 * calls that need parameters or states go through EnsureBound first, which rebuilds the parameter
 * and clip tables when the controller's version has changed. Slots in the bindings list are shared
 * by the clips and outlive a re-bind, so the rest pose is captured only once for each. A non-null
 * previous state is what marks a cross-fade.
 */
using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the transforms below its object: each Update it advances the
/// current state (and a cross-fade in progress), takes the first transition whose conditions hold, and writes
/// the blended local positions, rotations and scales.
/// </summary>
/// <remarks>
/// Values no playing clip animates return to the pose they had when the animator first bound its transforms
/// (the rest pose), so a state only needs tracks for what it moves. Transitions from any state are tested before
/// those of the current state; none are tested during a cross-fade. A trigger stays set until a transition takes
/// it or <see cref="ResetTrigger"/> clears it. Names that are unknown are reported once each as a warning.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Only ever grows: the indexes held in bindingIndex and clipBindings point into it, and each
    /// entry keeps the rest value taken when it was added.
    /// </summary>
    private readonly List<Binding> bindings = [];
    /// <summary>
    /// One slot per transform and channel, so tracks of different clips that move the same value
    /// add up in the same place.
    /// </summary>
    private readonly Dictionary<(Transform, TransformChannel), int> bindingIndex = [];
    /// <summary>
    /// For each clip, the binding index of its track at the same position, or -1 when the track's
    /// path led to no transform.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> clipBindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedStates = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedParameters = new(StringComparer.Ordinal);
    private AnimatorParameterType[] parameterTypes = [];
    /// <summary>
    /// All parameter types are held as floats, with 1 and 0 for bools and triggers. Indexes match
    /// parameterTypes and the controller's parameter list.
    /// </summary>
    private float[] parameterValues = [];
    /// <summary>
    /// Weighted sums for the pose being built, parallel to weights. Both may be longer than
    /// bindings, so loop to bindings.Count.
    /// </summary>
    private Vector4[] accumulated = [];
    private float[] weights = [];
    private AnimatorController? controllerValue;
    /// <summary>
    /// The controller version the tables were built from; -1 marks them as out of date.
    /// </summary>
    private int boundVersion = -1;
    private AnimatorState? current;
    /// <summary>
    /// Seconds into the state, not wrapped at the end of a loop: the exit-time test needs the loop
    /// count that this carries.
    /// </summary>
    private float currentTime;
    private AnimatorState? previous;
    private float previousTime;
    private float fadeElapsed;
    private float fadeDuration;
    /// <summary>
    /// Keeps the first enable from resetting parameters that were set before it.
    /// </summary>
    private bool everEnabled;
    private RenderWorld? world;

    /// <summary>
    /// The state machine run. Assigning binds it to the transforms below (rest poses already taken are kept) once
    /// the animator is awake, so a template's factory may assign it before it adds the parts it animates.
    /// </summary>
    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            boundVersion = -1;
            // Dropping the state lets EnsureBound start the new controller's default state. With a
            // null controller nothing is written, so the transforms stay in their last pose.
            current = null;
            previous = null;
            if (value != null && awoken)
            {
                Rebind();
            }
        }
    }

    /// <summary>Playback speed of every state.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), disabling resets the animator: re-enabled, it starts over from the default state.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>Name of the state playing (the destination during a cross-fade), or null without a controller.</summary>
    public string? currentStateName => current?.name;

    public bool IsInTransition() => previous != null;

    public bool HasState(string stateName) => controllerValue?.FindState(stateName) != null;

    public bool HasParameter(string parameterName)
    {
        EnsureBound();
        return parameterIndex.ContainsKey(parameterName);
    }

    /// <summary>The state playing; the layer argument is accepted for familiarity (there is one layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => GetCurrentAnimatorStateInfo();

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        EnsureBound();
        if (current == null)
        {
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false);
        }

        var length = StateLength(current);
        // The normalised time counts loops: 2.5 seconds into a one-second looping clip gives 2.5,
        // not 0.5.
        return new AnimatorStateInfo(current.name, currentTime / length, length, current.loops);
    }

    public void SetFloat(string parameterName, float value) => SetValue(parameterName, value, AnimatorParameterType.Float);

    public float GetFloat(string parameterName) => GetValue(parameterName);

    public void SetInteger(string parameterName, int value) => SetValue(parameterName, value, AnimatorParameterType.Int);

    /// <summary>
    /// The cast cuts off the fraction, so a Float parameter of 2.7 reads as 2, while SetFloat on an
    /// Int parameter rounds.
    /// </summary>
    public int GetInteger(string parameterName) => (int)GetValue(parameterName);

    public void SetBool(string parameterName, bool value) => SetValue(parameterName, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string parameterName) => GetValue(parameterName) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition takes it.</summary>
    public void SetTrigger(string parameterName) => SetValue(parameterName, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string parameterName) => SetValue(parameterName, 0f, AnimatorParameterType.Trigger);

    /// <summary>Whether a trigger is set and waiting.</summary>
    public bool IsTriggerSet(string parameterName) => GetValue(parameterName) != 0f;

    /// <summary>
    /// Jumps to <paramref name="stateName"/> at once, without a cross-fade, at <paramref name="normalizedTime"/>
    /// (from the start when omitted). The layer argument is accepted for familiarity; there is one layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        EnsureBound();
        var state = controllerValue?.FindState(stateName);
        if (state == null)
        {
            if (reportedStates.Add(stateName))
            {
                Log.Warning($"Animator on '{gameObject.name}': there is no state '{stateName}' to play.");
            }

            return;
        }

        previous = null;
        current = state;
        // Negative infinity stands for an omitted time. Otherwise the argument is a share of the
        // state's length: 0.25 in a two-second state starts at 0.5 seconds.
        currentTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * StateLength(state);
        // Writes the pose now, so the jump shows without waiting for the next Evaluate.
        ApplyPose();
    }

    /// <summary>Cross-fades from the playing state to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        EnsureBound();
        var state = controllerValue?.FindState(stateName);
        if (state == null)
        {
            if (reportedStates.Add(stateName))
            {
                Log.Warning($"Animator on '{gameObject.name}': there is no state '{stateName}' to cross-fade to.");
            }

            return;
        }

        // Only the clocks are set here; the pose follows at the next Evaluate. A duration of zero
        // or less becomes a hard cut.
        StartTransition(state, seconds, 0f);
    }

    /// <summary>
    /// Back to the initial state: the rest pose is written back, the transforms are looked up again, parameters
    /// return to their defaults, triggers clear, and the default state starts from its beginning.
    /// </summary>
    public void Rebind()
    {
        // Needed for the cases where ApplyPose returns early, such as no controller or no default
        // state: without this loop the transforms would keep their last animated pose.
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i].WriteRest();
        }

        boundVersion = -1;
        // Forced, because the hierarchy may have changed while the controller's version has not.
        EnsureBound(force: true);
        if (controllerValue == null)
        {
            return;
        }

        // Has to follow the binding step, which carries old values over by name and would
        // otherwise leave them in place.
        for (var i = 0; i < parameterValues.Length; i++)
        {
            parameterValues[i] = controllerValue.Parameters[i].Type == AnimatorParameterType.Trigger ? 0f : controllerValue.Parameters[i].Default;
        }

        previous = null;
        current = controllerValue.defaultState != null ? controllerValue.FindState(controllerValue.defaultState) : null;
        currentTime = 0f;
        ApplyPose();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds and writes the pose (the frame does this on its own).</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (current == null)
        {
            return;
        }

        var step = deltaTime * speed;
        if (previous != null)
        {
            previousTime += step * previous.speed;
            currentTime += step * current.speed;
            // The absolute value lets a fade finish when the animator plays backwards, and a speed
            // of zero freezes it. The states' own speeds do not count: a 0.2 second fade at speed
            // 2 takes 0.1 seconds of frame time.
            fadeElapsed += MathF.Abs(step);
            if (fadeElapsed >= fadeDuration)
            {
                // Transitions are tested again from the next call on, since this call is already
                // in the cross-fade branch.
                previous = null;
            }
        }
        else
        {
            // The position is taken on both sides of the step, so that an exit point passed
            // between two frames is noticed.
            var before = currentTime / StateLength(current);
            currentTime += step * current.speed;
            var after = currentTime / StateLength(current);
            TryTransitions(before, after);
        }

        // Clocks, transitions and triggers move on even when poses are not shown; only the writing
        // of transforms is saved.
        if ((world ??= RenderWorld.Of(Engine)).posesShown)
        {
            ApplyPose();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // When a controller is already assigned, this takes the rest pose from the transforms as
        // they stand now and picks the default state, but writes no pose.
        EnsureBound();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (everEnabled && !keepAnimatorStateOnDisable && controllerValue != null)
        {
            Rebind();
        }

        everEnabled = true;
    }

    protected internal override void Update()
    {
        Evaluate(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>
    /// Takes at most one transition per call. The first that passes wins, so the order in the
    /// controller's and the state's lists is their priority.
    /// </summary>
    private void TryTransitions(float before, float after)
    {
        var c = controllerValue!;
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this check, an any-state transition whose condition stays true would restart
            // its own destination again and again.
            if (!t.canTransitionToSelf && t.destination == current!.name)
            {
                continue;
            }

            if (Passes(t, before, after))
            {
                Take(t);
                return;
            }
        }

        var own = current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, before, after))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t, float before, float after)
    {
        // A transition with neither an exit time nor a condition never fires by itself.
        if (!t.hasExitTime && t.Conditions.Count == 0)
        {
            return false;
        }

        if (t.hasExitTime && !ExitTimeReached(t.exitTime, before, after, current!.loops))
        {
            return false;
        }

        var conditions = t.Conditions;
        // One parameter index per condition, in the same order. A negative index means the
        // parameter is unknown, which blocks the whole transition without a warning.
        var slots = t.ParameterSlots(controllerValue!, parameterIndex);
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            var p = slots[i];
            if (p < 0)
            {
                return false;
            }

            var v = parameterValues[p];
            // Every condition has to hold. Equals compares floats exactly, which suits Int
            // parameters because they are rounded when set; modes not listed are treated as
            // not-equal.
            var holds = condition.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > condition.threshold,
                AnimatorConditionMode.Less => v < condition.threshold,
                AnimatorConditionMode.Equals => v == condition.threshold,
                _ => v != condition.threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// With exit time 0.75 in a loop, a step from 1.7 to 1.8 passes: the differences 0.95 and 1.05
    /// have the floors 0 and 1. A step from 1.8 to 1.9 does not, as both floors are 1. So the
    /// transition's conditions must hold in the very frame that crosses the point, or it waits for
    /// the next loop.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, float before, float after, bool loops)
    {
        // Here the test stays true once the time is reached, so conditions that become true later
        // can still fire the transition.
        if (!loops || exitTime >= 1f)
        {
            return after >= exitTime;
        }

        // A looping state offers its exit point once per loop: at exitTime, 1 + exitTime, 2 + exitTime, ...
        return after >= exitTime && MathF.Floor(before - exitTime) != MathF.Floor(after - exitTime);
    }

    private void Take(AnimatorTransition t)
    {
        // Resets each trigger named in the conditions, not just one, and does so before the
        // destination is looked up: a transition to an unknown state uses up its triggers too.
        var slots = t.ParameterSlots(controllerValue!, parameterIndex);
        for (var i = 0; i < slots.Length; i++)
        {
            var p = slots[i];
            if (p >= 0 && parameterTypes[p] == AnimatorParameterType.Trigger)
            {
                parameterValues[p] = 0f;
            }
        }

        var destination = controllerValue!.FindState(t.destination);
        if (destination == null)
        {
            if (reportedStates.Add(t.destination))
            {
                Log.Warning($"Animator on '{gameObject.name}': a transition leads to the unknown state '{t.destination}'.");
            }

            return;
        }

        StartTransition(destination, t.duration, t.offset);
    }

    private void StartTransition(AnimatorState destination, float seconds, float offset)
    {
        if (seconds > 0f && current != null)
        {
            // If a fade is already running, its destination becomes the outgoing state and the
            // earlier outgoing state drops out at once.
            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0f;
            fadeDuration = seconds;
        }
        else
        {
            previous = null;
        }

        current = destination;
        // The offset is a share of the destination's length: 0.25 of a two-second state starts it
        // at 0.5 seconds.
        currentTime = offset * StateLength(destination);
    }

    private void ApplyPose()
    {
        if (current == null || bindings.Count == 0)
        {
            return;
        }

        Array.Clear(accumulated, 0, bindings.Count);
        Array.Clear(weights, 0, bindings.Count);
        // 0.05 seconds into a 0.2 second fade gives 0.25, so the outgoing state gets the other
        // 0.75. Without a fade the current state has full weight.
        var fade = previous != null && fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        if (previous != null)
        {
            AccumulateState(previous, previousTime, 1f - fade);
        }

        AccumulateState(current, currentTime, fade);
        // Visits the bindings that got no weight as well; that is how values the playing clips
        // leave alone return to rest.
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i].Write(accumulated[i], weights[i]);
        }
    }

    private void AccumulateState(AnimatorState state, float seconds, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        // Both clips of a blend tree are sampled at this one normalised time, so clips of
        // different lengths, such as a walk and a run, stay in phase.
        var normalized = seconds / StateLength(state);
        if (state.clip != null)
        {
            AccumulateClip(state.clip, normalized, weight);
            return;
        }

        // A state with no clip and no tree entries adds no weight, so a fade into it leads to the
        // rest pose.
        if (state.blendTree is not { } tree || tree.childCount == 0)
        {
            return;
        }

        // Gives the indexes of two neighbouring entries and the share w of the second; a w of 0.25
        // weighs them 0.75 and 0.25.
        var (first, second, w) = tree.Weights(GetValueQuiet(tree.parameter));
        AccumulateClip(tree[first].Clip, normalized, weight * (1f - w));
        if (second != first && w > 0f)
        {
            AccumulateClip(tree[second].Clip, normalized, weight * w);
        }
    }

    private void AccumulateClip(AnimationClip clip, float normalized, float weight)
    {
        if (weight <= 0f || !clipBindings.TryGetValue(clip, out var map))
        {
            return;
        }

        // A looping clip wraps, with 2.3 becoming 0.3 and -0.2 becoming 0.8 when played backwards.
        // A clip that plays once holds its first or last pose beyond its ends.
        var t = clip.loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f);
        var tracks = clip.Tracks;
        for (var i = 0; i < map.Length && i < tracks.Count; i++)
        {
            var b = map[i];
            if (b < 0)
            {
                continue;
            }

            var value = tracks[i].Sample(t);
            if (tracks[i].channel == TransformChannel.Rotation && weights[b] > 0f && Vector4.Dot(accumulated[b], value) < 0f)
            {
                // Keep quaternions in one hemisphere so the weighted sum blends along the short arc.
                value = -value;
            }

            accumulated[b] += value * weight;
            // The weight is kept per binding, not per clip, since a clip may have no track for
            // this value; Write fills what is missing from the rest pose.
            weights[b] += weight;
        }
    }

    private float StateLength(AnimatorState state)
    {
        if (state.clip != null)
        {
            return state.clip.length;
        }

        if (state.blendTree is { childCount: > 0 } tree)
        {
            var (first, second, w) = tree.Weights(GetValueQuiet(tree.parameter));
            // Clips of 1 and 2 seconds with w at 0.25 give 1.25 seconds, so the length follows the
            // blend parameter.
            return tree[first].Clip.length * (1f - w) + tree[second].Clip.length * w;
        }

        // An empty state counts as one second long, which keeps the divisions by length valid and
        // lets exit times work on it.
        return 1f;
    }

    private void EnsureBound(bool force = false)
    {
        var c = controllerValue;
        if (c == null)
        {
            return;
        }

        // Cheap change check each call: the controller's edit counter, which its clips' edits bump too.
        var version = c.version;
        if (!force && boundVersion == version)
        {
            return;
        }

        BindParameters(c);
        BindClips(c);
        boundVersion = version;
        // Starts the default state only when nothing plays, so editing the controller at run time
        // does not interrupt the current state.
        if (current == null && c.defaultState != null)
        {
            current = c.FindState(c.defaultState);
            currentTime = 0f;
        }
    }

    private void BindParameters(AnimatorController c)
    {
        var n = c.Parameters.Count;
        // Copied before the index is cleared: old values are found through their old positions,
        // which may differ from the new ones.
        var oldIndex = new Dictionary<string, int>(parameterIndex, StringComparer.Ordinal);
        var oldValues = parameterValues;
        parameterIndex.Clear();
        parameterTypes = new AnimatorParameterType[n];
        parameterValues = new float[n];
        for (var i = 0; i < n; i++)
        {
            var (name, type, value) = c.Parameters[i];
            // If two parameters share a name, the later one is the one reached by name.
            parameterIndex[name] = i;
            parameterTypes[i] = type;
            // A re-bind after the controller grew keeps the values already set.
            parameterValues[i] = oldIndex.TryGetValue(name, out var o) && o < oldValues.Length ? oldValues[o]
                : type == AnimatorParameterType.Trigger ? 0f : value;
        }
    }

    private void BindClips(AnimatorController c)
    {
        // Every path is resolved again, but bindings stay, so a transform found again keeps its
        // first rest value.
        clipBindings.Clear();
        foreach (var s in c.States)
        {
            if (s.clip != null)
            {
                BindClip(s.clip);
            }

            if (s.blendTree != null)
            {
                for (var i = 0; i < s.blendTree.childCount; i++)
                {
                    BindClip(s.blendTree[i].Clip);
                }
            }
        }

        // ApplyPose clears both arrays before use, so the old contents need not be copied.
        if (accumulated.Length < bindings.Count)
        {
            accumulated = new Vector4[bindings.Count];
            weights = new float[bindings.Count];
        }
    }

    private void BindClip(AnimationClip clip)
    {
        if (clipBindings.ContainsKey(clip))
        {
            return;
        }

        var tracks = clip.Tracks;
        var map = new int[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = Resolve(tracks[i].path);
            if (target == null)
            {
                // No warning is given; the path is tried again at the next bind, after an edit or
                // a Rebind.
                map[i] = -1;
                continue;
            }

            var key = (target, tracks[i].channel);
            // A new Binding records the transform's present value as rest. Reusing an old one
            // matters because by now the transform may hold an animated pose.
            if (!bindingIndex.TryGetValue(key, out var index))
            {
                index = bindings.Count;
                bindings.Add(new Binding(target, tracks[i].channel));
                bindingIndex[key] = index;
            }

            map[i] = index;
        }

        clipBindings[clip] = map;
    }

    private Transform? Resolve(string path)
    {
        var root = transform;
        if (path.Length == 0)
        {
            return root;
        }

        if (path.Contains('/'))
        {
            var at = root;
            foreach (var part in path.Split('/'))
            {
                var next = at.Find(part);
                if (next == null)
                {
                    return null;
                }

                at = next;
            }

            return at;
        }

        return FindDescendant(root, path);
    }

    /// <summary>
    /// Checks the direct children first, then searches each child's subtree in full before the next
    /// child's. With A/X/Head and B/Head below the parent, it returns the one under A although the
    /// other is nearer; a path with '/' removes the doubt.
    /// </summary>
    private static Transform? FindDescendant(Transform parent, string childName)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == childName)
            {
                return child;
            }
        }

        for (var i = 0; i < parent.childCount; i++)
        {
            var found = FindDescendant(parent.GetChild(i), childName);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void SetValue(string parameterName, float value, AnimatorParameterType type)
    {
        EnsureBound();
        if (!parameterIndex.TryGetValue(parameterName, out var p))
        {
            ReportMissingParameter(parameterName);
            return;
        }

        // Bool and Trigger accept each other's setters, and so do Float and Int. A mix across the
        // two groups is refused and the value stays as it was.
        var actual = parameterTypes[p];
        var compatible = actual == type || (actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
            && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
        if (!compatible && !(actual is AnimatorParameterType.Float or AnimatorParameterType.Int && type is AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            if (reportedParameters.Add(parameterName))
            {
                Log.Warning($"Animator on '{gameObject.name}': parameter '{parameterName}' is a {actual}, not a {type}.");
            }

            return;
        }

        // Halves round to the even neighbour, so 2.5 is stored as 2.
        parameterValues[p] = actual == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float GetValue(string parameterName)
    {
        EnsureBound();
        if (!parameterIndex.TryGetValue(parameterName, out var p))
        {
            ReportMissingParameter(parameterName);
            // Unknown names read as zero, which the typed getters turn into 0 or false.
            return 0f;
        }

        return parameterValues[p];
    }

    /// <summary>
    /// Used while a pose or a state length is worked out: it neither binds nor warns, and an
    /// unknown blend parameter counts as 0.
    /// </summary>
    private float GetValueQuiet(string parameterName) =>
        parameterIndex.TryGetValue(parameterName, out var p) ? parameterValues[p] : 0f;

    // Keyed by name and checked before any text is built: drivers get parameters set every physics step.
    private void ReportMissingParameter(string parameterName)
    {
        if (reportedParameters.Add(parameterName))
        {
            Log.Warning($"Animator on '{gameObject.name}': there is no parameter '{parameterName}'.");
        }
    }

    /// <summary>One animated value of one transform, with the value it had when first bound.</summary>
    private sealed class Binding
    {
        private readonly Transform target;
        private readonly TransformChannel channel;
        private readonly Vector4 rest;

        public Binding(Transform target, TransformChannel channel)
        {
            this.target = target;
            this.channel = channel;
            rest = channel switch
            {
                TransformChannel.Position => new Vector4(target.localPosition, 0f),
                TransformChannel.Scale => new Vector4(target.localScale, 0f),
                _ => ToVector(target.localRotation),
            };
        }

        /// <summary>
        /// A weight of zero makes Write ignore the sum's weight and choose the rest value.
        /// </summary>
        public void WriteRest() => Write(rest, 0f);

        public void Write(Vector4 sum, float weight)
        {
            // Bindings are never removed, so one may outlive its transform.
            if (target.IsDestroyed)
            {
                return;
            }

            Vector4 value;
            if (weight <= 0f)
            {
                value = rest;
            }
            else if (channel == TransformChannel.Rotation)
            {
                var restPart = rest;
                // A quaternion and its negative are the same rotation; flipping the rest value to
                // the sum's side makes the blend take the short arc.
                if (Vector4.Dot(sum, restPart) < 0f)
                {
                    restPart = -restPart;
                }

                value = weight < 1f ? sum + restPart * (1f - weight) : sum;
                // A weighted sum of unit quaternions is not of unit length, so it is normalised,
                // which also covers weights above 1. A sum near zero has no usable direction and
                // falls back to rest.
                var length = value.Length();
                value = length > 1e-8f ? value / length : rest;
            }
            else
            {
                // Below full weight the rest value fills the gap: a key of 3 at weight 0.25 over a
                // rest of 1 gives 0.75 + 0.75 = 1.5. Above it, as when two tracks of one clip
                // share a binding, the division gives their average.
                value = weight < 1f ? sum + rest * (1f - weight) : sum / weight;
            }

            switch (channel)
            {
                case TransformChannel.Position:
                    target.localPosition = new Vector3(value.X, value.Y, value.Z);
                    break;
                case TransformChannel.Scale:
                    target.localScale = new Vector3(value.X, value.Y, value.Z);
                    break;
                default:
                    target.localRotation = new Quaternion(value.X, value.Y, value.Z, value.W);
                    break;
            }
        }

        private static Vector4 ToVector(Quaternion q)
        {
            q = Quaternion.Normalize(q);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }
}
