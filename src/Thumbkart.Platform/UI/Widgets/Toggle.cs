namespace Thumbkart.Platform.UI;

/// <summary>
/// An on/off control: a click or submit flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>;
/// <see cref="SetIsOnWithoutNotify"/> sets it silently. The <see cref="graphic"/> (a check mark) is drawn only when on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOnValue;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Enabled (drawn) while on, disabled while off.</summary>
    public Graphic? graphic { get; set; }

    // "new": the engine keeps an internal flag of the same name on every behaviour.
    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Flip()
    {
        if (IsInteractable())
        {
            isOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
        {
            return;
        }

        isOnValue = value;
        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive())
        {
            graphic!.enabled = isOnValue;
        }
    }
}
