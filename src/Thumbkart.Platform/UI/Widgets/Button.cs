namespace Thumbkart.Platform.UI;

/// <summary>A control that raises <see cref="onClick"/> when clicked or submitted while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
            EventSystem.Of(Engine).RaiseButtonPressed(this);
        }
    }
}
