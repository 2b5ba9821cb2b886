using Game.Core;

namespace Game.Bus.Shell;

/// <summary>Sprite names of the home screen's recipes (content/Art/home.json).</summary>
public static class HomeArt
{
    public const string Background = "Images/Home/Background";
    public const string SplashBackground = "Images/Home/SplashBackground";
    public const string Logo = "Images/Home/Logo";
    public const string Panel = "Images/Home/Panel";
    public const string PanelLight = "Images/Home/PanelLight";
    public const string Pill = "Images/Home/Pill";
    public const string Plus = "Images/Home/Plus";
    public const string PrimaryButton = "Images/Home/PrimaryButton";
    public const string GreenButton = "Images/Home/GreenButton";
    public const string SecondaryButton = "Images/Home/SecondaryButton";
    public const string RoundButton = "Images/Home/RoundButton";
    public const string TabBar = "Images/Home/TabBar";
    public const string TabSelected = "Images/Home/TabSelected";
    public const string TabNormal = "Images/Home/TabNormal";
    public const string Lock = "Images/Home/Lock";
    public const string RedDot = "Images/Home/RedDot";
    public const string ChapterFrame = "Images/Home/ChapterFrame";
    public const string Podium = "Images/Home/Podium";
    public const string Cell = "Images/Home/Cell";
    public const string Ribbon = "Images/Home/Ribbon";
    public const string Close = "Images/Home/Close";
    public const string Star = "Images/Home/Star";
    public const string Selected = "Images/Home/Selected";
    public const string Arrow = "Images/Home/Arrow";

    public static string MapPicture(string? mapId) => "Images/Maps/" + (string.IsNullOrEmpty(mapId) ? "Map1" : mapId);

    /// <summary>Tab icons in tab-index order: shop, heroes, battle, upgrade, lab.</summary>
    public static readonly string[] TabIcons =
    [
        "Images/Features/Shop", "Images/Features/Character", "Images/Features/MainHome", "Images/Features/Upgrade", "Images/Features/SearchingLab",
    ];

    public static string Money(EnumBase.MoneyTypes type) => "Images/Money/" + (int)type;
}
