using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>What the battle-quit report needs from a running battle.</summary>
public readonly record struct BattleQuitInfo(string BattleId, string StageId, long StartSecond, int HeroId, IReadOnlyList<TrackedWeapon> Weapons, bool BattleEnded);

/// <summary>
/// The shell's calls into other subsystems. Each subsystem installs its operation when it loads; until then the
/// step is a logged no-op (or the plain default given here), so the shell runs on its own.
/// </summary>
public static class ShellHooks
{
    public static Action? MoneyValidData;
    public static Action? PlayerLoadData;
    public static Action? PlayerCheckOnNewDay;
    public static Action? SocialSignIn;
    public static Action? AdsInitEvents;
    public static Action? AccountLogin;
    public static Action? DailyAdsInit;
    public static Action? SoundInitialize;
    public static Action? SoundUpdateVolumes;
    public static Action? PiggyBankInit;
    public static Func<Task>? RestoreEnergy;
    public static Action<HeroesDataModel>? HeroBaseStats;
    public static Action? CharacterOfferInit;
    public static Action? BoosterInit;
    public static Action? CharacterValidate;
    public static Action? KillAllTweens;

    /// <summary>Grants starting money without counting it as earned.</summary>
    public static Action<EnumBase.MoneyTypes, long> AddMoneyFirstInit = DefaultAddMoney;
    public static Action<string>? AddHero;

    /// <summary>Saves every record.</summary>
    public static Action SaveAllData = DefaultSaveAll;

    /// <summary>A forced cloud push of the profile; true when the upload succeeded.</summary>
    public static Func<Task<bool>> PushBackup = () => Task.FromResult(false);
    public static Action? SignOut;
    public static Action? ClearPlayerData;

    /// <summary>The running battle, when the battle scene is shown.</summary>
    public static Func<BattleQuitInfo?>? CurrentBattle;

    private static void DefaultAddMoney(EnumBase.MoneyTypes type, long amount)
    {
        var money = PlayerData.MoneyData;
        money.Moneies[type] = (money.Moneies.TryGetValue(type, out long v) ? v : 0) + amount;
        money.SaveData();
    }

    private static void DefaultSaveAll()
    {
        foreach (var p in typeof(PlayerData).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (typeof(IPlayerData).IsAssignableFrom(p.PropertyType) && p.GetValue(null) is { } record)
                record.GetType().GetMethod("SaveData", Type.EmptyTypes)?.Invoke(record, null);
    }

    internal static void Run(Action? hook, string name)
    {
        if (hook is null) { Log.Debug("start-up: no " + name + " installed"); return; }
        hook();
    }
}
