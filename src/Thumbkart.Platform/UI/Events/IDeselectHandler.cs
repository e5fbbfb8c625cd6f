namespace Thumbkart.Platform.UI;

/// <summary>Told when the object stops being the selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
