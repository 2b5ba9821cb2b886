using System.Globalization;
using Engine;
using Game.Bus.Shell;

namespace Game.Bus.Shop;

/// <summary>Something sold for real money: the store's product key, its price in the store's currency and the name shown.</summary>
public readonly record struct CashProduct(string Key, float Price, string Title);

/// <summary>A store that takes real money. True when the taking went through; the caller grants nothing otherwise.</summary>
public interface ICashStore
{
    Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default);
}

/// <summary>
/// The desktop has no payment service: every real-money price asks a confirmation that names the product and its
/// price and says nothing is charged. Confirm takes it, anything else (cancel, a box shown over it) declines.
/// </summary>
public sealed class SimulatedCashStore : ICashStore
{
    public async Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default)
    {
        if (GameSystems.Instance is not { } systems) return false;
        bool confirmed = false;
        string text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#simulated_purchase"),
            product.Title, CashStore.FormatPrice(product.Price));
        await systems.ShowMessage(text, "#simulated_purchase_title", false, () => confirmed = true, null);
        return confirmed && !cancellationToken.IsCancellationRequested;
    }
}

/// <summary>The one way a real-money price is taken.</summary>
public static class CashStore
{
    /// <summary>The installed store; tests put in one that answers by itself.</summary>
    public static ICashStore Current { get; set; } = new SimulatedCashStore();

    /// <summary>Puts back the store a fresh process starts with.</summary>
    public static void Reset() => Current = new SimulatedCashStore();

    /// <summary>A price as the store shows it.</summary>
    public static string FormatPrice(float price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the price of <paramref name="product"/>. Only when the store says it went through is the first-purchase
    /// bonus armed and <paramref name="grant"/> run; a decline or a failing store runs <paramref name="declined"/>.
    /// </summary>
    public static async Task<bool> Buy(CashProduct product, Action grant, Action? declined = null, CancellationToken cancellationToken = default)
    {
        bool paid;
        try
        {
            paid = await Current.Purchase(product, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            paid = false;
        }
        catch (Exception e)
        {
            Log.Error($"The purchase of \"{product.Key}\" failed: {e.Message}");
            paid = false;
        }
        if (!paid)
        {
            declined?.Invoke();
            return false;
        }
        FirstPurchaseManager.SetCanClaimState();
        grant();
        return true;
    }
}
