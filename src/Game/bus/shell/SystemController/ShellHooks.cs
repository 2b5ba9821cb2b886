using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>What the battle-quit report needs from a running battle.</summary>
public readonly record struct BattleQuitInfo(string BattleId, string StageId, long StartSecond, int HeroId, IReadOnlyList<TrackedWeapon> Weapons, bool BattleEnded);

/// <summary>
/// The shell's calls into other subsystems. Each subsystem installs its operation through the composition root
/// (<see cref="GameRoot"/>); one left out logs an error when the shell calls it, and a feature not built yet keeps
/// a quiet pending step.
/// </summary>
[HookHolder]
public static class ShellHooks
{
    static ShellHooks() => Reset();

    public static Action MoneyValidData;
    public static Action PlayerLoadData;
    public static Action PlayerCheckOnNewDay;
    public static Action SocialSignIn;
    public static Action AdsInitEvents;
    public static Action AccountLogin;
    public static Action DailyAdsInit;
    public static Action SoundInitialize;
    public static Action SoundUpdateVolumes;
    public static Action PiggyBankInit;
    public static Func<Task> RestoreEnergy;
    public static Action<HeroesDataModel> HeroBaseStats;
    public static Action CharacterOfferInit;
    public static Action BoosterInit;
    public static Action CharacterValidate;
    public static Action KillAllTweens;

    // Names and descriptions of passives and risky cards for the message box; the combat content installs its
    // versions with the level numbers filled in, these read the plain table texts.
    public static Func<string, string> PassiveName;
    public static Func<string, string> PassiveInfor;
    public static Func<string, string> RiskyCardInfor;

    /// <summary>Grants starting money without counting it as earned.</summary>
    public static Action<EnumBase.MoneyTypes, long> AddMoneyFirstInit;
    public static Action<string> AddHero;

    /// <summary>Saves every record.</summary>
    public static Action SaveAllData;

    /// <summary>A forced cloud push of the profile; true when the upload succeeded.</summary>
    public static Func<Task<bool>> PushBackup;
    public static Action? SignOut;
    public static Action ClearPlayerData;

    /// <summary>The running battle, when the battle scene is shown.</summary>
    public static Func<BattleQuitInfo?> CurrentBattle;

    /// <summary>Every hook back to its default: the shell's own steps, pending features, missing installs.</summary>
    [MemberNotNull(nameof(MoneyValidData), nameof(PlayerLoadData), nameof(PlayerCheckOnNewDay), nameof(SocialSignIn),
        nameof(AdsInitEvents), nameof(AccountLogin), nameof(DailyAdsInit), nameof(SoundInitialize), nameof(SoundUpdateVolumes),
        nameof(PiggyBankInit), nameof(RestoreEnergy), nameof(HeroBaseStats), nameof(CharacterOfferInit), nameof(BoosterInit),
        nameof(CharacterValidate), nameof(KillAllTweens), nameof(PassiveName), nameof(PassiveInfor), nameof(RiskyCardInfor),
        nameof(AddMoneyFirstInit), nameof(AddHero), nameof(SaveAllData), nameof(PushBackup), nameof(ClearPlayerData), nameof(CurrentBattle))]
    public static void Reset()
    {
        MoneyValidData = Seam.Missing<Action>("ShellHooks.MoneyValidData");
        PlayerLoadData = Seam.Missing<Action>("ShellHooks.PlayerLoadData");
        PlayerCheckOnNewDay = Seam.Missing<Action>("ShellHooks.PlayerCheckOnNewDay");
        SocialSignIn = Seam.Pending<Action>("cloud account", static () => { });
        AdsInitEvents = Seam.Missing<Action>("ShellHooks.AdsInitEvents");
        AccountLogin = Seam.Missing<Action>("ShellHooks.AccountLogin");
        DailyAdsInit = Seam.Pending<Action>("daily ads", static () => { });
        SoundInitialize = SoundManager.Initialize;
        SoundUpdateVolumes = SoundManager.UpdateVolumes;
        PiggyBankInit = Seam.Missing<Action>("ShellHooks.PiggyBankInit");
        RestoreEnergy = Seam.Missing<Func<Task>>("ShellHooks.RestoreEnergy");
        HeroBaseStats = Seam.Missing<Action<HeroesDataModel>>("ShellHooks.HeroBaseStats");
        CharacterOfferInit = Seam.Pending<Action>("character offer", static () => { });
        BoosterInit = Seam.Pending<Action>("boosters", static () => { });
        CharacterValidate = Seam.Pending<Action>("hero ownership repair", static () => { });
        KillAllTweens = static () => Tweens.KillAll();
        PassiveName = static id => TextFormatting.GetLocalize(DataManager.PassiveDetails?.GetById(id).name ?? "");
        PassiveInfor = static id => TextFormatting.GetLocalize(DataManager.PassiveDetails?.GetById(id).description ?? "");
        RiskyCardInfor = static id => TextFormatting.GetLocalize(DataManager.RiskyCards?.GetById(id).description ?? "");
        AddMoneyFirstInit = DefaultAddMoney;
        AddHero = Seam.Missing<Action<string>>("ShellHooks.AddHero");
        SaveAllData = DefaultSaveAll;
        PushBackup = Seam.Pending<Func<Task<bool>>>("cloud account", static () => Task.FromResult(false));
        SignOut = Seam.Pending<Action>("cloud account", static () => { });
        ClearPlayerData = Seam.Missing<Action>("ShellHooks.ClearPlayerData");
        CurrentBattle = Seam.Missing<Func<BattleQuitInfo?>>("ShellHooks.CurrentBattle");
    }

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
        if (Seam.PendingFeature(hook) is { } feature) Log.Debug($"start-up: {name} waits for the {feature} feature");
        hook();
    }
}
