namespace Thumbkart.Platform.UI;

/// <summary>Told when the selected object is submitted (Enter, Space, gamepad south).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
