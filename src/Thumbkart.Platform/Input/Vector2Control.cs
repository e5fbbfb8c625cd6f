using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>A two-axis control: a stick, a d-pad or a pointer position.</summary>
public sealed class Vector2Control : InputControl
{
    private readonly ButtonControl? up;
    private readonly ButtonControl? down;
    private readonly ButtonControl? left;
    private readonly ButtonControl? right;
    private Vector2 raw;

    internal Vector2Control(InputDevice device, string name)
        : base(device, name)
    {
    }

    // A vector made of four buttons (the d-pad): right minus left, up minus down.
    internal Vector2Control(InputDevice device, string name, ButtonControl up, ButtonControl down, ButtonControl left, ButtonControl right)
        : base(device, name)
    {
        this.up = up;
        this.down = down;
        this.left = left;
        this.right = right;
        up.dependents = [this];
        down.dependents = [this];
        left.dependents = [this];
        right.dependents = [this];
    }

    /// <summary>Radial dead zone: lengths below this read as zero.</summary>
    public float deadzoneMin { get; set; }

    /// <summary>Radial dead zone: lengths from this up read as one (0 for no dead zone).</summary>
    public float deadzoneMax { get; set; }

    public override string controlType => "Vector2";

    public override float magnitude => ReadValue().Length();

    internal override int dimension => 2;

    /// <summary>The value with the dead zone applied.</summary>
    public Vector2 ReadValue()
    {
        if (up is not null)
        {
            return new Vector2(right!.ReadValue() - left!.ReadValue(), up.ReadValue() - down!.ReadValue());
        }
        if (deadzoneMax <= 0f)
        {
            return raw;
        }
        float length = raw.Length();
        if (length < deadzoneMin)
        {
            return Vector2.Zero;
        }
        float scaled = Math.Min((length - deadzoneMin) / (deadzoneMax - deadzoneMin), 1f);
        return raw * (scaled / length);
    }

    /// <summary>The value as the host wrote it, before the dead zone.</summary>
    public Vector2 ReadUnprocessedValue() => up is null ? raw : ReadValue();

    /// <summary>Queues a new value for the next input update.</summary>
    public void SetValue(Vector2 newValue)
    {
        if (up is not null)
        {
            throw new InvalidOperationException($"{path} is made of its four buttons; set those instead.");
        }
        device.system.Queue(this, float.IsNaN(newValue.X) ? 0f : newValue.X, float.IsNaN(newValue.Y) ? 0f : newValue.Y);
    }

    internal override Vector2 ReadVector() => ReadValue();

    internal override bool Apply(float x, float y)
    {
        var v = new Vector2(x, y);
        if (v == raw)
        {
            return false;
        }
        raw = v;
        return true;
    }
}
