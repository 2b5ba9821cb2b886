/*
 * Gives the home screens one place for their sprite paths. Roles shared with other screens are
 * aliases of UiArt constants, so changing the picture there changes it here, while home-only
 * pictures are spelled out. Map and money pictures are computed from data, so their files must
 * follow the naming built here.
 */
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>Sprite names of the home screen's recipes (content/Art/home.json); the shared roles come from <see cref="UiArt"/>.</summary>
public static class HomeArt
{
    public const string Background = "Images/Home/Background";
    public const string SplashBackground = "Images/Home/SplashBackground";
    public const string Logo = "Images/Home/Logo";
    public const string Panel = UiArt.Panel;
    public const string PanelLight = UiArt.PanelLight;
    public const string Pill = UiArt.Pill;
    public const string Plus = UiArt.Plus;
    public const string PrimaryButton = UiArt.PrimaryButton;
    public const string GreenButton = UiArt.GreenButton;
    public const string SecondaryButton = UiArt.SecondaryButton;
    public const string RoundButton = UiArt.RoundButton;
    public const string TabBar = "Images/Home/TabBar";
    public const string TabSelected = "Images/Home/TabSelected";
    public const string TabNormal = "Images/Home/TabNormal";
    public const string Lock = UiArt.Lock;
    public const string RedDot = UiArt.RedDot;
    public const string ChapterFrame = "Images/Home/ChapterFrame";
    public const string Podium = "Images/Home/Podium";
    public const string Cell = UiArt.Cell;
    public const string Ribbon = UiArt.Ribbon;
    public const string Close = UiArt.Close;
    public const string Star = UiArt.Star;
    public const string Selected = UiArt.Selected;
    public const string Arrow = UiArt.Arrow;

    /// <summary>
    /// A null or empty id falls back to Map1; "Map3" gives "Images/Maps/Map3". Whether the picture
    /// exists is not checked.
    /// </summary>
    public static string MapPicture(string? mapId) => "Images/Maps/" + (string.IsNullOrEmpty(mapId) ? "Map1" : mapId);

    /// <summary>Tab icons in tab-index order: shop, heroes, battle, upgrade, lab.</summary>
    public static readonly string[] TabIcons =
    [
        "Images/Features/Shop", "Images/Features/Character", "Images/Features/MainHome", "Images/Features/Upgrade", "Images/Features/SearchingLab",
    ];

    /// <summary>
    /// The file name is the enum's number, not its name, so renumbering MoneyTypes would point
    /// existing types at other pictures.
    /// </summary>
    public static string Money(EnumBase.MoneyTypes type) => "Images/Money/" + (int)type;
}
