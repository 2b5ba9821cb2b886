namespace Game.Bus.Battle;

/// <summary>
/// The battle's tester switches: made anew at every battle start, so they last one battle. Only the battle cheat
/// panel sets them, and it opens only while the tester tools are allowed.
/// </summary>
public sealed class BattleCheatModel
{
    /// <summary>The running battle's switches.</summary>
    public static BattleCheatModel Current { get; set; } = new();

    public bool GodMode;
    public bool OneHit;
    public bool EnemyGodMode;
    public bool MinibossGodMode;
    public bool BossGodMode;
    public bool UnlimitRefresh;
    public bool ShowHeroHP;
    public bool ShowEnemyHP;
    public bool ShowSkillCooldown;
    public bool ShowExpText;
    public bool NonExp;
    public bool NoDropExp;
    public bool ShowCheatUI = true;
    public bool HideMap;

    /// <summary>A switch by its field name (the battle asks by name); unknown names are off.</summary>
    public bool this[string name] => name switch
    {
        nameof(GodMode) => GodMode,
        nameof(OneHit) => OneHit,
        nameof(EnemyGodMode) => EnemyGodMode,
        nameof(MinibossGodMode) => MinibossGodMode,
        nameof(BossGodMode) => BossGodMode,
        nameof(UnlimitRefresh) => UnlimitRefresh,
        nameof(ShowHeroHP) => ShowHeroHP,
        nameof(ShowEnemyHP) => ShowEnemyHP,
        nameof(ShowSkillCooldown) => ShowSkillCooldown,
        nameof(ShowExpText) => ShowExpText,
        nameof(NonExp) => NonExp,
        nameof(NoDropExp) => NoDropExp,
        nameof(ShowCheatUI) => ShowCheatUI,
        nameof(HideMap) => HideMap,
        _ => false,
    };
}
