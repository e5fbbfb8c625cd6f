/*
 * Averages the unscaled frame time while the display is on and writes it to a label at intervals;
 * while off, Update only checks the key and the average stands still.
 */
using System.Globalization;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>Smoothed frame time and rate, refreshed every 21st frame; F3 switches it on and off.</summary>
public sealed class FPS : Behaviour
{
    public float deltaTime;
    public Text fpsText = null!;
    public bool activate;
    public int counter;

    protected override void Start() => fpsText.gameObject.SetActive(activate);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3))
        {
            activate = !activate;
            fpsText.gameObject.SetActive(activate);
        }

        if (!activate)
        {
            return;
        }

        // Moves a tenth of the way to the newest frame: from 20 ms, a 30 ms frame gives 21 ms.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (counter > 0)
        {
            counter--;
            return;
        }

        fpsText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        counter += 20;
    }
}
