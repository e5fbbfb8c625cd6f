namespace Thumbkart.Platform.UI;

/// <summary>Told when the pointer leaves the object (the nearest handler above the hit widget receives it).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
