/*
 * Checks the loaded configuration tables for missing assets, broken values and ids that lead
 * nowhere, and decides whether the game or a battle may start. ValidateLoaded creates a
 * ConfigReport and passes it through a list of checks, each of which reads DataManager or
 * GameSettings and adds its faults. Validate loads the tables first, while ValidateAtStartup also
 * keeps the report in static fields together with the runtime it belongs to. CanStartBattle reads
 * that kept report; StartRefusal judges the one it is given. Tables must be loaded before any
 * check runs.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>The problems found in the shipped configuration, each naming its table and row.</summary>
public sealed class ConfigReport
{
    /// <summary>
    /// Only grows, in the order in which faults are found. Errors exposes this same list, so a
    /// reader sees later additions too.
    /// </summary>
    private readonly List<string> _errors = new();

    public IReadOnlyList<string> Errors => _errors;

    public bool IsValid => _errors.Count == 0;

    /// <summary>
    /// Keeping and logging happen together, so a fault is in the log even if nobody reads the
    /// report.
    /// </summary>
    internal void Add(string message)
    {
        _errors.Add(message);
        Log.Error("Config: " + message);
    }

    public override string ToString() => IsValid ? "configuration valid" : string.Join("\n", _errors);
}

/// <summary>
/// Start-up check of the configuration: every asset present, every lookup that throws at run time answerable,
/// every id that one table names known to the table it points at.
/// </summary>
public static partial class ConfigValidation
{
    /// <summary>
    /// Valid only together with s_startupRuntime: StartupReport hides it once another runtime is
    /// current, so one runtime's result is not taken for another's.
    /// </summary>
    private static ConfigReport? s_startupReport;
    private static Runtime? s_startupRuntime;

    /// <summary>The check of the current runtime's start-up; none before it ran.</summary>
    public static ConfigReport? StartupReport => s_startupRuntime == Runtime.Current ? s_startupReport : null;

    /// <summary>Loads every table (as start-up does) and checks it; every problem is logged and returned.</summary>
    public static ConfigReport Validate()
    {
        // Loading has to come first, since the checks only look at what DataManager holds.
        DataManager.LoadAllData();
        return ValidateLoaded();
    }

    /// <summary>Checks the tables as loaded now and keeps the result as the start-up's report.</summary>
    public static ConfigReport ValidateAtStartup()
    {
        s_startupRuntime = Runtime.Current;
        // A report already held by DataManager is used if there is one; the checks run here only
        // when it gives null.
        return s_startupReport = DataManager.TakeBackgroundReport() ?? ValidateLoaded();
    }

    /// <summary>
    /// False, with the message for the player, when the start-up check found faults: a battle on broken
    /// tables would play on wrong numbers (a formula dividing by zero makes enemies unbeatable).
    /// </summary>
    public static bool CanStartBattle(out string message)
    {
        // No report counts as permission: only a report that exists and holds faults blocks the
        // battle. With 7 faults the message lists 3 and adds "and 4 more".
        if (StartupReport is not { IsValid: false } report) { message = ""; return true; }
        var shown = report.Errors.Take(3).ToList();
        message = "The game's data has errors, so a battle cannot start:\n" + string.Join("\n", shown)
            + (report.Errors.Count > shown.Count ? $"\n(and {report.Errors.Count - shown.Count} more, see the log)" : "");
        return false;
    }

    /// <summary>
    /// The message that stops the start when the start-up check found faults: playing on broken tables loses progress
    /// or hangs (a settings table of the wrong class leaves the splash waiting forever). None when the tables are sound.
    /// </summary>
    public static string? StartRefusal(ConfigReport report)
    {
        // Judges the report passed in, not StartupReport. With 8 faults the text lists 5 and adds
        // "and 3 more".
        if (report.IsValid || !StopTheStartOnFaults) return null;
        var shown = report.Errors.Take(5).ToList();
        return Localized(ContentInvalidKey, "The game's data has errors, so the game cannot start.") + "\n" + string.Join("\n", shown)
            + (report.Errors.Count > shown.Count ? $"\n(and {report.Errors.Count - shown.Count} more, see the log)" : "");
    }

    public const string ContentInvalidKey = "#content_invalid";

    /// <summary>Whether faults stop the start (always, but in tests that start the shell on a few small tables of their own).</summary>
    public static bool StopTheStartOnFaults { get; set; } = true;

    // The texts table itself may be the broken one: its key then stands in for the text, and the English is used.
    private static string Localized(string key, string english)
    {
        // Getting the key itself back means that there is no translation.
        string text = Game.Bus.Shell.GameSystems.GetLocalize(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    /// <summary>
    /// Static state outlives a runtime, so this puts back the default switch and forgets the kept
    /// report.
    /// </summary>
    public static void Reset()
    {
        StopTheStartOnFaults = true;
        s_startupReport = null;
        s_startupRuntime = null;
    }

    /// <summary>Checks the tables as loaded now; every problem is logged and returned.</summary>
    public static ConfigReport ValidateLoaded()
    {
        var report = new ConfigReport();
        // The order here is the order of the faults in the report, and so decides which ones
        // CanStartBattle and StartRefusal show. CheckAssets comes first so that a missing table is
        // named before its consequences.
        Action<ConfigReport>[] checks =
        [
            CheckAssets, CheckDuplicateIds, CheckPickUps, CheckMoney, CheckStatLimits, CheckHeroesAndSettings,
            CheckHeroPricesAndOffers, CheckEnemies, CheckStages, CheckProgression, CheckSkillRates, CheckFolderLists,
            ShopContentChecks.Check, CheckTexts, CheckLab, CheckGachas,
        ];
        // A check that meets a table too broken to walk (a missing settings record) is itself a finding; the
        // checks after it still run, so the report names every fault, not the first one only.
        foreach (var check in checks)
        {
            try { check(report); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The declaring type is part of the message because not all checks belong to this
                // class.
                report.Add($"{check.Method.DeclaringType?.Name}.{check.Method.Name} could not finish ({e.GetType().Name}: {e.Message})");
            }
        }
        return report;
    }

    private static void CheckAssets(ConfigReport report)
    {
        foreach (var slot in DataManager.Slots())
            if (slot.Value is null)
                report.Add(slot.IsFolder
                    ? $"{slot.Property}: folder '{slot.Path}' holds no readable asset"
                    : $"{slot.Property}: asset '{slot.Path}' is missing or unreadable");
        // The settings and the two roulette tables are loaded by other means than the slots above,
        // so they are tested one by one.
        if (GameSettings.Settings == null) report.Add($"GameSettings: asset '{ResourcesManager.DefaultDataPath}GameSettings' {(GameSettings.LoadProblem is { } why ? $"could not be loaded ({why})" : "is missing or unreadable")}");
        if (ResourcesManager.Load<SpinRouletteRewardCollection>(ResourcesManager.DefaultDataPath, "SpinRouletteRewardCollection") == null)
            report.Add($"SpinRouletteRewardCollection: asset '{ResourcesManager.DefaultDataPath}SpinRouletteRewardCollection' is missing or unreadable");
        if (ResourcesManager.Load<DailyRouletteRewardCollection>(ResourcesManager.DefaultDataPath, "DailyRouletteRewardCollection") == null)
            report.Add($"DailyRouletteRewardCollection: asset '{ResourcesManager.DefaultDataPath}DailyRouletteRewardCollection' is missing or unreadable");
    }

    private static void CheckPickUps(ConfigReport report)
    {
        // A missing table is left to CheckAssets; going on would report every pick-up as well.
        var table = DataManager.ItemsDrop;
        if (table is null) return;
        var rows = table.dataGroups ?? [];
        foreach (var id in Enum.GetValues<EnumBase.ItemsDrop>())
            if (!rows.Any(r => r.id == id)) report.Add($"ItemsDrop: no row for pick-up {id}");
    }

    private static void CheckMoney(ConfigReport report)
    {
        var table = DataManager.MoneyTypes;
        if (table is null) return;
        var rows = table.GetAll();
        // Walks the enum instead of the rows, so a newly added money type is reported until it
        // gets a row. None is not a currency and needs none.
        foreach (var type in Enum.GetValues<EnumBase.MoneyTypes>())
            if (type != EnumBase.MoneyTypes.None && !rows.Any(r => r.type == type))
                report.Add($"MoneyTypes: no row for money type {type}");
        var settings = GameSettings.Settings;
        if (settings is not null)
        {
            var d = settings.dataGroups;
            CheckPrice(report, "battleReviveCurency", d.battleReviveCurency);
            CheckPrice(report, "upgradeMoneyResetAll", d.upgradeMoneyResetAll);
            CheckPrice(report, "dailyDealRefreshCurency", d.dailyDealRefreshCurency);
            // Only the money type is required here, while CheckPrice also demands an amount.
            if (d.labSpeedUpCost is not { Length: >= 1 }) report.Add("GameSettings.labSpeedUpCost: needs a money type");
            if (d.ratingConfig is not { Length: >= 2 }) report.Add("GameSettings.ratingConfig: needs [first stage index, interval]");
            // None gets no entry, hence the minus one: an enum of 5 members allows at most 4
            // amounts. Fewer entries are accepted.
            if (d.defaultMoney is { } money && money.Length > Enum.GetValues<EnumBase.MoneyTypes>().Length - 1)
                report.Add($"GameSettings.defaultMoney: {money.Length} entries for {Enum.GetValues<EnumBase.MoneyTypes>().Length - 1} money types");
        }
    }

    private static void CheckPrice(ConfigReport report, string field, int[]? price)
    {
        // The length test comes first, so entry 0 exists by the time it is read as a money type.
        if (price is not { Length: >= 2 }) report.Add($"GameSettings.{field}: needs [money type, amount]");
        else if (!Enum.IsDefined((EnumBase.MoneyTypes)price[0])) report.Add($"GameSettings.{field}: unknown money type {price[0]}");
    }

    private static void CheckStatLimits(ConfigReport report)
    {
        var rows = DataManager.StatLimit?.GetAll();
        if (rows is null) return;
        var seen = new Dictionary<RPGStatType, int>();
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // TryAdd keeps the first row of a type, so the message can point back to it: a type in
            // rows 2 and 5 is reported at row 5 as first at row 2.
            if (!seen.TryAdd(r.type, i)) report.Add($"StatLimit row {i}: duplicate limit for {r.type} (first at row {seen[r.type]})");
            // Equal limits are allowed and pin the stat to one value.
            if (r.minValue > r.maxValue) report.Add($"StatLimit row {i} ({r.type}): minValue {r.minValue} above maxValue {r.maxValue}");
        }
        // The reverse direction: each stat except None must have a limit.
        foreach (var t in Enum.GetValues<RPGStatType>())
            if (t != RPGStatType.None && !seen.ContainsKey(t)) report.Add($"StatLimit: no limit for {t}");
    }

    private static void CheckHeroesAndSettings(ConfigReport report)
    {
        var heroes = DataManager.HeroesData;
        var weapons = DataManager.WeaponDetails;
        var passives = DataManager.PassiveDetails;
        // Without heroes there is nothing to compare with, so the settings checks below are
        // skipped too.
        if (heroes is null) return;
        var rows = heroes.GetAll();
        for (int i = 0; i < rows.Length; i++)
        {
            var h = rows[i];
            string name = $"HeroesData row {i} (id '{h.id}')";
            if (string.IsNullOrEmpty(h.id)) report.Add($"{name}: empty id");
            if (h.Stats is not { Length: > 0 } || h.Stats[0] is null) report.Add($"{name}: no stat block");
            if (h.defaultWeapons is not { Length: > 0 }) report.Add($"{name}: no default weapon");
            // A missing list is already reported above, so it is walked as empty. Passives, in
            // contrast, are optional.
            foreach (var w in h.defaultWeapons ?? [])
                if (weapons is not null && weapons.GetById(w).id is null) report.Add($"{name}: unknown weapon '{w}'");
            foreach (var p in h.defaultPassive ?? [])
                if (passives is not null && passives.GetById(p).id is null) report.Add($"{name}: unknown passive '{p}'");
        }
        var settings = GameSettings.Settings;
        if (settings is null) return;
        // The settings hold hero ids as numbers and the hero table as text; the invariant culture
        // keeps the conversion the same on every machine.
        foreach (var id in settings.dataGroups.defaultHeroOwned ?? [])
            if (heroes.GetById(id.ToString(System.Globalization.CultureInfo.InvariantCulture)).id is null)
                report.Add($"GameSettings.defaultHeroOwned: unknown hero '{id}'");
        if (!Enum.IsDefined((EnumBase.Languages)settings.dataGroups.defaultLanguage))
            report.Add($"GameSettings.defaultLanguage: unknown language {settings.dataGroups.defaultLanguage}");
    }

    private static void CheckEnemies(ConfigReport report)
    {
        var enemies = DataManager.EnemiesData?.GetAll() ?? [];
        var skills = DataManager.EnemySkills;
        for (int i = 0; i < enemies.Length; i++)
            foreach (var s in enemies[i].skills ?? [])
                if (skills is not null && skills.GetById(s).id is null)
                    report.Add($"EnemiesData row {i} (id '{enemies[i].id}'): unknown enemy skill '{s}'");
        CheckSummonRows(report, enemies, skills);
        var power = DataManager.StatsPower?.dataGroups ?? [];
        for (int i = 0; i < power.Length; i++)
        {
            var bands = power[i].powerDetail ?? [];
            for (int b = 0; b < bands.Length; b++)
            {
                string name = $"StatsPower row {i} (powerId {power[i].powerId}) band {b}";
                if (bands[b].levelRange is not { Length: 2 }) report.Add($"{name}: levelRange needs [first, last]");
                if (bands[b].Stats is not { Length: > 0 }) report.Add($"{name}: no stat block");
                // The formula may use only a, b and c. It is evaluated only after it has passed
                // this test, since an invalid one has no results to check.
                if (!ArithmeticExpression.TryValidate(bands[b].formula, ["a", "b", "c"], out string? error)) report.Add($"{name}: {error}");
                else CheckFormulaResults(report, name, bands[b]);
            }
        }
    }

    // The formula at every level of its band (a sample for huge bands): a division by zero or a
    // negative result would give enemies infinite or negative health and damage.
    private static void CheckFormulaResults(ConfigReport report, string name, StatsPowerDetailModel band)
    {
        // The caller reports a bad range or a missing stat block but still calls this method, so
        // both are tested again before use.
        if (band.levelRange is not { Length: 2 } range || band.Stats is not { Length: > 0 } || band.Stats[0] is null) return;
        // Subtracting as long keeps a very wide range from overflowing int.
        long span = (long)range[1] - range[0];
        if (span < 0) { report.Add($"{name}: levelRange {range[0]}..{range[1]} is empty"); return; }
        // Spans below 2000 are tested level by level. For 1..5000 the span is 4999 and the step 4,
        // giving 1, 5, 9 and so on up to 4997, then 5000.
        long step = Math.Max(1, span / 1000);
        // The loop has no condition of its own. Math.Min makes it land exactly on the last level,
        // which is therefore tested and ends the loop below; without that cap the end could be
        // stepped over.
        for (long l = range[0]; ; l = Math.Min(l + step, range[1]))
        {
            var (damage, health) = StatFormula.BandStats(band, (int)l);
            foreach (var (stat, v) in new[] { ("damage", damage), ("health", health) })
                if (!float.IsFinite(v) || v < 0)
                {
                    report.Add($"{name}: formula '{band.formula}' gives {stat} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} at level {l}");
                    return;
                }
            if (l == range[1]) return;
        }
    }

    // Lookups answer the first row of an id, so a second row with that id is silently never used.
    private static void CheckDuplicateIds(ConfigReport report)
    {
        foreach (var slot in DataManager.Slots())
        {
            if (slot.Value is null || slot.IsFolder) continue;
            // Reflection lets one check cover tables of different types. It needs a public
            // instance field named exactly dataGroups that holds an array; tables built otherwise
            // are passed over.
            var groups = slot.Value.GetType().GetField("dataGroups", BindingFlags.Public | BindingFlags.Instance)?.GetValue(slot.Value);
            if (groups is not Array rows) continue;
            // Only rows with a public field named id are compared. Tables keyed by another name,
            // such as groupId, need their own check, as in CheckOfferTables.
            var idField = rows.GetType().GetElementType()?.GetField("id", BindingFlags.Public | BindingFlags.Instance);
            if (idField is null) continue;
            var first = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < rows.Length; i++)
            {
                // Ids are compared as text, so numeric and string ids share this path. Null and
                // empty ids are skipped, as they would otherwise count as duplicates of each
                // other.
                if (rows.GetValue(i) is not { } row || idField.GetValue(row)?.ToString() is not { Length: > 0 } id) continue;
                if (!first.TryAdd(id, i)) report.Add($"{slot.Property} row {i}: duplicate id '{id}' (first at row {first[id]})");
            }
        }
    }

    // A summon row names the enemy by its summon number and gives that enemy's level and power curve.
    private static void CheckSummonRows(ConfigReport report, EnemyDataModel[] enemies, EnemySkillDataCollection? skills)
    {
        var rows = skills?.dataGroups ?? [];
        for (int i = 0; i < rows.Length; i++)
        {
            var details = rows[i].dataDetails ?? [];
            // Looks up a value list by its mechanic type, so the order of the details does not
            // matter.
            float[]? Values(EnumBase.MechanicTypes t) => details.FirstOrDefault(d => d.types == t).values;
            // Skills without a summon number do not summon and have nothing to check here.
            if (Values(EnumBase.MechanicTypes.summoned) is not { Length: > 0 } summoned) continue;
            string name = $"EnemySkills row {i} (id '{rows[i].id}')";
            // The values are floats but stand for whole ids and levels, hence the casts: 3.0 is
            // looked up as 3.
            if (!enemies.Any(e => e.idSummoned == (int)summoned[0])) report.Add($"{name}: no EnemiesData row has idSummoned {(int)summoned[0]}");
            if (Values(EnumBase.MechanicTypes.summoned_values_1) is not { Length: > 0 }) report.Add($"{name}: summoned_values_1 (the level) is missing");
            if (Values(EnumBase.MechanicTypes.summoned_values_2) is not { Length: > 0 } power) report.Add($"{name}: summoned_values_2 (the power id) is missing");
            else if (DataManager.StatsPower is { } curves && Values(EnumBase.MechanicTypes.summoned_values_1) is { Length: > 0 } level
                     && curves.GetByLevel((int)power[0], (int)level[0]).Stats is null)
                report.Add($"{name}: power curve {(int)power[0]} has no band for level {(int)level[0]}");
        }
    }

    private static void CheckStages(ConfigReport report)
    {
        var stages = DataManager.StageInfo?.dataGroups ?? [];
        var maps = DataManager.Maps;
        var spawns = DataManager.StageSpawn;
        var times = DataManager.StageRewardTimeCollection;
        var rates = DataManager.StageSkillRate;
        for (int i = 0; i < stages.Length; i++)
        {
            var s = stages[i];
            string name = $"StageInfo row {i} (stage '{s.stageId}')";
            // Tested before the isActive line, so an inactive stage must still name a known map,
            // while the tables below are required of active stages only.
            if (maps is not null && maps.GetById(s.mapId).id is null) report.Add($"{name}: unknown map '{s.mapId}'");
            if (!s.isActive) continue;
            if (!rates.Any(r => r.stageId == s.stageId)) report.Add($"{name}: no StageSkillRate row");
            if (spawns is not null && spawns.GetById(s.stageId).stageId is null) report.Add($"{name}: no StageSpawn row");
            // All is true for an empty list, so a table without rows reports each active stage.
            if (times is not null && (times.dataGroups ?? []).All(r => r.stageId != s.stageId)) report.Add($"{name}: no StageRewardTimeCollection row");
        }

        var enemies = DataManager.EnemiesData;
        var power = DataManager.StatsPower;
        var modify = DataManager.StatsModify;
        // Second pass, from the spawn side: these rows are checked whether or not their stage is
        // active.
        var spawnRows = spawns?.dataGroups ?? [];
        for (int i = 0; i < spawnRows.Length; i++)
        {
            var phases = spawnRows[i].details ?? [];
            for (int p = 0; p < phases.Length; p++)
            {
                var d = phases[p];
                string name = $"StageSpawn row {i} (stage '{spawnRows[i].stageId}') phase {p}";
                if (enemies is not null && enemies.GetById(d.enemyId).id is null) report.Add($"{name}: unknown enemy '{d.enemyId}'");
                if (power is not null && power.GetByLevel(d.powerId, d.enemyLevel).Stats is null)
                    report.Add($"{name}: power curve {d.powerId} has no band for level {d.enemyLevel}");
                // A first entry of "0" stands for no overrides, so the list is then not looked up.
                if (d.statsModify is { Length: > 0 } mods && mods[0] != "0")
                    foreach (var m in mods)
                        if (modify is not null && modify.GetById(m).id is null) report.Add($"{name}: unknown stat override set '{m}'");
                // Missing arrays count as length 0, so a phase may leave out both but not just
                // one.
                if ((d.expType?.Length ?? 0) != (d.expDropRate?.Length ?? 0)) report.Add($"{name}: expType and expDropRate differ in length");
            }
        }
    }

    private static void CheckSkillRates(ConfigReport report)
    {
        var weapons = DataManager.WeaponDetails;
        var passives = DataManager.PassiveDetails;
        var risky = DataManager.RiskyCards;
        // The prefix picks the table: "Weapon12" is looked up among the weapons only. Case
        // matters, and a null id, another prefix or a missing table all make the skill unknown.
        bool Known(string? id) => id switch
        {
            null => false,
            _ when id.StartsWith("Weapon", StringComparison.Ordinal) => weapons?.GetById(id).id is not null,
            _ when id.StartsWith("Passive", StringComparison.Ordinal) => passives?.GetById(id).id is not null,
            _ when id.StartsWith("Risky", StringComparison.Ordinal) => risky?.GetById(id).id is not null,
            _ => false,
        };
        foreach (var row in DataManager.StageSkillRate)
        {
            var levels = row.levels ?? [];
            for (int b = 0; b < levels.Length; b++)
                foreach (var d in levels[b]?.levelDetails ?? [])
                    if (!Known(d?.skillId)) report.Add($"StageSkillRate '{row.stageId}' band {b}: unknown skill '{d?.skillId}'");
        }
        var bonus = DataManager.SkillBonusRate?.GetAll() ?? [];
        for (int i = 0; i < bonus.Length; i++)
            if (!Known(bonus[i].skillId)) report.Add($"SkillBonusRate row {i}: unknown skill '{bonus[i].skillId}'");
        // Special skills are looked up among the weapons only, so a passive's id is reported here.
        foreach (var s in DataManager.SpecialSkillRate?.GetAll() ?? [])
            if (weapons?.GetById(s.skillId).id is null) report.Add($"SpecialSkillRate: unknown weapon '{s.skillId}'");
        CheckOfferTables(report, bonus);
    }

    /// <summary>The level-up offer's bands and groups: a fault here would leave a paused battle with no hand to deal.</summary>
    private static void CheckOfferTables(ConfigReport report, SkillBonusRateDataModel[] bonus)
    {
        // Maps each group id to its first row. It must be filled before the loops below, which
        // test bonus and hero rows against it.
        var groups = new Dictionary<int, int>();
        var rows = DataManager.SkillGroup?.GetAll() ?? [];
        for (int i = 0; i < rows.Length; i++)
            if (!groups.TryAdd(rows[i].groupId, i)) report.Add($"SkillGroup row {i}: duplicate groupId {rows[i].groupId} (first at row {groups[rows[i].groupId]})");
        for (int i = 0; i < bonus.Length; i++)
            foreach (var d in bonus[i].groupDetails ?? [])
                if (!groups.ContainsKey(d.bonusGroupId)) report.Add($"SkillBonusRate row {i} ('{bonus[i].skillId}'): unknown bonusGroupId {d.bonusGroupId}");
        var heroRows = DataManager.HeroBonusSkillRate?.dataGroups ?? [];
        for (int i = 0; i < heroRows.Length; i++)
            foreach (var d in heroRows[i].details ?? [])
                if (!groups.ContainsKey(d.bonusGroupId)) report.Add($"HeroBonusSkillRate row {i} (hero '{heroRows[i].heroId}'): unknown bonusGroupId {d.bonusGroupId}");
        foreach (var row in DataManager.StageSkillRate)
        {
            var bands = row.levels ?? [];
            if (bands.Length == 0) report.Add($"StageSkillRate '{row.stageId}': no level band");
            for (int b = 0; b < bands.Length; b++)
            {
                var band = bands[b];
                string name = $"StageSkillRate '{row.stageId}' band {b}";
                // The range needs exactly two numbers; equal ones form a band of a single level,
                // while [6, 4] is empty.
                if (band?.level is not { Length: 2 } range) report.Add($"{name}: level needs [lowest, highest]");
                else if (range[0] > range[1]) report.Add($"{name}: level range {range[0]}..{range[1]} is empty");
                // A band's rate must be positive, whereas a single skill's rate below may be 0.
                if (band is not null && band.levelRate <= 0f) report.Add($"{name}: levelRate must be above 0");
                if (band?.levelDetails is not { Length: > 0 }) report.Add($"{name}: no skill");
                else if (band.levelDetails.Any(d => d is not null && d.rate < 0f)) report.Add($"{name}: a negative skill rate");
            }
        }
    }

    private static void CheckFolderLists(ConfigReport report)
    {
        // Details and stats are compared in both directions, so neither a weapon without stats nor
        // stats without a weapon goes unnoticed. Passives and boosters are compared in one
        // direction only.
        var weapons = DataManager.WeaponDetails?.dataGroups ?? [];
        foreach (var w in weapons)
            if (!DataManager.WeaponStats.Any(s => s.id == w.id)) report.Add($"WeaponDetails '{w.id}': no WeaponsStats asset");
        foreach (var s in DataManager.WeaponStats)
            if (!weapons.Any(w => w.id == s.id)) report.Add($"WeaponsStats '{s.id}': no WeaponDetails row");
        var passives = DataManager.PassiveDetails?.dataGroups ?? [];
        foreach (var p in passives)
            if (!DataManager.PassiveData.Any(d => d.id == p.id)) report.Add($"PassiveDetails '{p.id}': no Passives asset");
        var boosters = DataManager.BoosterConfig;
        foreach (var b in DataManager.BoosterItems)
            if (boosters?.GetById(b.boosterId).id is null) report.Add($"BoosterItems '{b.boosterId}': no BoosterConfig row");
    }

    /// <summary>Every "#" key that a table names has a text in English.</summary>
    private static void CheckTexts(ConfigReport report)
    {
        var texts = DataManager.Localization;
        if (texts is null) return;
        // The languages are indexed by their enum number. If the list is too short to hold
        // English, no key is known and each key in use is reported.
        var english = texts.Localizes.Count > (int)EnumBase.Languages.English
            ? texts.Localizes[(int)EnumBase.Languages.English].Contents ?? []
            : [];
        // An entry whose Content is null does not count as a text.
        var known = new HashSet<string>(english.Where(c => c.Content is not null).Select(c => c.Key!), StringComparer.Ordinal);
        // A set, so a key used in many rows is reported once; the ordinal sorting keeps the report
        // in the same order from run to run.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var slot in DataManager.Slots())
            if (slot.Value is not null and not Localizations) CollectKeys(slot.Value, known, missing, 0);
        foreach (var key in missing) report.Add($"Localizations: no English text for '{key}'");
    }

    /// <summary>
    /// Walks a table recursively, through list items and public fields, and collects each text that
    /// looks like a key but is not known.
    /// </summary>
    private static void CollectKeys(object value, HashSet<string> known, SortedSet<string> missing, int depth)
    {
        // The table itself is depth 0, and each list item or field adds one. The limit also ends
        // the walk if objects refer back to each other.
        if (depth > 8) return;
        switch (value)
        {
            // Strings must be handled before IEnumerable, because a string is also a sequence of
            // characters.
            case string s:
                // "#bonus_stats" counts as a key; a lone "#" or a text with a space such as "#
                // note" does not.
                if (s.Length > 1 && s[0] == '#' && !s.Contains(' ') && !known.Contains(s)) missing.Add(s);
                return;
            case IEnumerable list:
                foreach (var item in list) if (item is not null) CollectKeys(item, known, missing, depth + 1);
                return;
        }
        var type = value.GetType();
        // Numbers, flags and enums cannot hold a key, so the walk stops here.
        if (type.IsPrimitive || type.IsEnum) return;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A colour written like "#FF8800" would pass the key test above and be reported as a
            // missing text.
            if (f.Name is "mainColor" or "colorHex") continue;
            if (f.GetValue(value) is { } v) CollectKeys(v, known, missing, depth + 1);
        }
    }
}
