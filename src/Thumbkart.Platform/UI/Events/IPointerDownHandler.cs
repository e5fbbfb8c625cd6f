namespace Thumbkart.Platform.UI;

/// <summary>Told when the pointer is pressed over the object (the nearest handler above the hit widget receives it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
