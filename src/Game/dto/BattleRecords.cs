namespace Game.Dto;

/// <summary>How a level-up card reroll is paid for.</summary>
public enum RerollKinds
{
    Free = 0,
    Gem = 1,
    Ads = 2,
}

/// <summary>The state of the battle in progress; one per battle, kept readable after it ends until the next stage load.</summary>
public class StageInfo
{
    public StageInfo() : this(null) { }

    /// <summary>The reroll allowances come from the player's battle record (none: all 0).</summary>
    public StageInfo(PlayerBattleData? battleData)
    {
        Rewards = new List<ResourceBase>();
        FreeRefreshSkill = battleData?.FreeRefreshSkillPerStage ?? 0;
        GemRefreshSkill = battleData?.GemRefreshSkillPerStage ?? 0;
        RatioGemRefresh = 1f;
        MaxGemRefreshSkill = battleData?.GemRefreshSkillPerStage ?? 0;
        AdsRefreshSkill = battleData?.AdsRefreshSkillPerStage ?? 0;
    }

    public string BattleId { get; set; } = "";
    public bool IsHaveBoss { get; set; }
    public int TotalEnemyInMap { get; set; }
    public int FinalBossTarget { get; set; }
    public int FinalBossKillded { get; set; }
    public int EnemiesKilled { get; set; }
    public float TotalTime { get; set; }
    public int GoldBonus { get; set; }
    public List<ResourceBase> Rewards { get; set; }
    public bool IsWin { get; set; }
    public int FreeRefreshSkill { get; set; }
    public int GemRefreshSkill { get; set; }
    public int MaxGemRefreshSkill { get; set; }
    public int NumberRefreshGem { get; set; }
    public int NumberRefreshAds { get; set; }
    public int RefreshedCard { get; set; }
    public float RatioGemRefresh { get; set; }
    /// <summary>Rerolls by rewarded video allowed in this battle.</summary>
    public int AdsRefreshSkill { get; set; }
    public int ReviveRemaining { get; set; }
    public int ReviveAdsRemaining { get; set; }
    public int RevivedTime { get; set; }
    public int BonusGemRevive { get; set; }
    public float HealthBonusFromCandy { get; set; }
    public string StageName { get; set; } = "";
    public string MapId { get; set; } = "";
    public string StageId { get; set; } = "";
    public int StageIndex { get; set; }
    public int MapIndex { get; set; }
    public bool IsCooldownTime { get; set; }
    public int CooldownTime { get; set; }
    public bool CooldownEndIsWin { get; set; }
    public bool IsHaveRuin { get; set; }
    public bool IsHaveTower { get; set; }
    public int RuinDestroyed { get; set; }
    public int RuinTarget { get; set; }

    /// <summary>Whether a reroll of that kind is still allowed.</summary>
    public bool CanReroll(RerollKinds kind) => kind switch
    {
        RerollKinds.Free => FreeRefreshSkill > 0,
        RerollKinds.Gem => NumberRefreshGem < GemRefreshSkill,
        RerollKinds.Ads => NumberRefreshAds < AdsRefreshSkill,
        _ => false,
    };

    /// <summary>Counts one reroll of the kind (the caller has taken any payment); false, changing nothing, when none is left.</summary>
    public bool UseReroll(RerollKinds kind)
    {
        if (!CanReroll(kind)) return false;
        switch (kind)
        {
            case RerollKinds.Free: FreeRefreshSkill--; break;
            case RerollKinds.Gem: NumberRefreshGem++; break;
            case RerollKinds.Ads: NumberRefreshAds++; break;
        }
        RefreshedCard++;
        return true;
    }
}

/// <summary>State flags of one fighter.</summary>
public class BattleState
{
    public bool IsViewLeft;
    public bool IsKill;
    public bool IsAttacking;
    public bool IsAllowAttack;
    public bool Live;
    public bool Jumping;
    public bool IsMoving;
}

/// <summary>A plain stat block of a hero.</summary>
public class BattleStats
{
    public float MoveSpeed;
    public float Damage;
    public float DamageBonus;
    public float AttackSpeed;
    public float AttackRange;
    public int DamagePierce;
    public int DamagePierceBonus;
    public int CriticalRate;
    public int CriticalRateBonus;
    public int CriticalDamage = 10000;
    public int CriticalDamageBonus;
    public float Armor;
    public float ArmorBonus;
    public float Health;
    public float HealthBonus;
    public int Healing;
    public int ReflectDamageRate;
    public int ReflectDamagePercent;
    public int Resistant;
    public float SkillCooldown;
    public float MagnetRange;

    public BattleStats CloneBattleStats() => (BattleStats)MemberwiseClone();
}
