/*
 * Checks the arithmetic behind character stats and the texts built from stats, times and prices.
 * StatFormula evaluates a formula string over the variables a, b and c, and BandStats applies a
 * band's formula to damage and to health for a level. TextFormatting turns numbers into signed,
 * coloured or localized strings, some of them from the shipped tables and the wallet held by
 * MoneyManager. Most expected values are written out, so a change to shipped texts or balance can
 * require a change here.
 */
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Config;

public class FormulaAndFormatTests : ConfigFixture
{
    /// <summary>
    /// With these values a + b * (c - 1) is 10 + 2 * 4 = 18, which also proves that multiplication
    /// binds tighter than addition.
    /// </summary>
    private static readonly Dictionary<string, float> Abc = new() { ["a"] = 10, ["b"] = 2, ["c"] = 5 };

    /// <summary>
    /// Signs may be stacked, so -a + --b is -10 + 2 = -8, and numbers may have an exponent, so
    /// 1.5e1 - c is 15 - 5 = 10.
    /// </summary>
    [Theory]
    [InlineData("a + b * (c - 1)", 18)]
    [InlineData("(a + b) * c", 60)]
    [InlineData("-a + --b", -8)]
    [InlineData("a / 4", 2.5)]
    [InlineData(" 1.5e1 - c ", 10)]
    [InlineData("a*b*c/(b*c)", 10)]
    public void Formulas_evaluate_arithmetic_in_a_b_c(string formula, float expected) =>
        Assert.Equal(expected, StatFormula.CalculatorStatByFormula(formula, Abc), 4);

    /// <summary>
    /// Covers calls, missing operands, open brackets, two values side by side, unknown variables, a
    /// decimal comma and empty text. Each must throw FormatException, so no bad formula quietly
    /// yields a number.
    /// </summary>
    [Theory]
    [InlineData("a + System.Exit(1)")]
    [InlineData("sqrt(a)")]
    [InlineData("a +")]
    [InlineData("(a")]
    [InlineData("a b")]
    [InlineData("d * 2")]
    [InlineData("1,5")]
    [InlineData("")]
    public void Anything_but_arithmetic_is_rejected(string formula) =>
        Assert.Throws<FormatException>(() => StatFormula.CalculatorStatByFormula(formula, Abc));

    [Fact]
    public void Deep_nesting_is_rejected_not_a_stack_overflow()
    {
        // A stack overflow cannot be caught in .NET and would end the process, so the parser has
        // to limit its depth. Brackets and repeated minus signs are tested apart because both can
        // nest.
        string deep = new string('(', 10_000) + "1" + new string(')', 10_000);
        Assert.Throws<FormatException>(() => StatFormula.CalculatorStatByFormula(deep, Abc));
        Assert.Throws<FormatException>(() => StatFormula.CalculatorStatByFormula(new string('-', 10_000) + "1", Abc));
    }

    [Fact]
    public void Shipped_power_bands_give_stats_rising_with_level()
    {
        var band = DataManager.StatsPower!.GetByLevel(1, 1);
        var (d1, h1) = StatFormula.BandStats(band, 1);
        var (d5, h5) = StatFormula.BandStats(band, 5);
        // At level 1 the shipped formula must add nothing to the base damage.
        Assert.Equal(band.Stats![0].damage, d1);
        Assert.True(d5 > d1 && h5 > h1);
    }

    [Fact]
    public void A_band_whose_numbers_change_is_worked_out_anew()
    {
        var block = new CharacterStats { damage = 10, damagePerLevel = 2, health = 100, healthPerLevel = 5 };
        var band = new StatsPowerDetailModel { formula = "a + b * c", Stats = [block] };
        // At level 3, with a the base, b the gain per level and c the level, damage is 10 + 2 * 3
        // = 16 and health is 100 + 5 * 3 = 115.
        Assert.Equal((16f, 115f), StatFormula.BandStats(band, 3));
        // The same text and level with other values (a table loaded again, an edited row) must not reuse the old result.
        block.damage = 20;
        block.healthPerLevel = 0;
        // Damage is now 20 + 2 * 3 = 26, and health stays at 100 because its gain per level is 0.
        Assert.Equal((26f, 100f), StatFormula.BandStats(band, 3));
        // A new formula on the same stat block also counts: 20 + 2 * 2 * 2 = 28 at level 2.
        Assert.Equal((28f, 100f), StatFormula.BandStats(band with { formula = "a + b * c * 2" }, 2));
    }

    [Fact]
    public void A_stat_block_converts_to_every_stat_with_its_fields()
    {
        var block = new CharacterStats { damage = 3, critChange = 5, collectionRange = 2, objectiveSize = 9, damagePerLevel = 1 };
        var stats = StatFormula.ConvertRPGStat(block);
        // Every enum value gets an entry, so callers can index the result by any stat without a
        // missing key.
        Assert.Equal(Enum.GetValues<RPGStatType>().Length, stats.Count);
        Assert.Equal(3, stats[RPGStatType.Damage]);
        Assert.Equal(5, stats[RPGStatType.CritChance]);
        Assert.Equal(2, stats[RPGStatType.CollectRange]);
        Assert.Equal(1, stats[RPGStatType.DamagePerLevel]);
        // The objectiveSize field of 9 is not carried over: this stat is present with the value 0.
        Assert.Equal(0, stats[RPGStatType.ObjectiveSize]);
    }

    /// <summary>
    /// Hours are not wrapped at 24 and appear only from 3600 seconds on: 90061 is 25 * 3600 + 60 +
    /// 1 and gives 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86400, "24:00:00")]
    [InlineData(90061, "25:01:01")]
    [InlineData(360000, "100:00:00")]
    public void Countdowns_keep_whole_days(long seconds, string expected) =>
        Assert.Equal(expected, TextFormatting.GetRemainingTimeToString(seconds));

    /// <summary>
    /// Green marks a change that helps, so a cooldown of -10 is green and +10 is red. The flat flag
    /// drops the percent sign, and DetectRange comes out as a bare number rounded to two decimals,
    /// without sign, colour or name.
    /// </summary>
    [Theory]
    [InlineData(RPGStatType.CritChance, 5f, false, true, "<color=#00FF00>+5%</color> Crit chance")]
    [InlineData(RPGStatType.Damage, 10f, true, false, "<color=#00FF00>+10</color> ")]
    [InlineData(RPGStatType.Cooldown, -10f, false, false, "<color=#00FF00>-10%</color> ")]
    [InlineData(RPGStatType.Cooldown, 10f, false, false, "<color=#FF0000>+10%</color> ")]
    [InlineData(RPGStatType.DetectRange, 1.234f, false, true, "1.23")]
    public void Modifier_values_are_signed_and_coloured(RPGStatType stat, float value, bool flat, bool name, string expected) =>
        Assert.Equal(expected, TextFormatting.GetFullStringSuffixStat(stat, value, flat, name));

    [Fact]
    public void Stat_values_texts_and_prices()
    {
        Assert.Equal("<color=#00FF00>2%/5s</color>", TextFormatting.GetStringSuffixStat(RPGStatType.HealthRegen, 2));
        Assert.Equal("<color=#FFFFFF>0</color>", TextFormatting.GetStringSuffixStat(RPGStatType.Health, 0));
        // Six values leave the template unfilled while one value fills it. A placeholder with no
        // matching value, such as {1} with a single value, returns the text as given instead of
        // throwing.
        Assert.Equal("x {0}", TextFormatting.FormatString("x {0}", [1, 2, 3, 4, 5, 6]));
        Assert.Equal("x 1.5", TextFormatting.FormatString("x {0}", [1.5f]));
        Assert.Equal("bad {1}", TextFormatting.FormatString("bad {1}", [1f]));
        Assert.Equal("Restores 50% health", TextFormatting.GetLocalizeWithParam("#revival_healing_percent", [50f]));
        Assert.Equal("err: #nope", TextFormatting.GetLocalize("#nope"));

        // A price the wallet does not cover shows red.
        Game.Bus.Player.MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        Game.Bus.Player.MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 1000);
        Game.Bus.Player.MoneyManager.SetMoney(EnumBase.MoneyTypes.Gem, 1000);
        // The wallet holds 1,000 of each, so 1,500 gold is red and 900 gems are white. Passing
        // false leaves the colour tag out.
        Assert.Equal("<color=#FF0000>1,500 gold</color>", TextFormatting.GetMoneyString(EnumBase.MoneyTypes.Gold, 1500, true));
        Assert.Equal("<color=#FFFFFF>900 gems</color>", TextFormatting.GetMoneyString(EnumBase.MoneyTypes.Gem, 900, true));
        Assert.Equal("1 gem", TextFormatting.GetMoneyString(EnumBase.MoneyTypes.Gem, 1, false));
        Assert.Equal("<sprite=1> 1,000<sprite=2> 5", TextFormatting.GetMoneyString([EnumBase.MoneyTypes.Gold, EnumBase.MoneyTypes.Gem], [1000L, 5L]));
        // A skill item shows a weapon image, with 1507 leading to 7, while a booster keeps its
        // whole id in the path.
        Assert.Equal("Images/Weapons/7", TextFormatting.ItemIconPath(EnumBase.ItemTypes.Skill, 1507));
        Assert.Equal("Images/Items/Booster/1001", TextFormatting.ItemIconPath(EnumBase.ItemTypes.Booster, 1001));
        Assert.Equal("Images/Pets/3", TextFormatting.PetImagePath(3));
    }

    [Fact]
    public void Weapon_level_texts_show_values_then_changes()
    {
        var row = DataManager.WeaponStats.First(w => w.id == "Weapon1");
        Assert.Equal("Range 6, cooldown 1.2s, damage 100%", TextFormatting.LocalizeStatsConfigDec(row, 1));
        Assert.Equal("Cooldown -0.1s, damage +20%", TextFormatting.LocalizeStatsConfigDec(row, 2));
        // A level the row does not have gives the error text, not an exception.
        Assert.Equal(TextFormatting.ErrorLocalize, TextFormatting.LocalizeStatsConfigDec(row, 99));

        // localizeIndex says which placeholder a value fills, whatever its place in the list, and
        // -1 leaves the value out. Only slots 2 and 0 are filled here, so slot 1 has no value and
        // the error text comes back.
        var ordered = new WeaponStatsModel
        {
            dataLevel = [new() { level = 1, description = "#weapon_up_range_cooldown_damage", levelDetail = [
                new() { types = EnumBase.MechanicTypes.range, values = [2], localizeIndex = 2 },
                new() { types = EnumBase.MechanicTypes.cooldown, values = [9], localizeIndex = -1 },
                new() { types = EnumBase.MechanicTypes.duration, values = [0, 4], localizeIndex = 0 } ] }],
        };
        Assert.Equal(TextFormatting.ErrorLocalize, TextFormatting.LocalizeStatsConfigDec(ordered, 1));
        ordered.dataLevel[0].levelDetail = [ordered.dataLevel[0].levelDetail![0], ordered.dataLevel[0].levelDetail![2],
            new() { types = EnumBase.MechanicTypes.attack_speed, values = [7], localizeIndex = 1 }];
        // With slot 1 filled, the 4 of duration lands in slot 0, the 7 of attack_speed in slot 1
        // and the 2 of range in slot 2. The words come from the template, not from the mechanic
        // types.
        Assert.Equal("Range +4, cooldown -7s, damage +2%", TextFormatting.LocalizeStatsConfigDec(ordered, 1));
    }
}
