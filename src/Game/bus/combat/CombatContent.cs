using Game.Bus.Battle;
using Game.Bus.Combat.Cards;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Weapons;
using Game.Bus.Shell;

namespace Game.Bus.Combat;

/// <summary>The combat content's part of the battle set-up: its templates and the texts the shell shows of it.</summary>
public static class CombatContent
{
    public static void Install()
    {
        PassiveObjects.EnsureRegistered();
        WeaponTemplates.EnsureRegistered();
        Pets.PetTemplates.EnsureRegistered();
    }
}
