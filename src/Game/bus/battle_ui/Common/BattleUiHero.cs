using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Engine;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>
/// How the battle screens read and change the hero's skills. Weapons with a template are the hero's real ones
/// (created, raised and evolved on the hero); passives, risky cards and weapons that have no template yet live
/// in this per-battle record, so a run's choices still count until their classes exist.
/// </summary>
public static class BattleUiHero
{
    private sealed class Owned
    {
        public int Level;
        public int Max;
        public bool Special;
    }

    private static readonly Dictionary<string, Owned> s_weapons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Owned> s_passives = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_risky = new(StringComparer.Ordinal);
    private static object? s_battle;

    /// <summary>An empty record (a new runtime, a test).</summary>
    public static void Reset()
    {
        s_weapons.Clear();
        s_passives.Clear();
        s_risky.Clear();
        s_battle = null;
    }

    /// <summary>Whether a weapon id is made on the battle hero (a hero exists and the weapon has a template).</summary>
    public static bool IsRealWeapon(string id)
    {
        if (BattleContext.Player == null) return false;
        WeaponTemplates.EnsureRegistered();
        string? path = (DataManager.WeaponDetails?.GetById(id) ?? default).weaponPrefab;
        return !string.IsNullOrEmpty(path) && TemplateRegistry.Exists(path);
    }

    public static void CreateOrUpgradeWeapon(string id)
    {
        Sync();
        if (IsRealWeapon(id) && !s_weapons.ContainsKey(id)) HeroWeapons.CreateOrUpgradeWeapon(id);
        else Raise(s_weapons, id, WeaponMax(id));
    }

    // A battle hero owns its passives and risky cards itself; without one (a screen on its own) the record keeps them.
    public static void CreateOrUpgradePassive(string id)
    {
        Sync();
        if (BattleBaseController.PlayerController is { } hero && ClassRegistries.Passives.IsRegistered(id)) hero.CreateOrUpgradePassive(id);
        else Raise(s_passives, id, PassiveMax(id));
    }

    public static void ApplyRiskyCard(string id)
    {
        Sync();
        if (BattleBaseController.PlayerController is { } hero && ClassRegistries.RiskyCards.IsRegistered(id)) hero.ApplyRiskyCard(id);
        else s_risky[id] = s_risky.GetValueOrDefault(id) + 1;
    }

    public static void EvolveWeapon(string id)
    {
        Sync();
        if (HeroWeapons.Owned.TryGetValue(id, out var real)) real.ActiveSpecial();
        else if (s_weapons.TryGetValue(id, out var w)) w.Special = true;
    }

    public static int WeaponMax(string id)
    {
        int n = DataManager.WeaponStats.FirstOrDefault(s => s.id == id).dataLevel?.Length ?? 0;
        return n > 0 ? n : 5;
    }

    public static int PassiveMax(string id)
    {
        int n = DataManager.PassiveData.FirstOrDefault(s => s.id == id).dataLevel?.Length ?? 0;
        return n > 0 ? n : 5;
    }

    private static void Raise(Dictionary<string, Owned> map, string id, int max)
    {
        Sync();
        if (map.TryGetValue(id, out var o)) o.Level = Math.Min(o.Level + 1, o.Max);
        else map[id] = new Owned { Level = 1, Max = max };
    }

    /// <summary>A new battle hero starts a new record holding its default weapons.</summary>
    private static void Sync()
    {
        var hero = BattleBaseController.PlayerController;
        object key = (object?)hero ?? BattleBaseController.StageInfo ?? (object)typeof(BattleUiHero);
        if (ReferenceEquals(key, s_battle)) return;
        s_battle = key;
        s_weapons.Clear();
        s_passives.Clear();
        s_risky.Clear();
        if (hero is null) return;
        // Default weapons with a template are given to the hero on landing; the others are recorded here.
        foreach (var w in hero.HeroData.defaultWeapons ?? [])
            if (w is not null && !IsRealWeapon(w)) s_weapons[w] = new Owned { Level = 1, Max = WeaponMax(w) };
    }

    public static CardOfferHero Snapshot()
    {
        Sync();
        var hero = BattleBaseController.PlayerController;
        var snap = new CardOfferHero
        {
            StageId = BattleBaseController.StageInfo?.StageId,
            Level = BattleBaseController.Current?.PlayerLevel ?? 1,
            Luck = StatManager.GetBattleStat(RPGStatType.Luck),
            HeroId = hero?.HeroData.id ?? PlayerData.BattleData.HeroIdSelected,
            RiskyUnlocked = PlayerManager.IsUnlockFeature(EnumBase.Features.RiskyCard),
        };
        if (hero is not null)
        {
            if (hero.MaxWeaponSlot > 0) snap.MaxWeaponSlot = hero.MaxWeaponSlot;
            if (hero.MaxPassiveSlot > 0) snap.MaxPassiveSlot = hero.MaxPassiveSlot;
        }
        if (hero is not null)
            foreach (var (id, w) in HeroWeapons.Owned)
                if (!s_weapons.ContainsKey(id)) snap.Weapons.Add(new OwnedSkill(id, w.Level, Math.Max(1, w.LevelMax), w.IsSpecialActive));
        foreach (var (id, o) in s_weapons) snap.Weapons.Add(new OwnedSkill(id, o.Level, o.Max, o.Special));
        if (hero is not null)
        {
            foreach (var (id, p) in hero.currentPassives) snap.Passives.Add(new OwnedSkill(id, p.Level, Math.Max(1, p.LevelMax)));
            foreach (var (id, c) in hero.riskyCards) snap.RiskyCards[id] = c.ActiveTimes;
        }
        foreach (var (id, o) in s_passives) snap.Passives.Add(new OwnedSkill(id, o.Level, o.Max));
        foreach (var (id, n) in s_risky) snap.RiskyCards[id] = n;
        return snap;
    }
}
