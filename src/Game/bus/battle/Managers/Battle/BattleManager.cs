using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// One battle run beyond its record: the start from home and the run's modifiers (passive chances and
/// bonuses, quest kill counters, spawn, health, slow, freeze and crate bonuses), reset at every start.
/// </summary>
public static partial class BattleManager
{
    public const string StartBattleSource = "start_battle";

    public static List<float> Passive18Values = new();
    public static bool Passive18Activated;
    public static float Passive18Rate;
    public static float Passive18RateFromRelic;
    public static float Passive18RateFromPassive;
    public static float Passive21Rate;
    public static Dictionary<EnumBase.EffectTypes, List<float>>? Passive21EffectsBonus;
    public static int Passive23ProjectileBonus;
    public static List<string> Passive23WeaponIdIgnoreBonus = new();
    public static float Passive22DoubleShootTotalRate;
    public static float Passive22RateFromRelic;
    public static float Passive22RateFromPassive;
    public static bool Passive22Activated;
    public static bool Passive24Activated;
    public static List<float>? Passive24Values;
    public static float Passive24RateTotal;
    public static float Passive24RateFromPassive;
    public static float Passive24RateFromRelic;
    public static int Passive24ShieldCount;
    public static float Passive28RateFromPassive;
    public static float Passive28RateFromRelic;
    public static bool Passive28Activated;
    public static Dictionary<EnumBase.EffectTypes, List<float>>? Passive28EffectsBonus;
    public static float Passive29RateFromPassive;
    public static float Passive29RateFromRelic;
    public static bool Passive29Activated;
    public static Dictionary<EnumBase.EffectTypes, List<float>>? Passive29EffectsBonus;
    public static bool Collection4IsActive;
    public static object? Collection4;
    private static int _collection4EnemyKilled;
    public static bool Collection18IsActive;
    public static object? Collection18;
    private static int _collection18EnemyKilled;
    public static bool DailyQuest3IsActive;
    public static object? DailyQuest3;
    private static int _dailyQuest3EnemyKilled;
    public static float EnemySpawnBonus;
    public static float EnemyHealthBonus;
    private static float _slowEffectBonus;
    public static float FreezeDurationBonus;
    public static int HitToBreakCubeBoxBonus;
    public static float CubeBoxQuantityBonus;
    public static float ExpStorage;
    public static float DamageToExplode;
    public static float GlobalExplodeBonusDamage;
    public static AttackModel? ExplodeAttackData;
    public static AttackModel? RevivalExplodeAttackData;

    /// <summary>Extra slow of the slow effect, in percent; reads at most 90.</summary>
    public static float SlowEffectBonus
    {
        get => MathF.Min(_slowEffectBonus, 90f);
        set => _slowEffectBonus = value;
    }

    public static int Collection4EnemyKilled => _collection4EnemyKilled;
    public static int Collection18EnemyKilled => _collection18EnemyKilled;
    public static int DailyQuest3EnemyKilled => _dailyQuest3EnemyKilled;

    // ---- battle start ------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a normal battle from home: free, or paid with the energy price of a stage (short of energy, the
    /// wallet opens its shop and the battle does not start). The start is stamped and the records saved either way.
    /// <paramref name="beforeStart"/> runs only when the battle does start, just before the scene change.
    /// </summary>
    public static void GotoNormalBattle(bool isFreeEnergy, Action? beforeStart = null)
    {
        if (!ConfigValidation.CanStartBattle(out string refused))
        {
            Log.Error("[Battle] not started: " + refused.Replace('\n', ' '));
            Bus.Shell.GameSystems.Instance.ShowMessage(refused, "#warning", true, null, null).Forget();
            return;
        }
        void Start()
        {
            beforeStart?.Invoke();
            StartBattleCallback();
        }
        if (isFreeEnergy) Start();
        else BattleServices.PayMoney(EnumBase.MoneyTypes.Energy, GameSettings.Data.battleEnergyPerStage, StartBattleSource, "", Start);
        BattleContext.StartBattleTime = BattleServices.UnixNow();
        BattleServices.SaveAllData();
    }

    /// <summary>Seconds since the battle started, by the Unix clock (0 before any start).</summary>
    public static long BattleDurationSeconds()
    {
        long start = BattleContext.StartBattleTime;
        return start == long.MaxValue ? 0 : Math.Max(0, BattleServices.UnixNow() - start);
    }

    private static void StartBattleCallback()
    {
        var hero = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        var block = hero.Stats is { Length: > 0 } s ? s[0] : null;
        if (block is null) Log.Error($"[Battle] hero \"{PlayerData.BattleData.HeroIdSelected}\" has no row or no stats; base stats are all 0");
        StatManager.SetPlayerStatBase(CharacterManager.ConvertRPGStat(block));

        ResetRunModifiers();
        RelicSetup();
        BattleServices.ClearBoosterBuyAdsInBattle();
        BattleServices.ChangeScene(EnumBase.Scenes.BattleScene);
    }

    /// <summary>The resets of a battle start; fields the table keeps stay as the last battle left them.</summary>
    public static void ResetRunModifiers()
    {
        _collection4EnemyKilled = 0;
        _collection18EnemyKilled = 0;
        _dailyQuest3EnemyKilled = 0;
        DamageToExplode = 0;
        Passive18Values = new List<float>();
        EnemySpawnBonus = 0;
        EnemyHealthBonus = 0;
        _slowEffectBonus = 0;
        FreezeDurationBonus = 0;
        HitToBreakCubeBoxBonus = 0;
        CubeBoxQuantityBonus = 0;
        Passive22RateFromRelic = 0;
        Passive22RateFromPassive = 0;
        Passive22Activated = false;
        Passive22DoubleShootTotalRate = 0;
        Passive23ProjectileBonus = 0;
        Passive18RateFromRelic = 0;
        Passive18RateFromPassive = 0;
        Passive21Rate = 0;
        Passive18Activated = false;
        Passive23WeaponIdIgnoreBonus = GameSettings.Settings is null
            ? new List<string>()
            : new List<string>(GameSettings.Data.passive23IgnoreWeapon ?? []);
        Passive29Activated = false;
        Passive29RateFromPassive = 0;
        Passive29RateFromRelic = 0;
        Passive24Activated = false;
        Passive24RateFromPassive = 0;
        Passive24RateFromRelic = 0;
        Passive24ShieldCount = 0;
        Passive28RateFromPassive = 0;
        Passive28RateFromRelic = 0;
    }

    /// <summary>Every run field and hook back to a fresh process's values, those the table keeps too (a new runtime, a test).</summary>
    public static void Reset()
    {
        Passive18Values = new List<float>();
        Passive18Activated = false;
        Passive18Rate = Passive18RateFromRelic = Passive18RateFromPassive = 0;
        Passive21Rate = 0;
        Passive21EffectsBonus = null;
        Passive23ProjectileBonus = 0;
        Passive23WeaponIdIgnoreBonus = new List<string>();
        Passive22DoubleShootTotalRate = Passive22RateFromRelic = Passive22RateFromPassive = 0;
        Passive22Activated = false;
        Passive24Activated = false;
        Passive24Values = null;
        Passive24RateTotal = Passive24RateFromPassive = Passive24RateFromRelic = 0;
        Passive24ShieldCount = 0;
        Passive28RateFromPassive = Passive28RateFromRelic = 0;
        Passive28Activated = false;
        Passive28EffectsBonus = null;
        Passive29RateFromPassive = Passive29RateFromRelic = 0;
        Passive29Activated = false;
        Passive29EffectsBonus = null;
        Collection4IsActive = Collection18IsActive = DailyQuest3IsActive = false;
        Collection4 = Collection18 = DailyQuest3 = null;
        _collection4EnemyKilled = _collection18EnemyKilled = _dailyQuest3EnemyKilled = 0;
        EnemySpawnBonus = EnemyHealthBonus = _slowEffectBonus = FreezeDurationBonus = 0;
        HitToBreakCubeBoxBonus = 0;
        CubeBoxQuantityBonus = 0;
        ExpStorage = DamageToExplode = GlobalExplodeBonusDamage = 0;
        ExplodeAttackData = RevivalExplodeAttackData = null;
    }

    /// <summary>The relics that shape a run: enemy health, life steal, knock-back, explosion, double shot, shield.</summary>
    public static void RelicSetup()
    {
        float value;
        if (RelicValue(14009, out value)) EnemyHealthBonus += value;

        Passive29Activated = RelicValue(14015, out value);
        if (Passive29Activated)
        {
            Passive29EffectsBonus = RelicPassiveBonus("Passive29") ?? Passive29EffectsBonus;
            Passive29RateFromRelic = value;
        }

        Passive28Activated = RelicValue(14017, out value);
        if (Passive28Activated)
        {
            Passive28EffectsBonus = RelicPassiveBonus("Passive28") ?? Passive28EffectsBonus;
            Passive28RateFromRelic = value;
        }

        Passive18Activated = RelicValue(14019, out value);
        if (Passive18Activated) Passive18RateFromRelic = value;

        Passive22Activated = RelicValue(14018, out value);
        if (Passive22Activated) Passive22RateFromRelic = value;

        Passive24Activated = RelicValue(14020, out value);
        if (Passive24Activated) Passive24RateFromRelic = value;
    }

    // Owned level ≥ 1: the value of that level's row.
    private static bool RelicValue(int relicId, out float value)
    {
        value = 0f;
        if (!PlayerData.RelicData.RelicUpgrades.TryGetValue(relicId, out int level) || level < 1) return false;
        var row = DataManager.RelicUpgrade?.GetById(relicId) ?? default;
        var details = row.levelDetail;
        if (details is not null && level - 1 < details.Length) value = details[level - 1].statValue;
        else Log.Warning($"[Battle] relic {relicId} has no level {level} row; its value counts as 0");
        return true;
    }

    private static Dictionary<EnumBase.EffectTypes, List<float>>? RelicPassiveBonus(string passiveId)
    {
        var passive = ClassRegistries.Passives.Create(passiveId, 1);
        if (passive is null) return null;
        passive.InitData(passiveId, 1, false);
        return passive.EffectsBonus;
    }

    public static int BonusSkillWhenStartBattle() =>
        BattleServices.IsGrowthFundPurchased() ? BattleServices.GrowthFundBonusUpgradeOnStartBattle() : 0;

    // ---- passive rolls -----------------------------------------------------------------------------------

    // The shared chance roll: rate / 100 at least a uniform draw in [0, 1].
    private static bool Roll(float ratePercent) => (ratePercent / 100f).IsSuccessWithRate();

    public static void Passive18Active(Vector3 position)
    {
        if (!Passive18Activated) return;
        Passive18Rate = Passive18RateFromPassive + Passive18RateFromRelic;
        if (Roll(Passive18Rate)) BattleServices.ShowPassive18Explosion(position);
    }

    public static bool IsPassive21Activated() => Passive21Rate > 0f && Engine.Random.Range(0f, 100f) < Passive21Rate;

    public static bool IsPassive22Activated()
    {
        if (!Passive22Activated) return false;
        Passive22DoubleShootTotalRate = Passive22RateFromPassive + Passive22RateFromRelic;
        return Passive22DoubleShootTotalRate > 0f && Roll(Passive22DoubleShootTotalRate);
    }

    public static void Passive24Active()
    {
        if (!Passive24Activated || Passive24ShieldCount > 0) return;
        Passive24RateTotal = Passive24RateFromPassive + Passive24RateFromRelic;
        if (!Roll(Passive24RateTotal)) return;
        Passive24ShieldCount = 1;
        BattleServices.ShowPassive24Shield?.Invoke(true);
    }

    /// <summary>True when the hit goes through; false when the shield absorbs it.</summary>
    public static bool Passive24_IsAllowTakeDamage()
    {
        int count = Passive24ShieldCount;
        if (count > 0)
        {
            Passive24ShieldCount = count - 1;
            if (count == 1) BattleServices.ShowPassive24Shield?.Invoke(false);
        }
        return count <= 0;
    }

    public static bool IsPassive28Activated() => Passive28Activated && Roll(Passive28RateFromRelic + Passive28RateFromPassive);

    public static bool IsPassive29Activated() => Passive29Activated && Roll(Passive29RateFromRelic + Passive29RateFromPassive);

    // ---- quests ------------------------------------------------------------------------------------------

    public static void Collection4_Active() { if (Collection4IsActive) _collection4EnemyKilled++; }
    public static void Collection18_Active() { if (Collection18IsActive) _collection18EnemyKilled++; }
    public static void DailyQuest3_Active() { if (DailyQuest3IsActive) _dailyQuest3EnemyKilled++; }

    public static void Collection4Bonus() { if (Collection4IsActive && Collection4 is not null) Progression.BattleQuests.AddProgress(Collection4, _collection4EnemyKilled); }
    public static void Collection18Bonus() { if (Collection18IsActive && Collection18 is not null) Progression.BattleQuests.AddProgress(Collection18, _collection18EnemyKilled); }
    public static void DailyQuest3Bonus() { if (DailyQuest3IsActive && DailyQuest3 is not null) Progression.BattleQuests.AddProgress(DailyQuest3, _dailyQuest3EnemyKilled); }

    // ---- explosions and misc -----------------------------------------------------------------------------

    public static void BackupExp(float value) => ExpStorage += value;

    /// <summary>The explosion pick-up's attack: the hero's battle stats with the hero's explosion bonus on Damage.</summary>
    public static void InitDamageFromExplode()
    {
        // A copy: the bonus belongs to the explosion, not to the hero's own hits.
        var stats = (RPGStatCollection)StatManager.PlayerBattleStats.Clone();
        stats.AddStatModifier(RPGStatType.Damage, new RPGStatModTotalPercent(HeroRow().damageExplode + DamageToExplode), true);
        ExplodeAttackData = new AttackModel { AttackStats = stats };
    }

    public static void InitDamageFromRevivalExplode()
    {
        var stats = (RPGStatCollection)StatManager.PlayerBattleStats.Clone();
        stats.AddStatModifier(RPGStatType.Damage, new RPGStatModTotalPercent(HeroRow().damageExplode), true);
        var model = new AttackModel { AttackStats = stats };
        model.EffectsAttack[EnumBase.EffectTypes.KnockBack] = new[] { 1f, 0f, 5f, 100f };
        RevivalExplodeAttackData = model;
    }

    public static long GetRerollTicket() => BattleServices.GetMoney(EnumBase.MoneyTypes.Reroll);

    public static long GetReviveTicket() => BattleServices.GetMoney(EnumBase.MoneyTypes.Revive);

    /// <summary>
    /// The per-stage reroll allowances of the battle record: free rerolls from the setting plus the bought
    /// level of "Upg_8", paid and video rerolls from their settings. The record is not saved here.
    /// </summary>
    public static void SetRerollAllowances(PlayerBattleData battle, GameSettingModel settings, PlayerUpgradeData? upgrades)
    {
        int upg8 = upgrades is not null && upgrades.Upgrades.TryGetValue("Upg_8", out int level) ? level : 0;
        battle.FreeRefreshSkillPerStage = settings.battleRerollFree + upg8;
        battle.GemRefreshSkillPerStage = settings.battleRerollGem;
        battle.AdsRefreshSkillPerStage = settings.battleRerollAds;
    }

    private static HeroesDataModel HeroRow() => DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
}
