using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A procedural animation: tracks that set local positions, rotations and scales of named transforms over
/// normalised time, played over <see cref="length"/> seconds, once or looping.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];

    // The controllers with a state playing this clip: an edit bumps theirs, so an animator checks one counter.
    private List<AnimatorController>? users;

    public AnimationClip(string name, float length = 1f, bool loop = true)
    {
        this.name = name;
        this.length = length > 0f ? length : 1f;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float length { get; }

    public bool loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    internal void AddUser(AnimatorController controller)
    {
        users ??= [];
        if (!users.Contains(controller))
        {
            users.Add(controller);
        }
    }

    /// <summary>Bumped when a track is added, so animators re-bind.</summary>
    internal int version { get; private set; }

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        tracks.Add(track);
        version++;
        if (users is not null)
        {
            foreach (var c in users)
            {
                c.NoteClipEdited();
            }
        }

        return this;
    }

    /// <summary>Local position keys of <paramref name="path"/> at normalised times.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(AnimationTrack.Vectors(path, TransformChannel.Position, keys, smooth: true));

    /// <summary>Local scale keys of <paramref name="path"/> at normalised times.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(AnimationTrack.Vectors(path, TransformChannel.Scale, keys, smooth: true));

    /// <summary>Local rotation keys of <paramref name="path"/> as Euler degrees at normalised times.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Add(AnimationTrack.EulerRotations(path, keys, smooth: true));

    /// <summary>Holds <paramref name="path"/> at one local rotation (a pose).</summary>
    public AnimationClip HoldRotation(string path, Vector3 degrees) => Rotation(path, (0f, degrees));

    /// <summary>Holds <paramref name="path"/> at one local position (a pose).</summary>
    public AnimationClip HoldPosition(string path, Vector3 position) => Position(path, (0f, position));

    public AnimationClip PositionFunction(string path, Func<float, Vector3> valueAt) =>
        Add(AnimationTrack.Function(path, TransformChannel.Position, valueAt));

    public AnimationClip ScaleFunction(string path, Func<float, Vector3> valueAt) =>
        Add(AnimationTrack.Function(path, TransformChannel.Scale, valueAt));

    public AnimationClip RotationFunction(string path, Func<float, Vector3> degreesAt) =>
        Add(AnimationTrack.EulerFunction(path, degreesAt));
}
