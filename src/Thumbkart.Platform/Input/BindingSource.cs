using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>What one binding feeds into its action: a single control, or a composite made of parts.</summary>
internal abstract class BindingSource
{
    protected BindingSource(int bindingIndex, InputControl[] controls)
    {
        this.bindingIndex = bindingIndex;
        this.controls = controls;
    }

    /// <summary>Index of the binding (the composite's head for a composite) in its map.</summary>
    public int bindingIndex { get; }

    /// <summary>Every control whose change can change this source's value.</summary>
    public InputControl[] controls { get; }

    /// <summary>False while the asset's binding mask or device list leaves this binding out.</summary>
    public bool active { get; set; } = true;

    public abstract int dimension { get; }

    /// <summary>The value in its own dimension (a float in x).</summary>
    public abstract Vector2 Read();

    public abstract float magnitude { get; }

    public bool Uses(InputControl control) => Array.IndexOf(controls, control) >= 0;
}

internal sealed class ControlSource : BindingSource
{
    private readonly InputControl control;

    public ControlSource(int bindingIndex, InputControl control)
        : base(bindingIndex, [control])
    {
        this.control = control;
    }

    public override int dimension => control.dimension;

    public override Vector2 Read() => control.ReadVector();

    public override float magnitude => control.magnitude;
}

/// <summary>A "2DVector" composite (parts up, down, left, right) or a "1DAxis" (parts negative, positive).
/// Several bindings may feed one part; the part reads the most pressed of them.</summary>
internal sealed class CompositeSource : BindingSource
{
    public const int Up = 0;
    public const int Down = 1;
    public const int Left = 2;
    public const int Right = 3;
    public const int Negative = 0;
    public const int Positive = 1;

    private readonly bool isAxis;
    private readonly bool normalize;
    private readonly InputControl[][] parts;

    public CompositeSource(int bindingIndex, bool isAxis, bool normalize, InputControl[][] parts)
        : base(bindingIndex, parts.SelectMany(p => p).Distinct().ToArray())
    {
        this.isAxis = isAxis;
        this.normalize = normalize;
        this.parts = parts;
    }

    public override int dimension => isAxis ? 1 : 2;

    public override float magnitude => isAxis ? Math.Abs(Read().X) : Read().Length();

    public override Vector2 Read()
    {
        if (isAxis)
        {
            return new Vector2(Part(Positive) - Part(Negative), 0f);
        }
        var v = new Vector2(Part(Right) - Part(Left), Part(Up) - Part(Down));
        float length = v.Length();
        return normalize && length > 1f ? v / length : v;
    }

    private float Part(int index)
    {
        float best = 0f;
        var controls = parts[index];
        for (int i = 0; i < controls.Length; i++)
        {
            best = Math.Max(best, controls[i].magnitude);
        }
        return best;
    }
}
