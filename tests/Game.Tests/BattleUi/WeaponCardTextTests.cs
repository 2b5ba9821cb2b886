/*
 * Checks the text that WeaponManager.GetWeaponLevelInfor writes for weapon cards, against the real
 * configuration tables. One test compares exact strings for chosen weapons, one sweeps the whole
 * weapon table for broken or empty numbers, and one checks that the item description box shows the
 * same text. ConfigFixture, the base class, supplies the Errors list used here.
 */
using System.Text.RegularExpressions;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Config;

namespace Game.Tests.BattleUi;

public partial class WeaponCardTextTests : ConfigFixture
{
    // A shown change of nothing ("+0", "-0 s"): the level's text names a number the level does not change.
    [GeneratedRegex(@"[+-]0(?![.,\d])")]
    private static partial Regex NoChange();

    /// <summary>
    /// Level 1 rows expect a sentence on the weapon plus absolute values; higher levels expect
    /// signed differences, so "damage +20%" stands for the change and not the new total.
    /// </summary>
    [Theory]
    // Weapon 39's first level lists unshown numbers (-1) before and between the shown ones: the placeholders take
    // its range, cooldown and damage, not whatever rows happen to sort first.
    [InlineData("Weapon39", 1, "Slashes the closest enemy within reach.\nRange 3, cooldown 1.1s, damage 100%")]
    [InlineData("Weapon12", 1, "Blades circle the hero.\nCooldown 4s, damage 80%")]
    [InlineData("Weapon1", 2, "Cooldown -0.1s, damage +20%")]
    [InlineData("Weapon1", 3, "Projectiles +1, cooldown -0.1s, damage +10%")]
    [InlineData("Weapon28", 2, "Range +0.3, cooldown -0.15s, damage +5%")]
    [InlineData("Weapon15", 3, "Projectiles +1, time between shots -0.05s, damage +8%")]
    public void A_new_weapon_says_what_it_does_and_a_level_what_it_adds(string weapon, int level, string text)
    {
        Assert.Equal(text, WeaponManager.GetWeaponLevelInfor(weapon, level));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_level_of_every_weapon_writes_its_numbers_and_only_the_ones_it_changes()
    {
        var faults = new List<string>();
        foreach (var row in DataManager.WeaponStats)
            foreach (var l in row.dataLevel ?? [])
            {
                string text = WeaponManager.GetWeaponLevelInfor(row.id!, l.level);
                // An unfilled placeholder, a missing translation or an unchanged number marks a
                // fault. "+0" and "-0s" match NoChange, while "+0.3" does not, because a digit,
                // dot or comma after the zero rules the match out.
                if (text.Contains('{') || text.Contains(TextFormatting.ErrorLocalize) || text.Contains(Localizations.MissPrefix)
                    || (l.level > 1 && NoChange().IsMatch(text)))
                    faults.Add($"{row.id} level {l.level}: {text}");
            }
        // Without a filled table the loop would find no faults and the test would pass on nothing.
        Assert.True(DataManager.WeaponStats.Count > 20);
        Assert.Empty(faults);
    }

    [Fact]
    public void The_description_box_of_a_weapon_card_item_reads_like_the_new_weapon_card()
    {
        var item = DataManager.ItemData!.dataGroups!.First(i => i.type == EnumBase.ItemTypes.Skill && i.id == 1501);
        var shown = MessageBoxController.Describe(new ItemResource { Id = item.id, ItemType = item.type });
        Assert.Equal(("Bolt", WeaponManager.GetWeaponLevelInfor("Weapon1", 1)), shown);
        Assert.Equal("Fires bolts at the nearest enemy.\nRange 6, cooldown 1.2s, damage 100%", shown!.Value.Description);
    }
}
