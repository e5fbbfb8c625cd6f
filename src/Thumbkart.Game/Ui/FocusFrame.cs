using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>Shows <see cref="frame"/> around a control while it holds the keyboard or gamepad focus, gently
/// pulsing, so the player always sees where Enter or the south button will land.</summary>
public sealed class FocusFrame : Behaviour
{
    public RectTransform frame = null!;
    public float pulseSpeed = 5f;
    public float pulseAmount = 0.025f;

    private EventSystem? events;

    protected override void Awake() => events = EventSystem.Of(Engine);

    protected override void Update()
    {
        bool focused = ReferenceEquals(events!.currentSelectedGameObject, gameObject);
        if (frame.gameObject.activeSelf != focused)
        {
            frame.gameObject.SetActive(focused);
        }

        if (focused)
        {
            float s = 1f + (pulseAmount * MathF.Sin(Time.unscaledTime * pulseSpeed));
            frame.localScale = new Vector3(s, s, 1f);
        }
    }
}
