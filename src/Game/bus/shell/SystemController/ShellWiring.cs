using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>The shell's part of the composition root: its statics and its sound back to a launch's.</summary>
public static class ShellWiring
{
    /// <summary>The shell's statics, its hooks and the home's and settings' hooks back to a fresh process's.</summary>
    public static void Reset()
    {
        GameSystems.ResetStatics();
        SoundManager.Reset();
    }
}
