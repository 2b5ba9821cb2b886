using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Pets;
using Game.Core;
using Game.Dto;
using Game.Tests.Combat;

namespace Game.Tests.Pets;

/// <summary>Battles that bring a pet: its start-up, its bonuses to the hero and its pulses.</summary>
public class PetBattleFlowTests : CombatFixture
{
    private PetBaseController StartWithPet(int petId)
    {
        NoWaves = true;
        PlayerData.BattleData.PetIdSelected = petId;
        StartAndLand();
        return Assert.Single(EngineObject.FindObjectsOfType<PetBaseController>());
    }

    private static PetSkillBaseController SkillOf(PetBaseController pet) => pet switch
    {
        Pet1Controller p => p.Skill1,
        Pet2Controller p => p.Skill1,
        Pet3Controller p => p.Skill1,
        _ => throw new InvalidOperationException(),
    };

    [Fact]
    public void The_selected_pet_follows_the_hero_at_its_speed_and_gives_its_bonuses_for_the_battle()
    {
        var pet = StartWithPet(1);
        Assert.IsType<Pet1Controller>(pet);
        var move = Assert.IsType<MoveFollowTargetKeepDistanceRotation>(pet.MoveSystem);
        Assert.Same(Hero.transform, move.Target);
        // After the hero's stats were applied again, exactly 0.6 x the hero's speed, without the draw.
        Assert.Equal(0.6f * Stat(RPGStatType.MoveSpeed), move.MoveSpeed, 3);
        Assert.Equal(move.MoveSpeed, move.MoveSpeedOriginal, 3);
        Assert.InRange(move.Distance, 1.35f, 1.65f);

        // Pet 1's row: +10 % damage, a percent bonus that stays.
        Assert.Contains(("RPGStatModTotalPercent", 10f), Dump(RPGStatType.Damage));

        // Its circles take the row's range and stay closed.
        Assert.Equal(3f, pet._magnetRange!.radius);
        Assert.Equal(3f, pet._superMagnetRange!.radius);
        Assert.Equal(0f, pet._magnetRange.transform.localScale.X);

        // It keeps near the hero as the hero walks away.
        Hero.transform.position += new Vector3(6f, 0f, 0f);
        Host.RunFor(6f);
        Assert.InRange(Vector3.Distance(pet.transform.position, Hero.transform.position), 0f, 2.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_pulse_stands_the_pet_still_and_opens_both_circles_for_a_second_then_it_moves_again()
    {
        var pet = StartWithPet(1);
        var skill = SkillOf(pet);
        Assert.Equal(8f, skill.CooldownSeconds);

        // The first cast comes 0.1 s + one cooldown after the start-up (which ran about 2.1 s ago).
        Assert.True(Host.RunUntil(() => skill.IsCasting, 60 * 12));
        Assert.True(pet.MoveSystem!.IsLockMove);
        Assert.Equal("Skill", pet.SkeletonAnimation!.AnimationName);
        Host.RunFor(0.5f);
        Assert.InRange(pet._magnetRange!.transform.localScale.X, 0.3f, 0.8f);
        Assert.InRange(pet._superMagnetRange!.transform.localScale.X, 0.3f, 0.8f);

        // The skill animation (1 s) completes: circles shut, the pet runs and moves again.
        Host.RunFor(0.6f);
        Assert.False(skill.IsCasting);
        Assert.False(pet.MoveSystem.IsLockMove);
        Assert.Equal(0f, pet._magnetRange.transform.localScale.X);
        Assert.Equal("Run", pet.SkeletonAnimation.AnimationName);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Prefabs/Drops/Exp1", true)]
    [InlineData("Prefabs/Drops/Gold1", true)]
    [InlineData("Prefabs/Drops/Health", false)]
    public void A_pulse_sends_the_gems_and_coins_it_touches_to_the_hero(string drop, bool pulled)
    {
        var pet = StartWithPet(1);
        // Far from the hero's own collection circle, with a drop 2 units from the pet: within its range of 3.
        pet.CanMove(false);
        pet.transform.position = Hero.transform.position + new Vector3(12f, 0f, 0f);
        var item = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance
            .Show(Resources.Load<GameObject>(drop)!, pet.transform.position + new Vector3(0f, 2f, 0f))
            .GetComponent<ItemDropController>()!;
        Host.Step(3);
        Assert.False(item._isMagnet, "a closed circle pulls nothing");

        SkillOf(pet).ActiveSkill();
        Host.RunFor(0.9f);
        Assert.Equal(pulled, item._isMagnet);
        if (pulled)
        {
            Host.RunFor(3f);
            Assert.False(item.gameObject.activeSelf, "the drop reached the hero");
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_third_pets_pulse_boosts_experience_gain_for_three_seconds_when_its_roll_succeeds()
    {
        var pet = StartWithPet(3);
        var skill = (Pet3Skill1Controller)SkillOf(pet);
        Assert.Equal(30f, skill._x2ExpRate);
        float gain = Stat(RPGStatType.ExpGain);

        // A draw of 0 succeeds against any rate above 0.
        using (Engine.Random.OverrideValue(() => 0f)) skill.ActiveSkill();
        Assert.Equal(gain + 50f, Stat(RPGStatType.ExpGain), 3);
        Host.RunFor(3.1f);
        Assert.Equal(gain, Stat(RPGStatType.ExpGain), 3);

        // A draw above the rate gives nothing.
        using (Engine.Random.OverrideValue(() => 0.9f)) skill.ActiveSkill();
        Assert.Equal(gain, Stat(RPGStatType.ExpGain), 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_pet_without_skeleton_data_ends_its_cast_after_the_pulse_instead_of_standing_for_good()
    {
        var pet = StartWithPet(2);
        var skill = SkillOf(pet);
        pet.SkeletonAnimation!.dataName = "";
        pet.SkeletonAnimation.Initialize(true);
        skill.ActiveSkill();
        Assert.True(pet.MoveSystem!.IsLockMove);
        Host.RunFor(PetSkillBaseController.PulseSeconds + 0.1f);
        Assert.False(pet.MoveSystem.IsLockMove);
        Assert.False(skill.IsCasting);
        Assert.Empty(Errors);
    }

    [Fact]
    public void No_pet_is_made_without_a_selected_or_owned_pet_or_for_an_unknown_id()
    {
        NoWaves = true;
        PlayerData.InventoryData.PetIdOwned.Clear();
        PlayerData.BattleData.PetIdSelected = 0;
        StartAndLand();
        Assert.Empty(EngineObject.FindObjectsOfType<PetBaseController>());

        PlayerData.BattleData.PetIdSelected = 99;
        BattleBaseController.Current!.InitPet();
        Assert.Empty(EngineObject.FindObjectsOfType<PetBaseController>());

        // With none selected, the first pet the player owns comes along.
        PlayerData.BattleData.PetIdSelected = 0;
        PlayerData.InventoryData.PetIdOwned.Add(2);
        BattleBaseController.Current!.InitPet();
        Assert.IsType<Pet2Controller>(Assert.Single(EngineObject.FindObjectsOfType<PetBaseController>()));
    }
}
