using System.Collections;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>The focus step every screen shares: one frame after a screen starts, its first control takes the focus,
/// whatever had it in between.</summary>
public static class FirstSelection
{
    public static IEnumerator SetFirstSelected(Selectable firstNavSelected)
    {
        yield return null;
        if (!firstNavSelected.IsAlive())
        {
            yield break;
        }

        firstNavSelected.Select();
        var events = EventSystem.Of(firstNavSelected.Engine);
        events.SetSelectedGameObject(null);
        events.SetSelectedGameObject(firstNavSelected.gameObject);
    }
}
