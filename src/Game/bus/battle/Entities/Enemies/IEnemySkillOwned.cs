namespace Game.Bus.Battle;

/// <summary>
/// A skill bound to an enemy's life: told when the enemy is hidden (back to its pool) and when it is destroyed,
/// so what the skill started in the world ends with its enemy and its listeners go with it.
/// </summary>
public interface IEnemySkillOwned
{
    void OnOwnerDisabled();

    void OnOwnerDestroyed();
}
