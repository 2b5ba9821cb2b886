/*
 * Gives offer tests a small, known set of configuration in place of the shipped tables. The
 * constructor clears the static stores, fills DataManager by hand and then starts recording log
 * entries; Dispose detaches the recorder and clears the stores again. Derived tests reshape the
 * rates with Band and SetBands, describe a player with Hero and get a prepared draw from Loaded.
 * The tables are static, so what one test sets stays visible until it is cleared.
 */
using Engine;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.BattleUi;

/// <summary>A fresh engine with small, hand-made offer tables: four weapons, three passives, two risky cards, one stage.</summary>
public abstract class OfferTables : IDisposable
{
    protected const string Stage = "S1";
    protected readonly HeadlessHost Host;
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    protected OfferTables()
    {
        Host = new HeadlessHost();
        Resources.ClearOverrides();
        DataManager.ClearAll();
        GameSettings.Clear();
        PlayerData.ClearCache();
        // A fixed seed makes the random sequence repeat from run to run, so a test on drawn cards
        // gives the same result.
        Random.InitState(20240601);
        DataManager.WeaponDetails = new WeaponDetailsCollection
        {
            dataGroups = [W("Weapon1"), W("Weapon2"), W("Weapon3"), W("Weapon4")],
        };
        DataManager.PassiveDetails = new PassiveDetailCollection
        {
            dataGroups = [P("Passive1"), P("Passive2"), P("Passive3")],
        };
        DataManager.RiskyCards = new RiskyCardDataCollection
        {
            dataGroups = [new RiskyCardModel { id = "Risky1", isActive = true, availableInPool = true }, new RiskyCardModel { id = "Risky2", isActive = true, availableInPool = true }],
        };
        // These tables are present but empty, so no hero, group or bonus row adds to the stage
        // rates below.
        DataManager.HeroesData = new HeroesDataCollection { dataGroups = [] };
        DataManager.SkillGroup = new SkillGroupDataCollection { dataGroups = [] };
        DataManager.SkillBonusRate = new SkillBonusRateDataCollection { dataGroups = [] };
        DataManager.HeroBonusSkillRate = new HeroBonusSkillRateDataCollection { dataGroups = [] };
        DataManager.SkillItemMapping = new SkillItemMappingCollection { dataGroups = [] };
        // One band covers levels 1 to 99 and gives all nine cards the same rate of 10, so no card
        // is favoured until a test sets its own bands.
        SetBands(Band(1, 99, 1f, ("Weapon1", 10), ("Weapon2", 10), ("Weapon3", 10), ("Weapon4", 10),
            ("Passive1", 10), ("Passive2", 10), ("Passive3", 10), ("Risky1", 10), ("Risky2", 10)));
        // Attached last, so entries logged by the set-up above are not collected.
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects the log at the moment of the assertion.
    /// </summary>
    protected IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Passing false for inPool gives a weapon that is active yet not available in the pool. The
    /// name code is the lowered id, "#weapon1" for "Weapon1".
    /// </summary>
    protected static WeaponDetailsModel W(string id, bool inPool = true) => new() { id = id, isActive = true, availableInPool = inPool, nameCode = "#" + id.ToLowerInvariant() };

    protected static PassiveDetailModel P(string id) => new() { id = id, isActive = true, availableInPool = true, name = "#" + id.ToLowerInvariant() };

    protected static StageSkillRateLevelDataModel Band(int low, int high, float rate, params (string Id, float Rate)[] skills) => new()
    {
        level = [low, high],
        levelRate = rate,
        levelDetails = skills.Select(s => new StageSkillRateLevelDetailDataModel { skillId = s.Id, rate = s.Rate }).ToArray(),
    };

    /// <summary>
    /// Replaces the whole table, default band included, so a test has to pass every band it needs.
    /// </summary>
    protected static void SetBands(params StageSkillRateLevelDataModel[] bands) =>
        DataManager.StageSkillRate = [new StageSkillRateDataModel { stageId = Stage, levels = bands }];

    /// <summary>
    /// StageId matches the one row SetBands writes, and the default level 1 lies inside the default
    /// band.
    /// </summary>
    protected static CardOfferHero Hero(float luck = 0f, bool risky = true, int level = 1) => new()
    {
        StageId = Stage,
        Level = level,
        Luck = luck,
        RiskyUnlocked = risky,
        HeroId = "0",
        MaxWeaponSlot = 6,
        MaxPassiveSlot = 6,
    };

    protected static CardOfferDraw Loaded(CardOfferHero hero)
    {
        var draw = new CardOfferDraw();
        draw.LoadSkillGroup(hero);
        return draw;
    }

    public void Dispose()
    {
        _sink.Dispose();
        Resources.ClearOverrides();
        DataManager.ClearAll();
        PlayerData.ClearCache();
        GC.SuppressFinalize(this);
    }
}
