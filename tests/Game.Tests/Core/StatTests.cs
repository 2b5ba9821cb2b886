/*
 * Checks the arithmetic and change tracking of game stats, from a single stat up to a whole
 * collection. Modifiers and linkers feed cached totals, which move when an update method runs or
 * when an attached modifier or linked stat changes; reading a modifiable stat adds those totals to
 * its base and applies the limits in StatConfigs. StatManager builds complete collections and
 * resets them in place. The limits are process-wide, so the test classes derive from
 * StatLimitFixture, which restores them before and after each test.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Resets the process-wide stat limits around every test.</summary>
public abstract class StatLimitFixture : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and
    /// Dispose after it, which keeps limits set by one test from reaching the next.
    /// </summary>
    protected StatLimitFixture() => Reset();
    public void Dispose() => Reset();

    private static void Reset()
    {
        // An empty list leaves no kind limited. The switch is turned back on as well, because a
        // test may have disabled it.
        StatConfigs.InitStatLimit([]);
        StatConfigs.EnableStatsLimit(true);
    }
}

public class StatModifierTests : StatLimitFixture
{
    /// <summary>
    /// A modifier added to this stat counts only after UpdateModifiers runs or the modifier's own
    /// value changes.
    /// </summary>
    private static RPGAttribute Stat(float baseValue) => new() { StatType = RPGStatType.Damage, StatBaseValue = baseValue };

    [Fact]
    public void FourStagesStackInOrderAndNonStackingCountsOnlyWhenLarger()
    {
        var stat = Stat(100);
        var stackingTotalPercent = new RPGStatModTotalPercent(50);
        // Added out of stage order on purpose: stages apply by Order, not by insertion.
        stat.AddModifier(new RPGStatModTotalAdd(3));
        stat.AddModifier(stackingTotalPercent);
        stat.AddModifier(new RPGStatModBasePercent(10));
        stat.AddModifier(new RPGStatModBaseAdd(5));
        stat.AddModifier(new RPGStatModBasePercent(20));
        stat.UpdateModifiers();
        // Base percent gives 30 of 100, base add 5, total percent 50% of 135 = 67.5, and total add
        // 3, which makes 105.5.
        Assert.Equal(105.5f, stat.StatModifierValue);
        Assert.Equal(205.5f, stat.StatValue);

        stat.AddModifier(new RPGStatModTotalPercent(40, false));
        stat.UpdateModifiers();
        // The non-stacking 40 is below the stacking sum of 50 in its stage, so the total does not
        // move.
        Assert.Equal(205.5f, stat.StatValue);

        stat.RemoveModifier(stackingTotalPercent);
        stat.AddModifier(new RPGStatModTotalPercent(30));
        stat.UpdateModifiers();
        // Stage 3 now counts max(30, 40) = 40 of (100 + 35).
        Assert.Equal(100f + 35f + 54f + 3f, stat.StatValue);
    }

    [Theory]
    [InlineData(new float[0], new[] { -10f, -5f }, 0f)]
    [InlineData(new[] { -10f }, new[] { -5f }, -5f)]
    [InlineData(new float[0], new[] { 30f, 20f }, 30f)]
    [InlineData(new[] { 30f, 20f }, new float[0], 50f)]
    [InlineData(new[] { 30f, 20f }, new[] { 40f }, 50f)]
    [InlineData(new[] { 10f, 20f }, new[] { 40f }, 40f)]
    public void StageCountsTheLargerOfStackingSumAndBestNonStacking(float[] stacking, float[] nonStacking, float expected)
    {
        var stat = Stat(0);
        foreach (var v in stacking) stat.AddModifier(new RPGStatModTotalAdd(v));
        // The second argument marks the modifier as non-stacking. Such values are not summed: the
        // best of them competes with the stacking sum, so 10 + 20 against 40 gives 40. With no
        // stacking modifier the sum is 0, which beats a best of -5.
        foreach (var v in nonStacking) stat.AddModifier(new RPGStatModTotalAdd(v, false));
        stat.UpdateModifiers();
        Assert.Equal(expected, stat.StatValue);
    }

    [Fact]
    public void RecomputeRaisesEvenWithoutModifiers()
    {
        var stat = Stat(7);
        int raised = 0;
        stat.OnValueChange += (_, _) => raised++;
        stat.UpdateModifiers();
        // Listeners must be told of a recompute even when the total stays at 0, so they cannot
        // take the event as proof that the value changed.
        Assert.Equal(1, raised);
        Assert.Equal(0f, stat.StatModifierValue);
    }

    [Fact]
    public void ModifierHeldTwiceCountsTwiceAndRemovingOnceLeavesOne()
    {
        var stat = Stat(10);
        var mod = new RPGStatModBaseAdd(4);
        stat.AddModifier(mod);
        // The list keeps duplicates, so the same object adds 4 twice: 10 + 8 = 18. Removing it
        // once takes out a single entry and leaves 14.
        stat.AddModifier(mod);
        stat.UpdateModifiers();
        Assert.Equal(18f, stat.StatValue);

        stat.RemoveModifier(mod);
        stat.UpdateModifiers();
        Assert.Equal(14f, stat.StatValue);

        // One subscription is left: a change still recomputes, once.
        int raised = 0;
        stat.OnValueChange += (_, _) => raised++;
        // Setting the value makes the stat recompute by itself, with no UpdateModifiers call: 10 +
        // 6 = 16. A subscription left over from the removed entry would raise the event twice.
        mod.Value = 6;
        Assert.Equal(16f, stat.StatValue);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void SharedModifierChangeRecomputesEveryHolderAndEqualValueDoesNothing()
    {
        var a = Stat(10);
        var b = Stat(20);
        var mod = new RPGStatModBasePercent(50);
        a.AddModifier(mod);
        b.AddModifier(mod);
        int raisedA = 0, raisedB = 0;
        a.OnValueChange += (_, _) => raisedA++;
        b.OnValueChange += (_, _) => raisedB++;

        // Equal to the present value, so no holder is notified and the 50% added above still does
        // not count.
        mod.Value = 50;
        Assert.Equal((0, 0), (raisedA, raisedB));
        Assert.Equal(10f, a.StatValue); // added but never recomputed

        // One real change reaches both holders, each using its own base: 10 + 10 = 20 and 20 + 20
        // = 40.
        mod.Value = 100;
        Assert.Equal((1, 1), (raisedA, raisedB));
        Assert.Equal((20f, 40f), (a.StatValue, b.StatValue));
    }

    [Fact]
    public void TotalsStayCachedUntilTheNextRecompute()
    {
        var stat = Stat(100);
        stat.AddModifier(new RPGStatModBasePercent(10));
        stat.AddModifier(new RPGStatModTotalAdd(5));
        stat.UpdateModifiers();
        Assert.Equal(115f, stat.StatValue);

        // A new base keeps the old percent contribution (10 of 100) until recomputed.
        stat.StatBaseValue = 200;
        Assert.Equal(215f, stat.StatValue);
        // The recompute takes 10% of 200, so the total becomes 200 + 20 + 5 = 225.
        stat.UpdateModifiers();
        Assert.Equal(225f, stat.StatValue);

        stat.ClearModifiers();
        // Clearing empties the list but leaves the cached 25 in place until the next recompute.
        Assert.Equal(225f, stat.StatValue);
        stat.UpdateModifiers();
        Assert.Equal(200f, stat.StatValue);
    }

    [Fact]
    public void LevelAndLinkersAddToTheBaseAndLinkedChangesPropagate()
    {
        var strength = Stat(10);
        var damage = Stat(5);
        damage.AddLinker(new RPGStatLinkerBasic(strength, 0.5f));
        damage.AddModifier(new RPGStatModBasePercent(100));
        damage.UpdateLinkers();
        damage.ScaleStat(3);
        // StatBaseValue reads as the stat's own base 5, plus level 3, plus the linker's half of
        // strength, 5. Percent modifiers therefore work on 13, not on 5.
        Assert.Equal(5f + 3f + 5f, damage.StatBaseValue);
        Assert.Equal(13f, damage.StatValue); // modifiers not recomputed by either
        damage.UpdateModifiers();
        Assert.Equal(26f, damage.StatValue);

        // A modifier change on the linked stat flows through the linker into the linking stat.
        var boost = new RPGStatModBaseAdd(0);
        strength.AddModifier(boost);
        // Boost was added without a recompute, so this change is what brings it into strength: 10
        // + 10 = 20. The linker then yields 20 * 0.5 = 10.
        boost.Value = 10;
        Assert.Equal(20f, strength.StatValue);
        Assert.Equal(10f, damage.StatLinkerValue);
        Assert.Equal(5f + 3f + 10f + 13f, damage.StatValue); // percent stage still from the old base
    }

    [Theory]
    [InlineData(7f, 0.5f, 3)]
    [InlineData(-7f, 0.5f, -3)]
    [InlineData(9.99f, 1f, 9)]
    public void BasicLinkerTruncatesTowardZero(float linkedValue, float ratio, int expected)
    {
        var linked = Stat(linkedValue);
        // The product is cut to a whole number, not rounded or floored: 7 * 0.5 = 3.5 gives 3,
        // -3.5 gives -3 where a floor would give -4, and 9.99 gives 9.
        Assert.Equal(expected, new RPGStatLinkerBasic(linked, ratio).Value);
    }

    [Fact]
    public void LinkerToPlainStatReadsItWithoutSubscribing()
    {
        // RPGStat is the plain kind of stat, and the linker must accept it as well as a modifiable
        // one: 8 * 2 = 16.
        var plain = new RPGStat { StatBaseValue = 8 };
        var linker = new RPGStatLinkerBasic(plain, 2f);
        Assert.Equal(16, linker.Value);
    }

    [Fact]
    public void VitalCurrentValueIsPulledIntoRangeOnReadWithoutEvents()
    {
        var vital = new RPGVital { StatType = RPGStatType.Health, StatBaseValue = 300 };
        int raised = 0;
        vital.OnCurrentValueChange += (_, _) => raised++;

        // The write is accepted above the maximum of 300 and raises once. The next read brings it
        // down to 300 and stores that without a second event.
        vital.StatCurrentValue = 500;
        Assert.Equal(1, raised);
        Assert.Equal(300f, vital.StatCurrentValue);
        // Raising the maximum separates the two possibilities: had 500 been kept and clamped only
        // on reading, this would now give 400.
        vital.StatBaseValue = 400;
        Assert.Equal(300f, vital.StatCurrentValue); // the correction was stored

        vital.StatCurrentValue = -1;
        Assert.Equal(0f, vital.StatCurrentValue);
        // The read above has already stored 0 in place of -1, so this write is equal and the count
        // stays at 2.
        vital.StatCurrentValue = 0;
        Assert.Equal(2, raised); // equal write raises nothing

        vital.SetCurrentValueToMax();
        Assert.Equal(400f, vital.StatCurrentValue);
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_a_stat_shares_its_modifier_and_linker_lists_even_made_before_any(bool vital)
    {
        RPGAttribute stat = vital ? new RPGVital { StatType = RPGStatType.Health, StatBaseValue = 10 } : Stat(10);
        // Cloned before any modifier or linker exists. Lists created only on first use would be
        // separate by then, so this order checks that both stats hold the same lists from the
        // start.
        var copy = (RPGAttribute)stat.Clone();
        Assert.IsType(stat.GetType(), copy);

        stat.AddModifier(new RPGStatModBaseAdd(5));
        // Added through the copy but read through the original, so sharing is tested in both
        // directions: 8 * 0.5 = 4.
        copy.AddLinker(new RPGStatLinkerBasic(Stat(8), 0.5f));
        copy.UpdateModifiers();
        stat.UpdateLinkers();

        Assert.Same(stat.GetStatModifiers(), copy.GetStatModifiers());
        Assert.Equal(5f, copy.StatModifierValue);
        Assert.Equal(4f, stat.StatLinkerValue);
    }

    /// <summary>
    /// Differs from its base only in type, to show that a typed query leaves out subclasses.
    /// </summary>
    private sealed class DerivedTotalPercent(float value) : RPGStatModTotalPercent(value);

    [Fact]
    public void TypedModifierListMatchesExactClassOnly()
    {
        var stat = Stat(0);
        var exact = new RPGStatModTotalPercent(1);
        stat.AddModifier(new RPGStatModBasePercent(1));
        stat.AddModifier(new DerivedTotalPercent(2));
        stat.AddModifier(exact);
        Assert.Equal([exact], stat.GetStatModifiers<RPGStatModTotalPercent>());
        // The untyped query returns the same list object on each call, not a fresh copy.
        Assert.Same(stat.GetStatModifiers(), stat.GetStatModifiers());
    }

    [Fact]
    public void NullModifierIsRefusedAndListUnchanged()
    {
        var stat = Stat(0);
        // The list is checked afterwards because the failure must come before anything is stored.
        Assert.ThrowsAny<NullReferenceException>(() => stat.AddModifier(null!));
        Assert.Empty(stat.GetStatModifiers());
    }
}

public class StatCollectionTests : StatLimitFixture
{
    [Fact]
    public void CompleteCollectionHasEveryKindWithHealthAsVital()
    {
        RPGStatCollection collection = null!;
        StatManager.InitNewStatCollection(ref collection);
        // A fixed count, so adding or removing a stat kind means changing it here and in the
        // partial clone test.
        Assert.Equal(26, collection.StatDict.Count);
        foreach (var type in Enum.GetValues<RPGStatType>())
        {
            var stat = collection.GetStat(type)!;
            Assert.Equal(type, stat.StatType);
            Assert.IsType(type == RPGStatType.Health ? typeof(RPGVital) : typeof(RPGAttribute), stat);
        }
    }

    [Fact]
    public void DictionaryBuilderTakesBasesAndRequiresEveryKind()
    {
        // Each base is the numeric value of its kind, so a base given to the wrong stat is
        // noticed: AttackRange must read 23 and Health 2.
        var bases = Enum.GetValues<RPGStatType>().ToDictionary(t => t, t => (float)t);
        var collection = StatManager.InitNewStatCollection(bases);
        Assert.Equal(23f, collection.GetStat(RPGStatType.AttackRange)!.StatValue);
        var health = collection.GetStat<RPGVital>(RPGStatType.Health)!;
        Assert.Equal(2f, health.StatCurrentValue);

        // One missing kind is enough to make the builder throw; it does not fall back to a default
        // base.
        bases.Remove(RPGStatType.Luck);
        Assert.Throws<KeyNotFoundException>(() => StatManager.InitNewStatCollection(bases));
    }

    [Fact]
    public void HealthBuiltBelowItsLimitStartsFullAtTheMinimum()
    {
        StatConfigs.InitStatLimit([new StatLimitModel(RPGStatType.Health, 1, 1000)]);
        RPGStatCollection collection = null!;
        StatManager.InitNewStatCollection(ref collection);
        var health = collection.GetStat<RPGVital>(RPGStatType.Health)!;
        // The base is 0, so the limit lifts the value to 1, and current health must be filled from
        // that limited value rather than from the raw base.
        Assert.Equal(1f, health.StatValue);
        Assert.Equal(1f, health.StatCurrentValue);
    }

    [Fact]
    public void CloneCopiesFinalValuesWithoutModifiers()
    {
        RPGStatCollection source = null!;
        StatManager.InitNewStatCollection(ref source);
        source.GetStat(RPGStatType.Damage)!.StatBaseValue = 10;
        source.GetStat(RPGStatType.Health)!.StatBaseValue = 80;
        var mod = new RPGStatModTotalPercent(50);
        source.AddStatModifier(RPGStatType.Damage, mod, true);
        source.AddStatModifier(RPGStatType.Health, new RPGStatModBaseAdd(20), true);
        source.ScaleStat(RPGStatType.Luck, 4);
        source.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue = 5;

        var clone = (RPGStatCollection)source.Clone();
        var damage = clone.GetStat<RPGAttribute>(RPGStatType.Damage)!;
        // The clone takes the finished 10 + 5 = 15 as its new base and carries no modifiers, so
        // the 50% cannot be applied twice.
        Assert.Equal(15f, damage.StatBaseValue);
        Assert.Empty(damage.GetStatModifiers());
        Assert.Equal(4f, clone.GetStat<RPGAttribute>(RPGStatType.Luck)!.StatBaseValue);
        // Luck's 4 came from its level in the source. In the clone it sits in the base, and the
        // level goes back to 0.
        Assert.Equal(0, clone.GetStat<RPGAttribute>(RPGStatType.Luck)!.StatLevelValue);
        // The source stands at 5 of 100, but the clone starts at full health, with the added 20
        // included in the maximum.
        Assert.Equal(100f, clone.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue);

        // The source still follows the modifier, 10 + 10 = 20, while the clone keeps 15.
        mod.Value = 100;
        Assert.Equal(20f, source.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.Equal(15f, damage.StatValue);
    }

    // A pooled fighter shown again resets its stats in place: every final value, the modifiers and linkers (and their
    // subscriptions), the level and the full health must match a collection built new from the same bases.
    [Fact]
    public void ResetInPlaceMatchesANewBuildAndForgetsModifiersLinkersAndLevel()
    {
        var bases = Enum.GetValues<RPGStatType>().ToDictionary(t => t, t => (float)t * 2f);
        // Built from bases of 1, which differ from the reset bases, so a base that the reset
        // forgets to write shows up in the comparison.
        var used = StatManager.InitNewStatCollection(Enum.GetValues<RPGStatType>().ToDictionary(t => t, _ => 1f));
        var mod = new RPGStatModTotalPercent(50);
        used.AddStatModifier(RPGStatType.Damage, mod, true);
        used.AddStatModifier(RPGStatType.Health, new RPGStatModBaseAdd(20), true);
        used.ScaleStat(RPGStatType.Luck, 4);
        var linked = new RPGAttribute { StatBaseValue = 10 };
        used.GetStat<RPGAttribute>(RPGStatType.DodgeRate)!.AddLinker(new RPGStatLinkerBasic(linked, 1f));
        used.GetStat<RPGAttribute>(RPGStatType.DodgeRate)!.UpdateLinkers();
        used.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue = 3;

        Assert.True(StatManager.TryResetStatCollection(used, bases));
        var fresh = StatManager.InitNewStatCollection(bases);
        foreach (var type in Enum.GetValues<RPGStatType>())
        {
            var a = used.GetStat<RPGAttribute>(type)!;
            Assert.Equal(fresh.GetStat(type)!.StatValue, a.StatValue);
            Assert.Empty(a.GetStatModifiers());
            Assert.Equal(0, a.StatLevelValue);
            Assert.Equal(0f, a.StatLinkerValue);
        }
        Assert.Equal(fresh.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue, used.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue);
        // The dropped modifier and linker no longer reach the collection.
        mod.Value = 400;
        linked.StatBaseValue = 99;
        Assert.Equal(fresh.GetStat(RPGStatType.Damage)!.StatValue, used.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.Equal(fresh.GetStat(RPGStatType.DodgeRate)!.StatValue, used.GetStat(RPGStatType.DodgeRate)!.StatValue);

        // A stat something listens to goes through each step of the reset, so the listener hears its change (a linker
        // in another collection follows it); the quiet stats above took the short way to the same values.
        var followed = used.GetStat<RPGAttribute>(RPGStatType.MoveSpeed)!;
        int heard = 0;
        followed.OnValueChange += (_, _) => heard++;
        followed.AddModifier(new RPGStatModBaseAdd(50));
        followed.UpdateModifiers();
        // Set back to 0 so that the recompute just done is not counted; the 3 expected below come
        // from the reset alone.
        heard = 0;
        Assert.True(StatManager.TryResetStatCollection(used, bases));
        Assert.Equal(fresh.GetStat(RPGStatType.MoveSpeed)!.StatValue, followed.StatValue);
        Assert.Empty(followed.GetStatModifiers());
        Assert.Equal(3, heard);

        // A collection of another shape is left alone for the caller to replace.
        var partial = new RPGStatCollection();
        partial.CreateStat<RPGAttribute>(RPGStatType.Damage).StatBaseValue = 9;
        // False tells the caller that nothing was reset, and the stat keeps its 9.
        Assert.False(StatManager.TryResetStatCollection(partial, bases));
        Assert.Equal(9f, partial.GetStat(RPGStatType.Damage)!.StatValue);
    }

    // A pooled enemy skips the reset of a collection at the version its last reset left: every change a stat can
    // take must move the version, and what the version cannot follow (a listener, the table handed out) ends the skips.
    public static TheoryData<string, Action<RPGStatCollection>, bool> Changes => new()
    {
        { "base", c => c.GetStat(RPGStatType.Damage)!.StatBaseValue = 7, true },
        { "kind", c => c.GetStat(RPGStatType.Damage)!.StatType = RPGStatType.Luck, true },
        { "modifier", c => c.AddStatModifier(RPGStatType.Damage, new RPGStatModBaseAdd(5), false), true },
        { "modifier's value", c => c.GetStatModifiers(RPGStatType.Luck)[0].Value = 9, true },
        { "modifiers cleared", c => c.ClearStatModifier(RPGStatType.Luck), true },
        { "level", c => c.ScaleStat(RPGStatType.Luck, 3), true },
        { "linker", c => c.GetStat<RPGAttribute>(RPGStatType.DodgeRate)!.AddLinker(new RPGStatLinkerBasic(new RPGAttribute(), 1f)), true },
        { "current health", c => c.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue = 1, true },
        { "listener", c => c.GetStat<RPGAttribute>(RPGStatType.Damage)!.OnValueChange += (_, _) => { }, false },
        { "health listener", c => c.GetStat<RPGVital>(RPGStatType.Health)!.OnCurrentValueChange += (_, _) => { }, false },
        { "table handed out", c => c.StatDict.Remove(RPGStatType.Luck), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfAStatMovesTheCollectionsVersionOrEndsItsTracking(string change, Action<RPGStatCollection> apply, bool tracked)
    {
        var stats = StatManager.InitNewStatCollection(Enum.GetValues<RPGStatType>().ToDictionary(t => t, _ => 10f));
        stats.AddStatModifier(RPGStatType.Luck, new RPGStatModBaseAdd(2), true);
        int before = stats.Version;
        Assert.True(stats.TracksChanges);
        // Reads change nothing.
        _ = stats.GetStat(RPGStatType.Damage)!.StatValue;
        _ = stats.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue;
        Assert.Equal(before, stats.Version);

        apply(stats);
        Assert.True(stats.Version != before || !stats.TracksChanges, change);
        // Where tracking must survive, this and the line above together force the version to have
        // moved; where it must end, the version itself does not matter.
        Assert.Equal(tracked, stats.TracksChanges);
    }

    [Fact]
    public void CloneOfPartialCollectionIsComplete()
    {
        var partial = new RPGStatCollection();
        partial.CreateStat<RPGAttribute>(RPGStatType.Damage).StatBaseValue = 9;
        var clone = (RPGStatCollection)partial.Clone();
        // Cloning fills in the missing kinds with a base of 0, so one stat in the source still
        // gives 26 in the clone.
        Assert.Equal(26, clone.StatDict.Count);
        Assert.Equal(9f, clone.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.All(clone.StatDict.Where(p => p.Key != RPGStatType.Damage), p => Assert.Equal(0f, p.Value.StatBaseValue));
    }

    [Fact]
    public void AbsentOrUnsuitableStatsAreLoggedAndLeftAlone()
    {
        var collection = new RPGStatCollection();
        // A plain RPGStat can take neither modifiers nor levels, which produces the "non
        // modifiable" and "non scalable" messages; Damage is left out to produce the "does not
        // contain" ones.
        collection.CreateStat<RPGStat>(RPGStatType.Luck);
        var lines = new List<string>();
        // Only Info entries are collected, and the list is compared whole, so both the wording and
        // the order of the messages are fixed by this test.
        using (Log.AddSink(e => { if (e.Level == LogLevel.Info) lines.Add(e.Message); }))
        {
            collection.AddStatModifier(RPGStatType.Damage, new RPGStatModBaseAdd(1), true);
            collection.RemoveStatModifier(RPGStatType.Damage, new RPGStatModBaseAdd(1));
            collection.ClearStatModifier(RPGStatType.Damage);
            collection.UpdateStatModifer(RPGStatType.Damage);
            collection.ScaleStat(RPGStatType.Damage, 2);
            collection.AddStatModifier(RPGStatType.Luck, new RPGStatModBaseAdd(1));
            collection.ScaleStat(RPGStatType.Luck, 2);
            // Visits the stats that exist, so it adds one message for Luck and none for the absent
            // Damage.
            collection.UpdateStatModifiers();
        }
        Assert.Equal(
        [
            "[RPGStats] Trying to add Stat Modifier to \"Damage\", but RPGStats does not contain that stat",
            "[RPGStats] Trying to remove Stat Modifier from \"Damage\", but RPGStatCollection does not contain that stat",
            "[RPGStats] Trying to clear Stat Modifiers from \"Damage\", but RPGStatCollection does not contain that stat",
            "[RPGStats] Trying to Update Stat Modifiers for \"Damage\", but RPGStatCollection does not contain that stat",
            "[RPGStats] Trying to Scale Stat for \"Damage\", but RPGStatCollection does not contain that stat",
            "[RPGStats] Trying to add Stat Modifier to non modifiable stat \"Luck\"",
            "[RPGStats] Trying to Scale Stat with a non scalable stat \"Luck\"",
            "[RPGStats] Trying to Update Stat Modifiers for a non modifiable stat \"Luck\"",
        ], lines);
        // None of the failed calls created Damage as a side effect.
        Assert.Single(collection.StatDict);
        // Unlike the changing calls above, which log and return, the getters throw: one exception
        // type for an absent stat, another for an unsuitable one. Creating a kind that already
        // exists throws too.
        Assert.Throws<KeyNotFoundException>(() => collection.GetStatModifiers(RPGStatType.Damage));
        Assert.Throws<InvalidOperationException>(() => collection.GetStatModifiers<RPGStatModBaseAdd>(RPGStatType.Luck));
        Assert.Throws<ArgumentException>(() => collection.CreateStat<RPGAttribute>(RPGStatType.Luck));
    }

    [Fact]
    public void ListFormAddsEachAndScaleCollectionScalesAll()
    {
        RPGStatCollection collection = null!;
        StatManager.InitNewStatCollection(ref collection);
        collection.AddStatModifier(RPGStatType.Damage, [new RPGStatModBaseAdd(2), new RPGStatModTotalAdd(3)], true);
        collection.ScaleStatCollection(5);
        // The base is 0, so the sum is level 5 plus modifiers 2 + 3 = 10. CritChance has only the
        // level.
        Assert.Equal(10f, collection.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.Equal(5f, collection.GetStat(RPGStatType.CritChance)!.StatValue);

        // True asks for a recompute at once; the level is no modifier, so 5 remains.
        collection.ClearStatModifiers(true);
        Assert.Equal(5f, collection.GetStat(RPGStatType.Damage)!.StatValue);
    }
}

public class StatLimitTests : StatLimitFixture
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(42.5f, 42.5f)]
    public void LimitClampsIntoItsRange(float value, float expected)
    {
        StatConfigs.InitStatLimit([new StatLimitModel(RPGStatType.Damage, 0, 100)]);
        Assert.Equal(expected, StatConfigs.ValidStat(RPGStatType.Damage, value));
        // Luck has no row, so even -5 and 150 pass through unchanged.
        Assert.Equal(value, StatConfigs.ValidStat(RPGStatType.Luck, value));
        // The switch stops clamping without removing the rows, and the fixture turns it on again
        // after the test.
        StatConfigs.EnableStatsLimit(false);
        Assert.Equal(value, StatConfigs.ValidStat(RPGStatType.Damage, value));
    }

    [Fact]
    public void InvertedRowTestsTheMinimumFirst()
    {
        StatConfigs.InitStatLimit([new StatLimitModel(RPGStatType.Damage, 10, 5)]);
        // The minimum is 10 and the maximum 5. 7 is below the minimum and becomes 10, with no
        // second check against the maximum; 12 passes the minimum test and is cut to 5.
        Assert.Equal(10f, StatConfigs.ValidStat(RPGStatType.Damage, 7));
        Assert.Equal(5f, StatConfigs.ValidStat(RPGStatType.Damage, 12));
    }

    [Fact]
    public void DuplicateRowFailsAndEarlierRowsStayInForce()
    {
        Assert.Throws<ArgumentException>(() => StatConfigs.InitStatLimit(
        [
            new StatLimitModel(RPGStatType.Luck, 0, 1),
            new StatLimitModel(RPGStatType.Damage, 0, 10),
            new StatLimitModel(RPGStatType.Damage, 0, 20),
            new StatLimitModel(RPGStatType.Health, 0, 30),
        ]));
        // Rows are taken one by one until the second Damage row throws. Luck and the first Damage
        // row are therefore in force, while the Health row after it is never reached, so 50 passes
        // unlimited.
        Assert.Equal(10f, StatConfigs.ValidStat(RPGStatType.Damage, 50));
        Assert.Equal(1f, StatConfigs.ValidStat(RPGStatType.Luck, 50));
        Assert.Equal(50f, StatConfigs.ValidStat(RPGStatType.Health, 50));
    }

    [Fact]
    public void ModifiableStatReadsThroughTheLimitButPlainStatDoesNot()
    {
        StatConfigs.InitStatLimit([new StatLimitModel(RPGStatType.CritChance, 0, 100)]);
        var modifiable = new RPGAttribute { StatType = RPGStatType.CritChance, StatBaseValue = 90 };
        modifiable.AddModifier(new RPGStatModBaseAdd(30));
        modifiable.UpdateModifiers();
        Assert.Equal(100f, modifiable.StatValue);
        // Only the final value is limited: 90 + 30 = 120 reads as 100, while the modifier total
        // keeps its full 30.
        Assert.Equal(30f, modifiable.StatModifierValue);
        var plain = new RPGStat { StatType = RPGStatType.CritChance, StatBaseValue = 120 };
        Assert.Equal(120f, plain.StatValue);
    }
}
