namespace Engine.UI;

/// <summary>
/// The colours the engine's own overlays draw with. The engine knows no game, so the game sets <see cref="Current"/>
/// at start-up; the defaults only serve an engine run without a game.
/// </summary>
public sealed record UiColors
{
    public static UiColors Current { get; set; } = new();

    public Color Panel { get; init; } = Color.FromHex("#262b44");
    public Color Frame { get; init; } = Color.FromHex("#3a4466");
    public Color Accent { get; init; } = Color.FromHex("#fde68a");
    public Color Text { get; init; } = Color.FromHex("#fff7e0");
    public Color Muted { get; init; } = Color.FromHex("#c7cbe6");
    public Color Positive { get; init; } = Color.FromHex("#a7f070");
    public Color Ink { get; init; } = Color.FromHex("#1a1c2c");
}
