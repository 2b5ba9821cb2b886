using Engine;
using Game.Bus.Battle;

namespace Game.Bus.Combat.Weapons;

/// <summary>The weapons the hero owns in the running battle, by id.</summary>
public static class HeroWeapons
{
    private static readonly Dictionary<string, IWeapon> s_owned = new(StringComparer.Ordinal);
    private static Transform? s_owner;

    public static IReadOnlyDictionary<string, IWeapon> Owned
    {
        get
        {
            Refresh();
            return s_owned;
        }
    }

    /// <summary>Creates the weapon at level 1 when not owned; otherwise raises it one level (up to its maximum) and restarts it.</summary>
    public static IWeapon? CreateOrUpgradeWeapon(string id)
    {
        Refresh();
        if (s_owned.TryGetValue(id, out var weapon))
        {
            WeaponTemplates.UpgradeWeapon(weapon);
            return weapon;
        }
        weapon = WeaponTemplates.CreateWeapon(id, 1);
        if (weapon is not null) s_owned[id] = weapon;
        return weapon;
    }

    /// <summary>Puts an owned weapon at a level (kept within 1 and its highest) and restarts it there.</summary>
    public static void SetLevel(IWeapon weapon, int level)
    {
        weapon.SetWeaponDataLevel(Math.Clamp(level, 1, Math.Max(1, weapon.LevelMax)));
        Restart(weapon);
    }

    /// <summary>Starts a weapon again with the data it holds now.</summary>
    public static void Restart(IWeapon weapon)
    {
        weapon.SetActive(false);
        weapon.SetActive(true);
        weapon.ActiveWeapon();
    }

    /// <summary>
    /// Has every owned evolved weapon make room in its pools for what the hero's stats allow now: a passive or a card
    /// may add shots to each salvo or life to each shot, and its card screen holds the battle while the copies are made.
    /// </summary>
    public static void ReserveEvolvedPools()
    {
        foreach (var weapon in Owned.Values) weapon.GetWeaponController().ReserveEvolvedPools();
    }

    /// <summary>Switches an owned weapon off and takes it from the hero.</summary>
    public static bool Remove(string id)
    {
        Refresh();
        if (!s_owned.Remove(id, out var weapon)) return false;
        weapon.SetActive(false);
        return true;
    }

    // A new hero (a new battle) owns nothing yet.
    private static void Refresh()
    {
        var hero = BattleContext.Player;
        if (ReferenceEquals(hero, s_owner) && hero != null) return;
        s_owner = hero;
        s_owned.Clear();
    }
}
