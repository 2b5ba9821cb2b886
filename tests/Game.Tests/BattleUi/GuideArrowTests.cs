/*
 * Runs the battle scene and checks when each guide pointer shows and which way it turns. The tower
 * and ruin tests fetch the pointer already in the scene, while the chest test takes one from the
 * pool and hands it a target. All three then move the hero with HeroAt, which also steps the host,
 * so the assertions after it read the pointer's updated state.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Tower;
using Game.Dto;
using Game.Tests.Battle;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.BattleUi;

/// <summary>The pointers on the hero toward the tower, the ruin and the boss chest (shipped distances: 12 units).</summary>
public class GuideArrowTests : BattleSceneFixture
{
    /// <summary>
    /// The wave switch and the chosen stage are set before StartAndLand because the battle is
    /// started there; set afterwards, they would come too late for that start.
    /// </summary>
    private void StartOn(string stageId)
    {
        NoWaves = true;
        PlayerData.BattleData.ChapterIdSelected = stageId;
        StartAndLand();
    }

    /// <summary>
    /// Fails when the scene holds no pointer of the type, and also when it holds two.
    /// </summary>
    private static T Pointer<T>() where T : GuideArrowBase => Assert.Single(EngineObject.FindObjectsOfType<T>());

    private void HeroAt(Vector3 target, float distance, float angleDegrees)
    {
        // At 90 degrees and distance 12.1 the offset is (0, 12.1), so the hero stands 12.1 below
        // the target and the arrow must point straight up.
        float a = angleDegrees * MathF.PI / 180f;
        // The hero sits at the distance from the target, so the target lies at the angle seen from the hero.
        Hero.transform.position = target - new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * distance;
        Host.Step(8);
    }

    [Fact]
    public void The_tower_pointer_rides_on_the_hero_turns_to_the_tower_and_shows_only_when_it_is_far()
    {
        StartOn("Stage2");
        var tower = Assert.Single(EngineObject.FindObjectsOfType<TowerController>()).transform.position;
        var pointer = Pointer<ArrowViewToTowerController>();
        Assert.Same(Hero.transform, pointer.transform.parent);
        Assert.InRange(pointer.CheckPeriod, 0.05f, 0.1f);

        HeroAt(tower, 11.9f, 90f);
        Assert.False(pointer.ArrowObject!.activeSelf, "on screen: no arrow");
        HeroAt(tower, 12.1f, 90f);
        Assert.True(pointer.ArrowObject.activeSelf, "off screen: the arrow shows");
        Assert.Equal(90f, pointer.transform.eulerAngles.Z, 1);
        // This puts the hero about 21.2 right of and above the tower. The angle is expected back
        // signed, as -135 and not as 225.
        HeroAt(tower, 30f, -135f);
        Assert.Equal(-135f, pointer.transform.eulerAngles.Z, 1);
        Assert.Equal(Hero.transform.position, pointer.transform.position);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_ruin_pointer_shows_for_a_far_ruin_and_never_for_a_destroyed_one()
    {
        StartOn("Stage3");
        var ruin = Assert.Single(EngineObject.FindObjectsOfType<RuinBaseController>());
        var pointer = Pointer<ArrowViewToRuinController>();
        HeroAt(ruin.transform.position, 11.9f, 0f);
        Assert.False(pointer.ArrowObject!.activeSelf);
        HeroAt(ruin.transform.position, 12.1f, 0f);
        Assert.True(pointer.ArrowObject.activeSelf);
        Assert.Equal(0f, pointer.transform.eulerAngles.Z, 1);

        // At 20 units a standing ruin would show its arrow, so only the ruin being inactive can
        // explain the hidden one.
        var at = ruin.transform.position;
        ruin.gameObject.SetActive(false);
        HeroAt(at, 20f, 0f);
        Assert.False(pointer.ArrowObject.activeSelf, "a destroyed ruin shows no arrow");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_chest_pointer_stays_until_the_hero_is_within_one_unit_of_the_chest()
    {
        StartOn("Stage1");
        var chest = new GameObject("Chest");
        chest.transform.position = Hero.transform.position + new Vector3(0f, 6f, 0f);
        var pointer = PoolingManager.Instance.Show(Resources.Load<GameObject>(GuideArrowTemplates.ChestPath)!, Hero.transform.position)
            .GetComponent<ArrowViewToBossChestController>()!;
        pointer.SetTargetObject(chest);
        Host.Step(2);
        Assert.Equal(90f, pointer.transform.eulerAngles.Z, 1);

        // The limit is exclusive: at exactly 1.0 the pointer stays, at 0.99 it goes.
        HeroAt(chest.transform.position, 1.0f, 90f);
        Assert.True(pointer.gameObject.activeSelf);
        HeroAt(chest.transform.position, 0.99f, 90f);
        Assert.False(pointer.gameObject.activeSelf);

        // Taken again from the pool it keeps its old target until a new one is handed over.
        var again = PoolingManager.Instance.Show(Resources.Load<GameObject>(GuideArrowTemplates.ChestPath)!, Hero.transform.position)
            .GetComponent<ArrowViewToBossChestController>()!;
        // Getting the same instance back shows that reaching the chest returned the pointer to the
        // pool, so a caller of Show has to follow it with SetTargetObject.
        Assert.Same(pointer, again);
        Assert.Same(chest, again._targetObject);
        Assert.Empty(Errors);
    }
}
