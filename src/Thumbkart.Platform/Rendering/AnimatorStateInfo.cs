namespace Thumbkart.Platform.Rendering;

/// <summary>A snapshot of the state an animator plays.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Play-throughs so far: 0.5 halfway through the first, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float length { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;
}
