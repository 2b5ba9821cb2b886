using Game.Bus.Battle;
using Game.Bus.Shell;

namespace Game.Bus.BattleUi;

/// <summary>The boosters' part of the composition root: the booster screen's template and the seams the shell and the battle call.</summary>
public static class BoosterWiring
{
    public static void Install()
    {
        BoosterScreenBuilder.Register();
    }

    public static void Reset() => BoosterManager.Reset();
}
