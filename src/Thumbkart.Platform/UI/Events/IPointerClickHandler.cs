namespace Thumbkart.Platform.UI;

/// <summary>Told when the pointer is pressed and released over the object (the nearest handler above the hit widget receives it).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
