namespace Thumbkart.Platform.UI;

/// <summary>Told when the pointer pressed over the object is released (the nearest handler above the hit widget receives it).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
