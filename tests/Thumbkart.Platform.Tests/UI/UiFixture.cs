using System.Numerics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

/// <summary>An engine with one overlay canvas of a given window size, fake UI input, and widget builders.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720, Vector2? reference = null, float match = 0f)
    {
        Engine = new Engine { RethrowExceptions = true };
        Screen = UiScreen.Of(Engine);
        Screen.SetSize(width, height);
        Events = EventSystem.Of(Engine);
        Events.input = Input;
        var root = GameObject.CreateUI(Engine, "Canvas");
        Canvas = root.AddComponent<Canvas>();
        if (reference is { } r)
        {
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }

        Screen.Refresh();
    }

    public Engine Engine { get; }

    public UiScreen Screen { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public FakeUiInput Input { get; } = new();

    public RectTransform Rect => Canvas.rectTransform;

    /// <summary>A widget under <paramref name="parent"/> (the canvas by default) with the given placement.</summary>
    public RectTransform Widget(string name, Vector2 anchored, Vector2 size, RectTransform? parent = null)
    {
        var go = GameObject.CreateUI(Engine, name);
        var rt = go.rectTransform!;
        rt.SetParent(parent ?? Rect, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchored;
        return rt;
    }

    public Button Button(string name, Vector2 anchored, Vector2 size, RectTransform? parent = null)
    {
        var rt = Widget(name, anchored, size, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Clicks at a window point (pixels, origin bottom-left) within one frame.</summary>
    public void Click(Vector2 at)
    {
        Input.Tap(at);
        Engine.Step(1f / 30f);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>UI input written by the test; "this frame" flags clear after each frame.</summary>
internal sealed class FakeUiInput : IUiInput
{
    public bool hasPointer { get; set; } = true;

    public Vector2 pointerPosition { get; set; } = new(-1000f, -1000f);

    public bool pointerPressed { get; set; }

    public bool pointerReleased { get; set; }

    public Vector2 navigation { get; set; }

    public bool submitPressed { get; set; }

    public bool cancelPressed { get; set; }

    public void Tap(Vector2 at)
    {
        pointerPosition = at;
        pointerPressed = true;
        pointerReleased = true;
    }

    /// <summary>Called by the tests after a frame, as a device's edges last one frame.</summary>
    public void ClearEdges()
    {
        pointerPressed = false;
        pointerReleased = false;
        submitPressed = false;
        cancelPressed = false;
    }
}
