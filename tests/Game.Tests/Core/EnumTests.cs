/*
 * Pins the names, numbers and member counts of the game's enumerations. One table checks chosen
 * members in both directions, name to number and number to name; the other checks how many members
 * a type has. Together they show a renamed or renumbered member from the first table and an added
 * or removed one in the types the second table lists.
 */
using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// Two types are called RPGStatType and they number differently: AttackRange is 23 in one and 22 in
/// the nested one, so each row has to name the right type.
/// </summary>
public class EnumTests
{
    // Numbers are stored in saves and tables and names are used as keys, so gaps and odd spellings must hold.
    [Theory]
    [InlineData(typeof(RPGStatType), "AttackRange", 23)]
    [InlineData(typeof(RPGStatType), "DamagePerLevel", 25)]
    [InlineData(typeof(EnumBase.RPGStatType), "AttackRange", 22)]
    [InlineData(typeof(EnumBase.RPGStatType), "SkillRange", 11)]
    [InlineData(typeof(EnumBase.Layers), "Character", 6)]
    [InlineData(typeof(EnumBase.ItemTypes), "Booster", 10)]
    [InlineData(typeof(EnumBase.ItemTypes), "Misc", 20)]
    [InlineData(typeof(EnumBase.EffectTypes), "Lifesteal", 8)]
    [InlineData(typeof(EnumBase.EffectTypes), "Slow", 26)]
    [InlineData(typeof(EnumBase.TargetFrom), "FixLocation", 8)]
    [InlineData(typeof(EnumBase.TargetTo), "Top", 1)]
    [InlineData(typeof(EnumBase.TargetTo), "Unitback", 13)]
    [InlineData(typeof(EnumBase.Directions), "CustomAngle", 4)]
    [InlineData(typeof(EnumBase.Directions), "Auto", 12)]
    [InlineData(typeof(EnumBase.BattleWinConditions), "none", 0)]
    [InlineData(typeof(EnumBase.DurationTypes), "numberHitTaken", 3)]
    [InlineData(typeof(EnumBase.MechanicTypes), "summoned_values_5", 44)]
    [InlineData(typeof(EnumBase.HealChangeTypes), "Regend", 2)]
    [InlineData(typeof(EnumBase.GlobalSkill), "Absord", 2)]
    [InlineData(typeof(EnumBase.GlobalSkill), "Freezee", 4)]
    [InlineData(typeof(EnumBase.MoneyTypes), "Magicstone", 4)]
    [InlineData(typeof(EnumBase.Features), "Testing_SelectWeaponForBattle", 54)]
    [InlineData(typeof(EnumBase.Features), "SignIn", 55)] // the desktop's own sign-in dialog
    [InlineData(typeof(EnumBase.PlayerDataTypes), "SkillUpgradeData", 23)]
    [InlineData(typeof(EnumBase.Sounds), "sfx_ui_open_feature_chapterSelect", 16)]
    [InlineData(typeof(EnumBase.CollectionKey), "Collection_66", 65)]
    [InlineData(typeof(EnumBase.CollectionKey), "DailyQuest_1", 66)]
    [InlineData(typeof(EnumBase.CollectionKey), "DailyQuest_7", 72)]
    public void MemberKeepsItsNameAndNumber(Type enumType, string name, int number)
    {
        // Parsing is case-sensitive because rows such as "none" and "numberHitTaken" differ from
        // the others in their casing, and Parse throws if the exact name is gone.
        object member = Enum.Parse(enumType, name, ignoreCase: false);
        Assert.Equal(number, Convert.ToInt32(member));
        // The way back from the number fails if the value now belongs to another name.
        Assert.Equal(name, Enum.GetName(enumType, number));
    }

    /// <summary>
    /// GetValues returns one entry per declared name, so a second name for an existing number also
    /// changes the count. A deliberate addition needs its row here updated.
    /// </summary>
    [Theory]
    [InlineData(typeof(RPGStatType), 26)]
    [InlineData(typeof(EnumBase.RPGStatType), 22)]
    [InlineData(typeof(EnumBase.Features), 56)]
    [InlineData(typeof(EnumBase.PlayerDataTypes), 24)]
    [InlineData(typeof(EnumBase.MechanicTypes), 45)]
    [InlineData(typeof(EnumBase.EffectTypes), 27)]
    [InlineData(typeof(EnumBase.TriggerTypes), 31)]
    [InlineData(typeof(EnumBase.CollectionKey), 73)]
    [InlineData(typeof(EnumBase.Sounds), 21)]
    public void EnumerationHasAllItsMembers(Type enumType, int count) => Assert.Equal(count, Enum.GetValues(enumType).Length);
}
