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

    /// <summary>The hero's two damage bonuses that cards raise, read by every hit and every projectile of a battle.</summary>
    public static void InstallHooks()
    {
        Pets.PetTemplates.InstallHooks();
        StageHooks.HeroDamageBonusToBoss = static () => BattleBaseController.PlayerController?.DamageBonusToBoss ?? 0f;
        WeaponServices.CalculatorDamageMoving = static () =>
        {
            if (BattleBaseController.PlayerController is not { } hero) return;
            float still = hero.DamageBonusWhenStopMoving;
            hero.TopMovingBonusDmg.Value = !hero.States.IsMoving && still > 0f ? still : 0f;
        };
    }
}
