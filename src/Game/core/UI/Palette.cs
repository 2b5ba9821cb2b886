using Engine;

namespace Game.Core;

/// <summary>
/// The game's UI colours by role, one value each. Screens, the gallery and the engine's overlays read these;
/// a colour written as a literal in a screen is a colour the next screen gets wrong.
/// </summary>
public static class Palette
{
    /// <summary>Outlines, dark text on light buttons, the camera's night.</summary>
    public static readonly Color Ink = Color.FromHex("#1a1c2c");

    /// <summary>Body text on dark panels.</summary>
    public static readonly Color Text = Color.FromHex("#fff7e0");

    /// <summary>Titles, amounts, highlights; gold coins use the same value.</summary>
    public static readonly Color Accent = Color.FromHex("#fde68a");

    /// <summary>Secondary text: hints, captions, disabled entries.</summary>
    public static readonly Color Muted = Color.FromHex("#c7cbe6");

    /// <summary>The backdrop behind a screen (alpha 1; each screen picks its own opacity).</summary>
    public static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 1f);

    public static readonly Color Positive = Color.FromHex("#a7f070");
    public static readonly Color Negative = Color.FromHex("#f87171");

    /// <summary>Body text on the light battle cards.</summary>
    public static readonly Color CardText = Color.FromHex("#3b3f5c");

    public static readonly Color Gold = Accent;
    public static readonly Color Gem = Color.FromHex("#f9a8d4");

    /// <summary>Flat panel fill and its frame, for overlays drawn without a panel sprite.</summary>
    public static readonly Color Panel = Color.FromHex("#262b44");
    public static readonly Color Frame = Color.FromHex("#3a4466");

    /// <summary>The drop shadow under a label (its alpha follows the label's).</summary>
    public static readonly Color Shadow = new(0.06f, 0.07f, 0.12f, 0.85f);

    /// <summary>The engine's overlays in the game's colours.</summary>
    public static Engine.UI.UiColors ForEngine() => new()
    {
        Panel = Panel, Frame = Frame, Accent = Accent, Text = Text, Muted = Muted, Positive = Positive, Ink = Ink,
    };
}
