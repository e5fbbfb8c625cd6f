using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Content.Screens;

/// <summary>The screens' colour scheme and text looks: white type outlined in deep navy, gold for what is won,
/// on navy panels; green goes on, orange tries again, blue goes elsewhere.</summary>
public sealed class ScreenLooks
{
    public static readonly Color Navy = Color.FromHex("#1B2440");
    public static readonly Color Panel = new(0.08f, 0.11f, 0.26f, 0.9f);
    public static readonly Color PanelEdge = Color.FromHex("#FFC93C");
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.55f);
    public static readonly Color Go = Color.FromHex("#2FCB6F");
    public static readonly Color Again = Color.FromHex("#FF8A2B");
    public static readonly Color Elsewhere = Color.FromHex("#3F7BFF");
    public static readonly Color Stop = Color.FromHex("#F2545B");
    public static readonly Color Focus = Color.white;

    /// <summary>Bar colours of the results: first place (0, 2) and a finish behind (1, 3).</summary>
    public static readonly Color[] ResultBars =
    [
        Color.FromHex("#FFC93C"), Color.FromHex("#5C7CC9"),
        Color.FromHex("#FF8A1F"), Color.FromHex("#35468C"),
    ];

    private ScreenLooks()
    {
    }

    /// <summary>White with a navy outline and a soft drop shadow: every plain label and every place but the first.</summary>
    public TextLook basic { get; private init; } = null!;

    /// <summary>A yellow-to-orange gradient with a dark brown outline: titles, the first place, the countdown.</summary>
    public TextLook gold { get; private init; } = null!;

    /// <summary>White with a thinner outline, for small print.</summary>
    public TextLook small { get; private init; } = null!;

    /// <summary>Button labels: white with an outline darker than any button colour.</summary>
    public TextLook button { get; private init; } = null!;

    public static ScreenLooks Create() => new()
    {
        basic = new TextLook("Basic")
        {
            faceColor = Color.white,
            outlineColor = Navy,
            outlineWidth = 0.08f,
            shadowColor = new Color(0f, 0f, 0f, 0.35f),
            shadowOffset = new Vector2(0.02f, 0.05f),
        },
        gold = new TextLook("Gold")
        {
            useGradient = true,
            gradientTop = Color.FromHex("#FFF27A"),
            gradientBottom = Color.FromHex("#FF9A1F"),
            outlineColor = Color.FromHex("#5A2600"),
            outlineWidth = 0.08f,
            shadowColor = new Color(0f, 0f, 0f, 0.45f),
            shadowOffset = new Vector2(0.03f, 0.06f),
        },
        small = new TextLook("Small")
        {
            faceColor = Color.white,
            outlineColor = Navy,
            outlineWidth = 0.06f,
            shadowColor = new Color(0f, 0f, 0f, 0.3f),
            shadowOffset = new Vector2(0.02f, 0.04f),
        },
        button = new TextLook("Button")
        {
            faceColor = Color.white,
            outlineColor = new Color(0.05f, 0.07f, 0.16f, 0.85f),
            outlineWidth = 0.07f,
            shadowColor = new Color(0f, 0f, 0f, 0.3f),
            shadowOffset = new Vector2(0.02f, 0.05f),
        },
    };
}
