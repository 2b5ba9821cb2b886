using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>
/// How the battle screens read and change the hero's skills. Until the hero carries its own weapon and passive
/// maps, the skills live in this per-battle record (seeded with the hero's default weapons); the hero's owner
/// points the hooks at its <c>CreateOrUpgradeWeapon</c>, <c>CreateOrUpgradePassive</c> and <c>ApplyRiskyCard</c>.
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

    public static Func<CardOfferHero> Snapshot = DefaultSnapshot;
    public static Action<string> CreateOrUpgradeWeapon = id => Raise(s_weapons, id, WeaponMax(id));
    public static Action<string> CreateOrUpgradePassive = id => Raise(s_passives, id, PassiveMax(id));
    public static Action<string> ApplyRiskyCard = id => { Sync(); s_risky[id] = s_risky.GetValueOrDefault(id) + 1; };
    /// <summary>Turns on the special form of an owned weapon.</summary>
    public static Action<string> EvolveWeapon = id => { Sync(); if (s_weapons.TryGetValue(id, out var w)) w.Special = true; };

    /// <summary>Back to the defaults with an empty record (tests; a new runtime).</summary>
    public static void Reset()
    {
        s_weapons.Clear();
        s_passives.Clear();
        s_risky.Clear();
        s_battle = null;
        Snapshot = DefaultSnapshot;
        CreateOrUpgradeWeapon = id => Raise(s_weapons, id, WeaponMax(id));
        CreateOrUpgradePassive = id => Raise(s_passives, id, PassiveMax(id));
        ApplyRiskyCard = id => { Sync(); s_risky[id] = s_risky.GetValueOrDefault(id) + 1; };
        EvolveWeapon = id => { Sync(); if (s_weapons.TryGetValue(id, out var w)) w.Special = true; };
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
        foreach (var w in hero.HeroData.defaultWeapons ?? [])
            if (w is not null) s_weapons[w] = new Owned { Level = 1, Max = WeaponMax(w) };
    }

    private static CardOfferHero DefaultSnapshot()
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
        foreach (var (id, o) in s_weapons) snap.Weapons.Add(new OwnedSkill(id, o.Level, o.Max, o.Special));
        foreach (var (id, o) in s_passives) snap.Passives.Add(new OwnedSkill(id, o.Level, o.Max));
        foreach (var (id, n) in s_risky) snap.RiskyCards[id] = n;
        return snap;
    }
}
