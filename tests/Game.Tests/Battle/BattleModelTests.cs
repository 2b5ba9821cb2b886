/*
 * Checks the small building blocks of a battle: creating classes by name, pairing effects with
 * their values, default records, damage numbers and health bars. The first tests and the number
 * format need no engine and call the code directly. Those that create game objects make a
 * HeadlessHost first, since the objects live in the engine's current runtime.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Battle;

public class BattleModelTests
{
    [Fact]
    public void Classes_are_made_only_from_registered_names()
    {
        var registry = new ClassRegistry<object>("TestManager");
        // Lookup drops underscores, so Passive_28 finds the entry Passive28, while the factory
        // still receives the name as it was asked for. An unknown or empty name gives null and
        // logs one error.
        registry.Register("Passive28", (id, level) => $"{id}@{level}");
        var errors = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); });

        Assert.Equal("Passive_28@3", registry.Create("Passive_28", 3));
        Assert.Null(registry.Create("System_IO_File"));
        Assert.Null(registry.Create(""));
        Assert.Equal(2, errors.Count);
        Assert.Contains("SystemIOFile", errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The entry at index i takes the row effect_values_(i+1). Here 10 (Burn) takes row 1, the 0
    /// uses up row 2 without adding anything, and 26 (Slow) takes row 3.
    /// </summary>
    [Fact]
    public void Effect_types_pair_with_their_value_rows_and_zero_entries_are_skipped()
    {
        var mechanics = new Dictionary<EnumBase.MechanicTypes, float[]>
        {
            [EnumBase.MechanicTypes.effect_types] = [10f, 0f, 26f],
            [EnumBase.MechanicTypes.effect_values_1] = [1f],
            [EnumBase.MechanicTypes.effect_values_2] = [2f],
            [EnumBase.MechanicTypes.effect_values_3] = [3f],
        };
        // The Stun entry is there to be removed: a count of 2 after filling shows that old effects
        // are cleared first.
        var effects = new Dictionary<EnumBase.EffectTypes, float[]> { [EnumBase.EffectTypes.Stun] = [9f] };

        MechanicValues.FillEffects(mechanics, effects);

        Assert.Equal(2, effects.Count);
        Assert.Equal([1f], effects[EnumBase.EffectTypes.Burn]);
        Assert.Equal([3f], effects[EnumBase.EffectTypes.Slow]);
        Assert.Same(mechanics[EnumBase.MechanicTypes.effect_values_1], effects[EnumBase.EffectTypes.Burn]); // shared, not copied
    }

    [Fact]
    public void New_models_and_records_start_from_their_defaults()
    {
        var attack = new AttackModel();
        Assert.Empty(attack.EffectsAttack);
        Assert.Equal(100f, attack.AttackDamageRage);
        Assert.True(attack.AllowShowDamageText && attack.ShowDamageText);
        Assert.Null(attack.AttackStats);

        var stats = new BattleStats { Damage = 3f };
        var copy = stats.CloneBattleStats();
        Assert.Equal((10000, 3f), (copy.CriticalDamage, copy.Damage));
        Assert.NotSame(stats, copy);

        var state = new BattleState();
        Assert.False(state.Live || state.IsViewLeft || state.IsKill);
    }

    /// <summary>
    /// Values round to the nearest whole number with halves going away from zero, so -7.5 gives -8
    /// and 12.5 gives 13. A nonzero value that would round to 0 becomes 1 with its sign kept, and
    /// only a true 0 shows 0.
    /// </summary>
    [Theory]
    [InlineData(-3.45f, "-3")]
    [InlineData(-7.5f, "-8")]
    [InlineData(-12.4f, "-12")]
    [InlineData(5f, "5")]
    [InlineData(-10f, "-10")]
    [InlineData(9.96f, "10")]
    [InlineData(-0.04f, "-1")] // a hit too small to round still reads as a hit
    [InlineData(0.3f, "1")]
    [InlineData(0f, "0")]
    [InlineData(12.5f, "13")]
    [InlineData(-99.5f, "-100")]
    [InlineData(1.25f, "1")]
    [InlineData(10.4f, "10")]
    public void Damage_numbers_are_whole_numbers(float value, string shown) =>
        Assert.Equal(shown, DmgTextController.FormatDamage(value));

    [Fact]
    public void A_damage_number_grows_rises_and_hides_itself_in_its_lifetime()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("dmg");
        var shown = go.AddComponent<WorldText>();
        var text = go.AddComponent<DmgTextController>();
        text.InitData(-18f, EnumBase.HealChangeTypes.CritDamage);
        Assert.Equal(("-18", new Color(1f, 0f, 0f, 1f)), (text.Text, text.TextColor));
        Assert.Equal(("-18", new Color(1f, 0f, 0f, 1f)), (shown.text, shown.color));

        // At 0.1 s a frame, the number is still large after 0.3 s; by 0.6 s it has risen 0.5,
        // shrunk to zero and switched its object off.
        host.Step(3);
        Assert.True(go.transform.localScale.X > 0.5f);
        host.Step(3);
        Assert.False(go.activeSelf);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Assert.Equal(0.5f, go.transform.localPosition.Y, 3);
    }

    [Theory]
    [InlineData(200f, 50f, 0.25f)]
    [InlineData(200f, -50f, 0.25f)] // below zero shows as a positive fraction
    public void A_health_bar_shows_the_fraction_of_its_maximum(float max, float current, float fraction)
    {
        _ = new HeadlessHost();
        var fill = new GameObject("fill");
        // Distinct Y and Z scales reveal any write beyond X, the only axis the bar may change.
        fill.transform.localScale = new Vector3(1f, 2f, 3f);
        var bar = new GameObject("bar").AddComponent<HPBarController>();
        bar._fillImage = fill.transform;
        bar.InitData(max);
        bar.UpdateValue(current);
        Assert.Equal(new Vector3(fraction, 2f, 3f), fill.transform.localScale);

        // Halving the maximum redraws the bar from the value it kept: 50 of 200 is 0.25, and 50 of
        // 100 is 0.5.
        bar.SetMaxValue(max / 2f);
        Assert.Equal(fraction * 2f, fill.transform.localScale.X, 4);
    }
}
