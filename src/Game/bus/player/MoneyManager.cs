using Engine;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// The wallet: every change of a currency balance, the energy cap and the energy regeneration.
/// Each change emits "UpdateMoneyValue" and saves the money record.
/// </summary>
public static class MoneyManager
{
    public const string UpdateMoneyValueEvent = "UpdateMoneyValue";
    public const string ResourceViewChangeEnergyEvent = "ResourceViewChangeEnergy";

    private static Task? s_restoreRun;
    private static Runtime? s_restoreRuntime;
    private static CancellationTokenSource s_restoreStop = new();

    private static PlayerMoneyData Money => PlayerData.MoneyData;

    public static void ValidData(MoneyTypeModel[]? moneyList)
    {
        var m = Money;
        foreach (var row in moneyList ?? [])
        {
            m.Moneies.TryAdd(row.type, 0);
            m.TotalEarned.TryAdd(row.type, 0);
            m.TotalSpend.TryAdd(row.type, 0);
        }
        m.ClampBalances();
    }

    /// <exception cref="KeyNotFoundException">The money type has no entry (ValidData was not run for it).</exception>
    public static long GetMoney(EnumBase.MoneyTypes type) => Money.Moneies[type];

    public static void SetMoney(EnumBase.MoneyTypes type, long value)
    {
        Money.Moneies[type] = Math.Clamp(value, 0, PlayerMoneyData.MaxBalance);
        EventBus.Emit(UpdateMoneyValueEvent);
        Money.SaveData();
    }

    public static void AddMoney(EnumBase.MoneyTypes type, long quantity, bool isFirstInit = false)
    {
        var m = Money;
        m.Moneies[type] = PlayerMoneyData.AddClamped(m.Moneies[type], quantity);
        if (!isFirstInit) m.TotalEarned[type] = PlayerMoneyData.AddSaturating(m.TotalEarned[type], quantity);
        EventBus.Emit(UpdateMoneyValueEvent);
        if (IsMaxEnergy()) EventBus.Emit(ResourceViewChangeEnergyEvent);
        m.SaveData();
    }

    public static void RemoveMoney(EnumBase.MoneyTypes type, long quantity, string source, string sourceId)
    {
        var m = Money;
        bool wasFull = IsMaxEnergy();
        long balance = PlayerMoneyData.AddSaturating(m.Moneies[type], -quantity);
        m.Moneies[type] = balance;
        m.TotalSpend[type] = PlayerMoneyData.AddSaturating(m.TotalSpend[type], quantity);
        TrackingUtils.FirebaseSpendResource(nameof(EnumBase.ResourceTypes.Money), ResourceUtil.GetResourceName(EnumBase.ResourceTypes.Money, (int)type),
            (int)type, source, sourceId, quantity, balance, m.TotalSpend[type]);
        m.Moneies[type] = Math.Clamp(balance, 0, PlayerMoneyData.MaxBalance);
        EventBus.Emit(UpdateMoneyValueEvent);
        if (type == EnumBase.MoneyTypes.Energy && !IsMaxEnergy()) EventBus.Emit(ResourceViewChangeEnergyEvent);
        if (wasFull)
        {
            // Energy regenerates from the moment it drops below the cap, not from when it last filled up.
            if (!IsMaxEnergy()) m.RestoreEnergyCheckPointTime = GameSystems.GetCurrentTime();
            _ = RestoreEnergy(); // runs on; it logs its own failures
        }
        m.SaveData();
    }

    public static bool ValidMoney(EnumBase.MoneyTypes type, long value) => GetMoney(type) >= value;

    /// <summary>True when every amount, rounded as it is charged (<see cref="PriceToCharge"/>), is covered.</summary>
    public static bool ValidMoney(Dictionary<EnumBase.MoneyTypes, float> monies)
    {
        foreach (var (type, amount) in monies)
            if (!ValidMoney(type, PriceToCharge(amount))) return false;
        return true;
    }

    /// <summary>
    /// The whole amount a fractional price charges: rounded once, halves to even, as the shared amount
    /// formatter rounds a float price for display, so the player pays exactly what was shown.
    /// </summary>
    public static long PriceToCharge(float amount) => (long)Math.Round((double)amount, MidpointRounding.ToEven);

    public static string PriceText(float amount) => amount.MoneyConvert();

    public static int GetMaxEnergy()
    {
        int cap = GameSettings.Data.energyLimitDefault + (int)Money.EnergyLimitBonus;
        if (GrowthFundManager.IsPurchased()) cap += GrowthFundManager.packData.maxEnergyBonus;
        return cap;
    }

    public static bool IsMaxEnergy() => Money.Moneies.TryGetValue(EnumBase.MoneyTypes.Energy, out long e) && e >= GetMaxEnergy();

    /// <summary>True while a regeneration run of the current runtime is going.</summary>
    public static bool IsRestoringEnergy => s_restoreRun is { IsCompleted: false } && s_restoreRuntime == Runtime.Current;

    /// <summary>Ends the regeneration run (a restart): the next start-up begins its own on the new profile.</summary>
    public static void Reset()
    {
        s_restoreStop.Cancel();
        s_restoreStop.Dispose();
        s_restoreStop = new CancellationTokenSource();
        s_restoreRun = null;
        s_restoreRuntime = null;
    }

    /// <summary>
    /// Starts the energy regeneration, or returns the run already going: one run at a time. Each whole
    /// interval since the checkpoint credits <c>restoreEnergyValue</c>, never past the cap; the part of an
    /// interval not yet elapsed is kept, so a late wake-up loses nothing.
    /// </summary>
    public static Task RestoreEnergy()
    {
        if (IsRestoringEnergy) return s_restoreRun!;
        s_restoreRuntime = Runtime.Current;
        // The run's waits resume on the engine's main-thread queue, whoever started it.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        try { s_restoreRun = RunRestore(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        return s_restoreRun;
    }

    private static async Task RunRestore()
    {
        try
        {
            var settings = GameSettings.Data;
            long seconds = settings.restoreEnergySeconds;
            long step = settings.restoreEnergyValue;
            if (seconds <= 0 || step <= 0)
            {
                Log.Error($"Energy regeneration is off: restoreEnergySeconds {seconds} and restoreEnergyValue {step} must be positive");
                return;
            }
            var runtime = Runtime.Current;
            var stop = s_restoreStop.Token;
            if (Money.RestoreEnergyCheckPointTime == 0) Money.RestoreEnergyCheckPointTime = GameSystems.GetCurrentTime();
            while (true)
            {
                CreditElapsed(seconds, step);
                if (IsMaxEnergy()) break;
                long due = Money.RestoreEnergyCheckPointTime + seconds;
                // Wall-clock wait, checked once per frame: a long pause or a clock jump is caught up at once.
                await EngineTask.WaitUntil(() => Runtime.Current != runtime || GameSystems.GetCurrentTime() >= due, stop);
                if (Runtime.Current != runtime || stop.IsCancellationRequested) return;
            }
            EventBus.Emit(ResourceViewChangeEnergyEvent);
        }
        catch (OperationCanceledException) { /* a restart ended it */ }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "energy regeneration");
        }
    }

    // Whole intervals since the checkpoint: the checkpoint moves by those intervals only (the remainder
    // stays counted), and energy rises by step per interval up to the cap.
    private static void CreditElapsed(long seconds, long step)
    {
        var m = Money;
        long now = GameSystems.GetCurrentTime();
        long n = (now - m.RestoreEnergyCheckPointTime) / seconds;
        if (n <= 0)
        {
            if (n < 0) m.RestoreEnergyCheckPointTime = now; // clock set back: count from now
            return;
        }
        m.RestoreEnergyCheckPointTime += n * seconds;
        if (IsMaxEnergy()) { m.SaveData(); return; }
        long cap = GetMaxEnergy();
        long energy = GetMoney(EnumBase.MoneyTypes.Energy);
        long credit = Math.Min(n * step, cap - energy);
        AddMoney(EnumBase.MoneyTypes.Energy, credit);
        TrackingUtils.FirebaseEarnResource(nameof(EnumBase.ResourceTypes.Money), nameof(EnumBase.MoneyTypes.Energy), (int)EnumBase.MoneyTypes.Energy,
            nameof(TrackingResourceLocation.auto_restore_energy), "", credit, GetMoney(EnumBase.MoneyTypes.Energy), Money.TotalEarned[EnumBase.MoneyTypes.Energy]);
    }
}
