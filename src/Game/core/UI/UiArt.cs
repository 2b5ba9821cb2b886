namespace Game.Core;

/// <summary>The UI sprites by role, one recipe each (content/Art/home.json and widgets.json).</summary>
public static class UiArt
{
    public const string Panel = "Images/Home/Panel";
    public const string PanelLight = "Images/Home/PanelLight";
    public const string Pill = "Images/Home/Pill";
    public const string Ribbon = "Images/Home/Ribbon";
    public const string Cell = "Images/Home/Cell";
    public const string Close = "Images/Home/Close";
    public const string Plus = "Images/Home/Plus";
    public const string Lock = "Images/Home/Lock";
    public const string RedDot = "Images/Home/RedDot";
    public const string Star = "Images/Home/Star";
    public const string Selected = "Images/Home/Selected";
    public const string Arrow = "Images/Home/Arrow";

    /// <summary>The main call to action.</summary>
    public const string PrimaryButton = "Images/Home/PrimaryButton";

    /// <summary>Confirm, accept, play.</summary>
    public const string GreenButton = "Images/Home/GreenButton";

    /// <summary>Cancel, back, the lesser choice.</summary>
    public const string SecondaryButton = "Images/Home/SecondaryButton";
    public const string RoundButton = "Images/Home/RoundButton";

    // Widgets: fields, slots, sliders, toggles, the joystick.
    public const string BlueButton = "Images/UI/ButtonBlue";
    public const string WidgetPill = "Images/UI/Pill";
    public const string GrayButton = "Images/UI/ButtonGray";
    public const string Field = "Images/UI/Field";
    public const string Slot = "Images/UI/Slot";
    public const string Check = "Images/UI/Check";
    public const string Knob = "Images/UI/Knob";
    public const string BarFrame = "Images/UI/BarFrame";
    public const string BarFill = "Images/UI/BarFill";
    public const string Dot = "Images/UI/Dot";
    public const string StickBase = "Images/UI/StickBase";
    public const string StickArrow = "Images/UI/StickArrow";

    // The bordered (9-sliced) panel and buttons of the battle screens and the gallery (content/Art/ui.json).
    public const string FramedPanel = "Images/UI/Panel";
    public const string AccentButton = "Images/UI/Button";
    public const string GoButton = "Images/UI/ButtonGreen";
}
