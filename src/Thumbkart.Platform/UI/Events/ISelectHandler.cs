namespace Thumbkart.Platform.UI;

/// <summary>Told when the object becomes the event system's selection.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
