namespace Thumbkart.Platform.UI;

/// <summary>Told when the pointer comes over the object (the nearest handler above the hit widget receives it).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
