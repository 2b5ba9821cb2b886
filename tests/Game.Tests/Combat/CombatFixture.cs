using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;

namespace Game.Tests.Combat;

/// <summary>A real battle of a chosen hero, with stat dumps of the hero's modifiers and a level-up at will.</summary>
public abstract class CombatFixture : BattleSceneFixture
{
    protected void StartQuiet(string heroId = "0")
    {
        QuietStage = true;
        PlayerData.BattleData.HeroIdSelected = heroId;
        StartAndLand();
    }

    /// <summary>The hero's modifiers on a stat, in order: kind and value, one per occurrence.</summary>
    protected static List<(string Kind, float Value)> Dump(RPGStatType type) =>
        Mods(type).Select(m => (m.GetType().Name, m.Value)).ToList();

    protected static List<RPGStatModifier> Mods(RPGStatType type) =>
        ((IStatModifiable)Hero.CharStats!.GetStat(type)!).GetStatModifiers().ToList();

    protected static float Stat(RPGStatType type) => Hero.GetStat(type);

    /// <summary>The hero reaches a level, its level-up reactions run once.</summary>
    protected static void LevelTo(int level)
    {
        Scene.PlayerLevel = level;
        Hero.ActiveActionLevelUp();
    }

    protected int Count(string eventName, Action action)
    {
        int n = 0;
        Action add = () => n++;
        EventBus.AddListener(eventName, add);
        try { action(); }
        finally { EventBus.RemoveListener(eventName, add); }
        return n;
    }
}
