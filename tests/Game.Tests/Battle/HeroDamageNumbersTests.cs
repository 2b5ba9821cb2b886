/*
 * Checks what the player sees when health changes: hits on the hero are merged over
 * HeroDamageNumbers.Window into a few numbers, and they look different from hits on enemies. The
 * first test replaces the ShowDamageNumber hook and records what would be shown. The second leaves
 * the hook alone and inspects the number objects and the flash image in the scene. Both must run
 * past the window before reading numbers, since a sum appears later than its hits.
 */
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Tests.Battle;

public class HeroDamageNumbersTests : BattleSceneFixture
{
    [Fact]
    public void A_crowd_of_hits_on_the_hero_shows_a_few_summed_numbers_not_one_per_hit()
    {
        QuietStage = true;
        StartAndLand();
        var shown = new List<(float Value, EnumBase.HealChangeTypes Type)>();
        BattleServices.ShowDamageNumber = (v, _, t, _) => shown.Add((v, t));
        // Enough health to outlast the 360 damage below, so death cannot cut the run of hits
        // short.
        Hero.MaxHealth = Hero.CurrentHealth = 10_000f;

        // One second of a crowd: three hits a frame, one of them a critical now and then, and a heal tick.
        for (int frame = 0; frame < 60; frame++)
        {
            for (int h = 0; h < 3; h++)
                Hero.HealthChange(-2f, true, frame == 30 && h == 0 ? EnumBase.HealChangeTypes.CritDamage : EnumBase.HealChangeTypes.Normal);
            // Fires on frames 0, 20 and 40, which makes the healed total 3 × 5 = 15.
            if (frame % 20 == 0) Hero.HealthChange(5f, true, EnumBase.HealChangeTypes.Normal);
            Host.Step();
        }
        // Lets the last open window close; without it the final sum would still be pending and the
        // total would fall short of 360.
        Host.RunFor(HeroDamageNumbers.Window + 0.05f);

        var damage = shown.Where(s => s.Value < 0f).ToList();
        // 180 hits of 2 must shrink to roughly one number per window in that second, with two
        // spare for the edges.
        Assert.InRange(damage.Count, 3, (int)(1f / HeroDamageNumbers.Window) + 2);
        Assert.Equal(-360f, damage.Sum(s => s.Value), 0.01f); // nothing lost by the merge
        Assert.Single(damage, s => s.Type == EnumBase.HealChangeTypes.CritDamage);
        Assert.Equal(15f, shown.Where(s => s.Value > 0f).Sum(s => s.Value), 0.01f);
        // The heals went in as Normal but are shown as Regend, so the type is changed on the way
        // to the number.
        Assert.All(shown.Where(s => s.Value > 0f), s => Assert.Equal(EnumBase.HealChangeTypes.Regend, s.Type));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Damage_the_hero_takes_reads_apart_from_damage_it_deals_in_its_colour_and_an_edge_flash()
    {
        QuietStage = true;
        StartAndLand();
        var flash = EngineObject.FindObjectOfType<HeroHurtFlash>()!;
        Assert.False(flash.Image!.enabled);

        // A hit dealt to an enemy, a hit taken by the hero.
        var enemy = BattleFixture.Enemy(1000f);
        // Puts the enemy's number well to the right, so that x = 2 can tell it from the hero's
        // number in the asserts below.
        enemy.transform.position = new System.Numerics.Vector3(4f, 0f, 0f);
        enemy.HealthChange(-7f, true, EnumBase.HealChangeTypes.Normal);
        Hero.HealthChange(-7f, true, EnumBase.HealChangeTypes.Normal);
        Host.Step();
        Assert.True(flash.Image.enabled);
        Host.RunFor(HeroDamageNumbers.Window + 0.05f);

        var numbers = EngineObject.FindObjectsOfType<DmgTextController>().Where(n => n.Value < 0f).ToList();
        Assert.Equal(HeroHurt.NumberColor, Assert.Single(numbers, n => n.transform.position.X < 2f).TextColor);
        Assert.Equal(DmgTextController.ColorOf(EnumBase.HealChangeTypes.Normal), Assert.Single(numbers, n => n.transform.position.X > 2f).TextColor);
        Assert.NotEqual(HeroHurt.NumberColor, DmgTextController.ColorOf(EnumBase.HealChangeTypes.CritDamage));

        // The flash is brief: gone a moment later, with no new hit.
        Host.RunFor(HeroHurtFlash.Seconds + 0.1f);
        Assert.False(flash.Image.enabled);
        Assert.Empty(Errors);
    }
}
