/*
 * Gives the game one shared vocabulary of int-backed enumerations, nested in a plain class so that
 * callers write EnumBase.Features and the like. It holds no logic. Each member states its number,
 * so moving a line changes nothing, while changing a number gives stored values another meaning.
 * An unset field is 0, which is a None or none member in some enums, a real choice in others, and
 * no member at all in Layers and TargetTo. The same name often has different numbers in two enums,
 * so convert between them by name or by a switch, not by a cast.
 */
namespace Game.Core;

/// <summary>Holder of the game-wide enumerations. Members keep fixed numbers and exact names: saves and tables store the numbers, keys use the names.</summary>
public class EnumBase
{
    /// <summary>
    /// An instance carries no state. The enums are reached through the type name, as in
    /// EnumBase.Features.BattleCheats, so using them needs no object.
    /// </summary>
    public EnumBase() { }

    /// <summary>
    /// The numbers 10, 14 and 17 have no member, so a loop from 0 to 24 meets values without a
    /// name. DefinedValues copes with this: for this enum its table gets 24 + 1 = 25 entries and
    /// those three stay false, so IsNamed is false for 10 and true for 11. Walk DefinedValues.All
    /// instead of counting.
    /// </summary>
    public enum RPGStatType
    {
        None = 0,
        Damage = 1,
        Health = 2,
        AttackSpeed = 3,
        MoveSpeed = 4,
        CritChance = 5,
        CritDamage = 6,
        DamageReduction = 7,
        Luck = 8,
        ExpGain = 9,
        SkillRange = 11,
        DodgeRate = 12,
        CollectRange = 13,
        Cooldown = 15,
        SkillDuration = 16,
        HealthRegen = 18,
        ProjectileSpeed = 19,
        SuperCollectionRange = 20,
        EffectResistance = 21,
        AttackRange = 22,
        HealthPerLevel = 23,
        DamagePerLevel = 24,
    }

    /// <summary>
    /// Each total form is its plain form plus 2: Number 1 gives NumberTotal 3, Percent 2 gives
    /// PercentTotal 4. These are not bit flags, since Number | Percent is 3, which is NumberTotal.
    /// </summary>
    public enum StatTypes
    {
        None = 0,
        Number = 1,
        Percent = 2,
        NumberTotal = 3,
        PercentTotal = 4,
    }

    /// <summary>
    /// Zero is a real scene here, so a field that was never set reads as HomeScene.
    /// </summary>
    public enum Scenes
    {
        HomeScene = 0,
        BattleScene = 1,
        SplashScene = 2,
    }

    /// <summary>
    /// A caller names the feature it wants opened by member, as BattleCheatControls.Build does when
    /// it passes BattleCheats to GameSystems.InitFeature. The numbers run from 0 to 55 without a
    /// gap, so a new member takes 56 wherever its line is placed.
    /// </summary>
    public enum Features
    {
        None = 0,
        BattlePause = 1,
        BattleCheats = 2,
        ChapterSelect = 3,
        DailyQuest = 4,
        Achievement = 5,
        EventCheckin = 6,
        Events = 7,
        FlashSale = 8,
        HeroPack = 9,
        PiggyBank = 10,
        Settings = 11,
        Profile = 12,
        MailBox = 13,
        BattleResult = 14,
        BattleMechanicSelected = 15,
        BattleBossChest = 16,
        LanguageSelect = 17,
        HomeCheats = 18,
        BattleRevival = 19,
        LabRemoveConfirm = 20,
        RewardPopup = 21,
        Collections = 22,
        RiskyCard = 23,
        SearchingLab = 24,
        Character = 25,
        StarterPack = 26,
        Upgrade = 27,
        PackageCombine = 28,
        CharacterOffer = 29,
        FirstPurchase = 30,
        Shop = 31,
        ShopCustom = 32,
        DailyAds = 33,
        LabItemDetailPopup = 34,
        LuckyRoulette = 35,
        MainHome = 36,
        CharacterInfoPopup = 37,
        SkipAdsPack = 38,
        GrowthFund = 39,
        StageSelect = 40,
        FeatureInfo = 41,
        AccountLinkInfo = 42,
        WarningLinkingAccount = 43,
        Booster = 44,
        Rating = 45,
        LimitedOffer = 46,
        Relic = 47,
        RelicGachaLevelReward = 48,
        SkillUpgrade = 49,
        SkillUpgradeGachaLevelReward = 50,
        GachaRateInfo = 51,
        Pets = 52,
        GrowthFundBonus = 53,
        Testing_SelectWeaponForBattle = 54,
        // The desktop's sign-in dialog (in place of a platform's account picker).
        SignIn = 55,
    }

    /// <summary>
    /// The names follow no single pattern: Settings, DailyReward and PlayerRating lack the Data
    /// ending the others have. A key therefore has to come from the member's exact name, not from a
    /// stem with a suffix added.
    /// </summary>
    public enum PlayerDataTypes
    {
        None = 0,
        Settings = 1,
        DailyReward = 2,
        BattleData = 3,
        MoneyData = 4,
        InventoryData = 5,
        UpgradeData = 6,
        LabData = 7,
        ShopData = 8,
        AccountData = 9,
        CollectionsData = 10,
        PiggyBankData = 11,
        StarterPackData = 12,
        FirstPurchasePackData = 13,
        DailyAdsData = 14,
        CharacterOfferData = 15,
        SaveLoadData = 16,
        RouletteData = 17,
        PlayerRating = 18,
        BoosterData = 19,
        GrowthFundData = 20,
        LimitOfferData = 21,
        RelicData = 22,
        SkillUpgradeData = 23,
    }

    public enum SettingTypes
    {
        None = 0,
        Notifications = 1,
        Vibrate = 2,
        Music = 3,
        Sound = 4,
        Language = 5,
        Screen = 6,
        Control = 7,
        SyncData = 8,
    }

    /// <summary>
    /// There is no member for "not chosen": an unset value reads as Vietnamese. Code that must tell
    /// the two apart needs a nullable value or a separate flag.
    /// </summary>
    public enum Languages
    {
        Vietnamese = 0,
        English = 1,
        Chinese = 2,
        Korean = 3,
        Japanese = 4,
        Portuguese = 5,
        German = 6,
        Thailand = 7,
        Italian = 8,
        Spanish = 9,
        Indonesian = 10,
        Russian = 11,
        French = 12,
        Dutch = 13,
        Turkish = 14,
        Polish = 15,
    }

    public enum ScreenTypes
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum BattleControlTypes
    {
        LockPosition = 0,
        DragPosition = 1,
    }

    public enum GameVersionTypes
    {
        Fantasy = 0,
        QuorpelVarrow = 1,
    }

    /// <summary>
    /// Relic and Skill are 1 and 2 here but 14 and 15 in ItemTypes, so a cast from one enum to the
    /// other gives a value with no name.
    /// </summary>
    public enum RewardPopupTypes
    {
        Normal = 0,
        Relic = 1,
        Skill = 2,
    }

    public enum ItemSlide
    {
        ItemList = 0,
        SlideOneItem = 1,
        SlideMultiItem = 2,
    }

    /// <summary>
    /// Only 0 and 1 exist here, while EmailTypes goes up to 2. Casting EmailTypes.FreeForUser to
    /// this enum would give an unnamed value.
    /// </summary>
    public enum MailBoxTypes
    {
        Normal = 0,
        UpdateNewVersion = 1,
    }

    public enum EmailTypes
    {
        None = 0,
        UpgradeVersion = 1,
        FreeForUser = 2,
    }

    public enum TriggerUnlockTypes
    {
        None = 0,
        FeatureUnlocked = 1,
        CloseFeature = 2,
        BattleWin = 3,
        BattleLose = 4,
        Campaign = 5,
        NotEnoughMoney = 6,
        LevelUp = 7,
        OpenFeature = 8,
        PlayBattle = 9,
        NextDay = 10,
    }

    /// <summary>
    /// ToString returns these names letter for letter, including the capital S in chapterSelect, so
    /// a change of case alone changes any key built from them. Zero is sfx_ingame_ruin_die, so an
    /// unset value names that sound and does not mean silence.
    /// </summary>
    public enum Sounds
    {
        sfx_ingame_ruin_die = 0,
        sfx_ingame_hero_appear = 1,
        sfx_ingame_boss_appear = 2,
        sfx_ingame_defeat = 3,
        sfx_ingame_get_bosschest = 4,
        sfx_ingame_explode = 5,
        sfx_ingame_ice = 6,
        sfx_ingame_get_hp = 7,
        sfx_ingame_get_magnet = 8,
        sfx_ingame_levelup = 9,
        sfx_ingame_victory = 10,
        sfx_ui_buy = 11,
        sfx_ui_chest_open = 12,
        sfx_ui_collection = 13,
        sfx_ui_confirm = 14,
        sfx_ui_denied = 15,
        sfx_ui_open_feature_chapterSelect = 16,
        sfx_ui_select = 17,
        sfx_ui_upgrade = 18,
        sfx_ui_slash_splash_screen = 19,
        sfx_ui_slash_splash_screen2 = 20,
    }

    public enum Anims
    {
        Idle = 0,
        Run = 1,
        Attack = 2,
        Die = 3,
        Move = 4,
    }

    /// <summary>
    /// The numbers run from 0 to 7 without a gap. A new entry between two neighbours, such as
    /// FxBoss 4 and Boss 5, would mean renumbering the later ones.
    /// </summary>
    public enum LayerSorting
    {
        Enemy = 0,
        Player = 1,
        FxPlayer = 2,
        FxEnemy = 3,
        FxBoss = 4,
        Boss = 5,
        UI = 6,
        UITop = 7,
    }

    /// <summary>
    /// Numbering starts at 6, so default(Layers) is 0 and has no name. The members are plain
    /// numbers, not bit masks: Character | Attack is 6 | 7 = 7, which is just Attack.
    /// </summary>
    public enum Layers
    {
        Character = 6,
        Attack = 7,
        Object = 8,
        Magnet = 9,
        BattleItemDrop = 10,
        SuperMagnet = 11,
        SuperBattleItemDrop = 12,
    }

    public enum GameTags
    {
        MainHero = 0,
        Enemy = 1,
        ScreenLine = 2,
        ItemDropExp = 3,
        ItemDropGold = 4,
        PetMagnet = 5,
    }

    public enum ResourceTypes
    {
        None = 0,
        Money = 1,
        Items = 2,
        Hero = 3,
        Skill = 4,
        Feature = 5,
        Pet = 6,
    }

    public enum MoneyTypes
    {
        None = 0,
        Gold = 1,
        Gem = 2,
        Energy = 3,
        Magicstone = 4,
        Revive = 5,
        Reroll = 6,
        Cash = 7,
        Exp = 8,
        Ads = 9,
        SpinKey = 10,
    }

    /// <summary>
    /// The numbers leave holes at 1 to 9 and 16 to 19. The table in DefinedValues has 21 entries
    /// for this enum, of which 8 are true, so a number read from data can be in range and still
    /// have no name.
    /// </summary>
    public enum ItemTypes
    {
        None = 0,
        Booster = 10,
        PowerUp = 11,
        Gacha = 12,
        Pack = 13,
        Relic = 14,
        Skill = 15,
        Misc = 20,
    }

    public enum PackageTypes
    {
        ChapterPack = 0,
        DailyDeal = 1,
        LimitedOffer = 2,
        GrowthFund = 3,
        CharacterOfferPack = 4,
        RemoveAdsPack = 5,
        AllCharacterPack = 6,
        StarterPack = 7,
        FirstPurchase = 8,
        PiggyBank = 9,
    }

    /// <summary>
    /// One lower than the same currencies in MoneyTypes: Gem is 1 here and 2 there, so casting
    /// PiggyBankTypes.Gem to MoneyTypes yields Gold.
    /// </summary>
    public enum PiggyBankTypes
    {
        Gold = 0,
        Gem = 1,
    }

    /// <summary>
    /// The numbers order the members as A, B, S and then the rest, so a comparison with &lt; or
    /// &gt; follows that order and not necessarily a ranking by quality.
    /// </summary>
    public enum Tiers
    {
        A = 0,
        B = 1,
        S = 2,
        Weapon = 3,
        Passive = 4,
        RiskyCard = 5,
        BonusSpecial = 6,
    }

    /// <summary>
    /// The digit in the name is one more than the value: PowerUp1 is 0 and PowerUp3 is 2.
    /// </summary>
    public enum PowerUpItems
    {
        PowerUp1 = 0,
        PowerUp2 = 1,
        PowerUp3 = 2,
    }

    public enum QuestTypes
    {
        Collection = 0,
        DailyQuest = 1,
    }

    /// <summary>
    /// Two runs share one number range. Collection_n is n - 1, so Collection_66 is 65, and
    /// DailyQuest_n is n + 65, so DailyQuest_7 is 72.
    /// </summary>
    public enum CollectionKey
    {
        Collection_1 = 0,
        Collection_2 = 1,
        Collection_3 = 2,
        Collection_4 = 3,
        Collection_5 = 4,
        Collection_6 = 5,
        Collection_7 = 6,
        Collection_8 = 7,
        Collection_9 = 8,
        Collection_10 = 9,
        Collection_11 = 10,
        Collection_12 = 11,
        Collection_13 = 12,
        Collection_14 = 13,
        Collection_15 = 14,
        Collection_16 = 15,
        Collection_17 = 16,
        Collection_18 = 17,
        Collection_19 = 18,
        Collection_20 = 19,
        Collection_21 = 20,
        Collection_22 = 21,
        Collection_23 = 22,
        Collection_24 = 23,
        Collection_25 = 24,
        Collection_26 = 25,
        Collection_27 = 26,
        Collection_28 = 27,
        Collection_29 = 28,
        Collection_30 = 29,
        Collection_31 = 30,
        Collection_32 = 31,
        Collection_33 = 32,
        Collection_34 = 33,
        Collection_35 = 34,
        Collection_36 = 35,
        Collection_37 = 36,
        Collection_38 = 37,
        Collection_39 = 38,
        Collection_40 = 39,
        Collection_41 = 40,
        Collection_42 = 41,
        Collection_43 = 42,
        Collection_44 = 43,
        Collection_45 = 44,
        Collection_46 = 45,
        Collection_47 = 46,
        Collection_48 = 47,
        Collection_49 = 48,
        Collection_50 = 49,
        Collection_51 = 50,
        Collection_52 = 51,
        Collection_53 = 52,
        Collection_54 = 53,
        Collection_55 = 54,
        Collection_56 = 55,
        Collection_57 = 56,
        Collection_58 = 57,
        Collection_59 = 58,
        Collection_60 = 59,
        Collection_61 = 60,
        Collection_62 = 61,
        Collection_63 = 62,
        Collection_64 = 63,
        Collection_65 = 64,
        Collection_66 = 65,
        /// <summary>
        /// The second run starts right after Collection_66, so there is no room to extend the first
        /// one. A Collection_67 would have to take 73 or higher and would break the n - 1 rule.
        /// </summary>
        DailyQuest_1 = 66,
        DailyQuest_2 = 67,
        DailyQuest_3 = 68,
        DailyQuest_4 = 69,
        DailyQuest_5 = 70,
        DailyQuest_6 = 71,
        DailyQuest_7 = 72,
    }

    /// <summary>
    /// The zero member is written in lower case. Enum.Parse is case-sensitive unless told
    /// otherwise, so the text "None" does not match it.
    /// </summary>
    public enum BattleWinConditions
    {
        none = 0,
        ClearEnemy = 1,
        Survivor = 2,
        TowerDefense = 3,
        DestroyTheRuins = 4,
    }

    /// <summary>
    /// Zero is Win, so a result that was never set reads as a victory.
    /// </summary>
    public enum BattleResult
    {
        Win = 0,
        Lose = 1,
    }

    public enum BattleMusicTypes
    {
        Normal = 0,
        FinalBoss = 1,
    }

    public enum CharacterType
    {
        Player = 0,
        Enemy = 1,
        Pet = 2,
    }

    /// <summary>
    /// The bosses are not at the end of the numbering: a test such as &gt;= MiniBoss also takes in
    /// CubeBox and Ruin. Compare with MiniBoss and FinalBoss by name.
    /// </summary>
    public enum EnemyTypes
    {
        None = 0,
        Enemy = 1,
        MiniBoss = 2,
        FinalBoss = 3,
        CubeBox = 4,
        Ruin = 5,
    }

    public enum EnemyMoveTypes
    {
        Normal = 0,
        Straight = 1,
    }

    /// <summary>
    /// Values 1 to 8 go clockwise from the top left corner, so opposite sides are 4 apart, as
    /// TopLeft 1 and BotRight 5. TowerMoveTypes uses the same numbers for these eight; only 0 and
    /// Circle differ.
    /// </summary>
    public enum EnemyAppearTypes
    {
        Normal = 0,
        TopLeft = 1,
        TopMid = 2,
        TopRight = 3,
        Right = 4,
        BotRight = 5,
        BotMid = 6,
        BotLeft = 7,
        Left = 8,
        Circle = 9,
    }

    public enum TowerTypes
    {
        Tower = 0,
        Statue = 1,
    }

    public enum TowerMoveTypes
    {
        None = 0,
        TopLeft = 1,
        TopMid = 2,
        TopRight = 3,
        Right = 4,
        BotRight = 5,
        BotMid = 6,
        BotLeft = 7,
        Left = 8,
    }

    public enum ItemDropType
    {
        Item = 0,
        Exp = 1,
    }

    public enum ItemsDrop
    {
        Exp1 = 0,
        Exp2 = 1,
        Exp3 = 2,
        Gold1 = 3,
        Gold2 = 4,
        Gold3 = 5,
        Health = 6,
        Explode = 7,
        Magnet = 8,
        Freeze = 9,
        BossChest = 10,
    }

    public enum HealChangeTypes
    {
        Normal = 0,
        CritDamage = 1,
        Regend = 2,
    }

    public enum SkillTypes
    {
        Weapon = 0,
        Passive = 1,
        RiskyCard = 2,
        Gold = 3,
    }

    public enum WeaponEvents
    {
        StartSpawnProjectile = 0,
        StartSpawnOneProjectile = 1,
    }

    /// <summary>
    /// In five groups a head member is followed by its numbered values, so slot n is the head plus
    /// n: effect_types 9 gives effect_values_3 = 12, and summoned 39 gives summoned_values_5 = 44.
    /// The same holds for stats, resources and custom. A sixth slot would collide with the next
    /// group's head after stats, resources and custom, and with cooldown after the effect values.
    /// </summary>
    public enum MechanicTypes
    {
        none = 0,
        range = 1,
        direction = 2,
        target_from = 3,
        target_to = 4,
        damage_type = 5,
        attack_speed = 6,
        rotate_speed = 7,
        duration_value = 8,
        effect_types = 9,
        effect_values_1 = 10,
        effect_values_2 = 11,
        effect_values_3 = 12,
        effect_values_4 = 13,
        effect_values_5 = 14,
        cooldown = 15,
        number_objective = 16,
        objective_speed = 17,
        damage_value = 18,
        duration = 19,
        objective_size = 20,
        stats = 21,
        stats_values_1 = 22,
        stats_values_2 = 23,
        stats_values_3 = 24,
        stats_values_4 = 25,
        stats_values_5 = 26,
        resources = 27,
        resource_values_1 = 28,
        resource_values_2 = 29,
        resource_values_3 = 30,
        resource_values_4 = 31,
        resource_values_5 = 32,
        custom = 33,
        custom_values_1 = 34,
        custom_values_2 = 35,
        custom_values_3 = 36,
        custom_values_4 = 37,
        custom_values_5 = 38,
        summoned = 39,
        summoned_values_1 = 40,
        summoned_values_2 = 41,
        summoned_values_3 = 42,
        summoned_values_4 = 43,
        summoned_values_5 = 44,
    }

    /// <summary>
    /// The numbers 7 and 25 have no member. Many names recur in AttackTypes and DefenseTypes with
    /// other numbers and no constant distance: Explode is 15 here and 6 in AttackTypes, but Reflect
    /// is 9 here and 13 there.
    /// </summary>
    public enum EffectTypes
    {
        None = 0,
        KnockBack = 1,
        Freeze = 2,
        Poison = 3,
        AirBorne = 4,
        Bleed = 5,
        Healing = 6,
        Lifesteal = 8,
        Reflect = 9,
        Burn = 10,
        Block = 11,
        Dispel = 12,
        Ricochet = 13,
        Bouncing = 14,
        Explode = 15,
        Split = 16,
        Boomerang = 17,
        Grow = 18,
        AOE = 19,
        Slip = 20,
        Shield = 21,
        Immortal = 22,
        Invisible = 23,
        Immune = 24,
        Slow = 26,
        Hook = 27,
        Stun = 28,
    }

    public enum DurationTypes
    {
        none = 0,
        time = 1,
        numberAttack = 2,
        numberHitTaken = 3,
        toScreenLine = 4,
        space = 5,
    }

    public enum AttackTypes
    {
        None = 0,
        BasicAttack = 1,
        MultipleAttack = 2,
        ComboAttack = 3,
        Ricochet = 4,
        Bouncing = 5,
        Explode = 6,
        Split = 7,
        Boomerang = 8,
        Grow = 9,
        AOE = 10,
        Effect = 11,
        Slip = 12,
        Reflect = 13,
    }

    public enum DefenseTypes
    {
        None = 0,
        Shield = 1,
        Immortal = 2,
        Invisible = 3,
        Block = 4,
        Immune = 5,
    }

    public enum DamageTypes
    {
        None = 0,
        PhysicalDamage = 1,
        DoT = 2,
    }

    /// <summary>
    /// The AttackAndSkill members are values of their own, not a combination of the two that follow
    /// them: OnDealDamageAttack | OnDealDamageSkill is 6 | 7 = 7, not 5. Code handling one attack
    /// has to check both the combined and the single trigger.
    /// </summary>
    public enum TriggerTypes
    {
        None = 0,
        OnDealDamageAll = 1,
        OnTakeDamageAll = 2,
        OnDealCritical = 3,
        OnTakeCritical = 4,
        OnDealDamageAttackAndSkill = 5,
        OnDealDamageAttack = 6,
        OnDealDamageSkill = 7,
        OnTakeDamageAttackAndSkill = 8,
        OnTakeDamageAttack = 9,
        OnTakeDamageSkill = 10,
        OnUseSkill = 11,
        OnUseAttack = 12,
        OnTakeHitAttackAndSkill = 13,
        OnTakeHitAttack = 14,
        OnTakeHitSkill = 15,
        OnDealHitAttackAndSkill = 16,
        OnDealHitAttack = 17,
        OnDealHitSkill = 18,
        OnMissingHeal = 19,
        OnHeal = 20,
        OnLanding = 21,
        OnAir = 22,
        OnHpBelow = 23,
        OnHpHigher = 24,
        OnEndAttack = 25,
        OnEndSkill = 26,
        OnKillEnemy = 27,
        OnComboHit = 28,
        OnTime = 29,
        OnRange = 30,
    }

    /// <summary>
    /// The numbers 5 to 7 have no member; the sequence resumes at FixLocation 8.
    /// </summary>
    public enum TargetFrom
    {
        None = 0,
        Character = 1,
        Enemy = 2,
        RandomLocation = 3,
        ScreenLine = 4,
        FixLocation = 8,
        Air = 9,
        ScreenTop = 10,
        ScreenBot = 11,
        ScreenLeft = 12,
        ScreenRight = 13,
    }

    /// <summary>
    /// Numbering starts at 1, so an unset value is 0 and DefinedValues.IsNamed returns false for
    /// it. RandomLocation is 8 here but 3 in TargetFrom.
    /// </summary>
    public enum TargetTo
    {
        Top = 1,
        Bot = 2,
        Left = 3,
        Right = 4,
        Travers = 5,
        RandomEnemy = 6,
        NearestEnemy = 7,
        RandomLocation = 8,
        UnitFront = 9,
        BiggestEnemy = 10,
        SmallestEnemy = 11,
        Character = 12,
        Unitback = 13,
    }

    /// <summary>
    /// Only 7 of the numbers 0 to 12 are named; 3, 6, 7, 8, 10 and 11 are not. Check a number from
    /// outside before a switch relies on it.
    /// </summary>
    public enum Directions
    {
        None = 0,
        ScreenPerpendicular = 1,
        Diagonal = 2,
        CustomAngle = 4,
        Parallel = 5,
        Random = 9,
        Auto = 12,
    }

    public enum OptTypes
    {
        None = 0,
        Attack = 1,
        Effect = 2,
        StatChange = 3,
    }

    /// <summary>
    /// The spellings Absord and Freezee are part of the names, so text has to match them exactly to
    /// be parsed.
    /// </summary>
    public enum GlobalSkill
    {
        None = 0,
        Erase = 1,
        Absord = 2,
        Explode = 3,
        Freezee = 4,
    }

    public enum Auras
    {
        None = 0,
        Explode = 1,
        Eternal = 2,
        Duration = 3,
    }

    public enum Cooldown
    {
        None = 0,
        Time = 1,
    }

    /// <summary>
    /// Outside this class, write EnumBase.Range; the bare name can bind to System.Range where the
    /// System namespace is imported.
    /// </summary>
    public enum Range
    {
        None = 0,
        NumberRange = 1,
        Distance = 2,
        ObjectiveSize = 3,
        ToScreenLine = 4,
    }
}
