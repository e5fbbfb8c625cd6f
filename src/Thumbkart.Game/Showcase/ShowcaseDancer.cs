using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Showcase;

/// <summary>Makes the animated figure wave now and then and leans it with a float parameter.</summary>
internal sealed class ShowcaseDancer : Behaviour
{
    public const string WaveTrigger = "Wave";
    public const string LeanParameter = "Lean";
    public float interval = 2.5f;
    private Animator? animator;
    private float next = 0.5f;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is null)
            return;
        animator.SetFloat(LeanParameter, MathF.Sin(Time.time * 1.3f));
        if (Time.time >= next)
        {
            next += interval;
            animator.SetTrigger(WaveTrigger);
        }
    }
}
