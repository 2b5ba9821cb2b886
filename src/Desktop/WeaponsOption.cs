using System.Globalization;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Engine;

namespace Desktop;

/// <summary>
/// "--weapons ID:LEVEL,...": once the battle hero has its default weapons, it is given each listed weapon at that
/// level (for looking at weapons in play). A level past the weapon's highest gives the top level, evolved.
/// </summary>
public static class WeaponsOption
{
    private const string Option = "--weapons";

    public readonly record struct Grant(string Id, int Level);

    /// <summary>The grants of an option value, or the first malformed item as an error.</summary>
    public static List<Grant> Parse(string spec, out string? error)
    {
        var grants = new List<Grant>();
        error = null;
        foreach (var item in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':');
            int level = 1;
            if (parts.Length > 2 || parts[0].Length == 0
                || (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1)))
            {
                error = $"{Option}: '{item}' is not ID:LEVEL";
                return [];
            }
            grants.Add(new Grant(parts[0], level));
        }
        return grants;
    }

    /// <summary>Gives the grants to every new battle hero, right after its default weapons.</summary>
    public static void Install(IReadOnlyList<Grant> grants)
    {
        if (grants.Count == 0) return;
        object? given = null;
        DesktopHost.BeforeStep += _ =>
        {
            var hero = BattleBaseController.PlayerController;
            if (hero == null || ReferenceEquals(hero, given) || HeroWeapons.Owned.Count == 0) return;
            given = hero;
            foreach (var g in grants) Give(g);
        };
    }

    private static void Give(Grant grant)
    {
        if (!HeroWeapons.Owned.ContainsKey(grant.Id)) BattleUiHero.CreateOrUpgradeWeapon(grant.Id);
        if (!HeroWeapons.Owned.TryGetValue(grant.Id, out var weapon))
        {
            Console.WriteLine($"{Option}: no weapon '{grant.Id}'");
            return;
        }
        int level = Math.Min(grant.Level, weapon.LevelMax);
        weapon.SetWeaponDataLevel(level);
        if (grant.Level > weapon.LevelMax) weapon.ActiveSpecial();
        HeroWeapons.Restart(weapon);
        Log.Info($"{Option}: {grant.Id} at level {level}{(weapon.IsSpecialActive ? ", evolved" : "")}");
    }
}
