using System.Globalization;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The take button's label of a hero or a pet, for every way it can be priced.</summary>
public static class HeroPrices
{
    /// <summary>Rewarded videos watched so far under a store key (0 when none).</summary>
    public static int VideosWatched(string? key) =>
        key is null ? 0 : PlayerData.ShopData.PackageViewAds.GetValueOrDefault(key);

    /// <summary>True once the videos under the key reach the price (a key never counted is never enough).</summary>
    public static bool VideosReached(string? key, int price) =>
        key is not null && PlayerData.ShopData.PackageViewAds.TryGetValue(key, out int n) && n >= price;

    /// <summary>
    /// Icon and text of a price: videos as "watched/price", real money in the store's form, any currency (gold, gems,
    /// energy, ...) as its whole amount, shortened with K, M and B when <paramref name="shorten"/>.
    /// </summary>
    public static (EnumBase.MoneyTypes Icon, string Text) Label(EnumBase.MoneyTypes type, float price, string? videoKey, bool shorten)
    {
        switch (type)
        {
            case EnumBase.MoneyTypes.Ads:
                return (type, VideosWatched(videoKey).ToString(CultureInfo.InvariantCulture) + "/" + price.ToString(CultureInfo.InvariantCulture));
            case EnumBase.MoneyTypes.Cash:
                return (EnumBase.MoneyTypes.None, CashStore.FormatPrice(price));
            case EnumBase.MoneyTypes.None:
                return (type, GameSystems.GetLocalize("#free"));
            default:
                long whole = (long)price;
                return (type, shorten ? whole.MoneyConvert() : whole.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Shows a price on a take button.</summary>
    public static void Show(SimpleButtonIconController? button, EnumBase.MoneyTypes type, float price, string? videoKey, bool shorten)
    {
        if (button is null) return;
        var (icon, text) = Label(type, price, videoKey, shorten);
        button.InitData(icon, text);
    }
}
