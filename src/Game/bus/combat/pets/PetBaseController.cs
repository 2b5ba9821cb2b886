using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Combat.Pets;

/// <summary>What the screens read of a pet's skill.</summary>
public interface IPetSkill
{
    float[]? MainParams { get; }
}

/// <summary>
/// The companion that circles the hero through a battle: it takes no damage and does not attack; it gives the hero
/// its skill row's stat bonuses and casts its skill on a cooldown. Each concrete pet starts its one skill.
/// </summary>
public abstract class PetBaseController : CharacterBaseController
{
    public const float FirstChaseShare = 0.3f;
    public const float ChaseShare = 0.6f;
    public const float OrbitDistance = 1.5f;

    public int _petId;
    public CircleCollider2D? _magnetRange;
    public CircleCollider2D? _superMagnetRange;
    protected MoveSystemBase? _moveSystem;
    public Transform? Target;
    public PetDataModel PetData;

    /// <summary>The pet's skeletal animation (on its character child), when the template has one.</summary>
    public SkeletonAnimation? SkeletonAnimation { get; private set; }

    public Action<TrackEntry>? SkillAction;
    public Action<TrackEntry>? SkillEndAction;

    public virtual MoveSystemBase? MoveSystem { get => _moveSystem; set => _moveSystem = value; }

    // The character set-up of the first frame (stats, health bar) is not a pet's.
    public override void InitData() { }

    /// <summary>Called once by the battle start right after the template was made.</summary>
    public void InitPet()
    {
        InitAnimSkel();
        PetData = DataManager.PetData?.GetById(_petId) ?? default;
        Target = BattleContext.Player;
        var hero = BattleBaseController.PlayerController;
        float heroSpeed = hero?.GetStat(RPGStatType.MoveSpeed) ?? 0f;
        InitMoveSystems(FirstChaseShare * heroSpeed, OrbitDistance);
        _moveSystem?.SetTarget(Target);
        hero?.RegisterOnChangeStatValue(RPGStatType.MoveSpeed, () => UpdateMoveSpeed(ChaseShare * hero.GetStat(RPGStatType.MoveSpeed)));
        CanMove(true);
        InitPetSkills();
    }

    public virtual void InitAnimSkel()
    {
        var holder = CharacterObject ?? gameObject;
        SkeletonAnimation = holder.GetComponent<SkeletonAnimation>();
        if (SkeletonAnimation is not null) SkeletonAnimation.AnimationState.Complete += OnAnimComplete;
    }

    private void OnAnimComplete(TrackEntry entry) => CompleteAnim(entry.TrackIndex);

    public void InitMoveSystems(float speed, float distance)
    {
        var move = new MoveFollowTargetKeepDistanceRotation();
        _moveSystem = move;
        move.InitMove(transform, speed, this, distance);
    }

    public void UpdateMoveSpeed(float speed) => _moveSystem?.UpdateMoveSpeed(speed);

    public virtual void InitPetSkills() { }

    public override void UpdateMe()
    {
        base.UpdateMe();
        _moveSystem?.MoveAction();
        if (Target != null) UpdateDirection(Target.position.X < transform.position.X, false);
    }

    public override void CanMove(bool isMove)
    {
        base.CanMove(isMove);
        if (_moveSystem is not null) _moveSystem.IsLockMove = !isMove;
    }

    public override void UpdateDirection(bool isViewLeft, bool isForceUpdate)
    {
        States.IsViewLeft = isViewLeft;
        float sx = isViewLeft ? 1f : -1f;
        if (SkeletonAnimation is not null) SkeletonAnimation.Skeleton.ScaleX = sx;
        var t = (CharacterObject ?? gameObject).transform;
        var s = t.localScale;
        t.localScale = new Vector3(MathF.Abs(s.X) * sx, s.Y, s.Z);
    }

    /// <summary>The first magnet circle: its radius, closed until a cast opens it.</summary>
    public void SetMagetRange(float range) => SetCircle(_magnetRange, range);

    public void SetSuperMagnetRange(float range) => SetCircle(_superMagnetRange, range);

    private static void SetCircle(CircleCollider2D? circle, float range)
    {
        if (circle is null) return;
        circle.radius = range;
        circle.transform.localScale = Vector3.Zero;
        // The pulse's look (a ring one unit in radius) grows with the circle.
        if (circle.transform.childCount > 0) circle.transform.GetChild(0).localScale = new Vector3(range, range, 1f);
    }
}

/// <summary>A pet with one skill object; loads and starts it at set-up.</summary>
public class PetController<TSkill> : PetBaseController where TSkill : PetSkillBaseController, new()
{
    public TSkill Skill1 = new();

    public override void InitPetSkills()
    {
        // A fresh skill for every pet made: a copy of the template must not share the last battle's state.
        Skill1 = new TSkill();
        int id = PetData.skillId is { Length: > 0 } ids ? ids[0] : 0;
        Skill1.LoadSkillData(id, this);
        Skill1.StartSkill();
    }
}

public sealed class Pet1Controller : PetController<Pet1Skill1Controller>;

public sealed class Pet2Controller : PetController<Pet2Skill1Controller>;

public sealed class Pet3Controller : PetController<Pet3Skill1Controller>;
