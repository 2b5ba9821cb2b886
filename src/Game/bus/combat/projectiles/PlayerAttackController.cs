using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Projectiles;

/// <summary>Base of the hero's attack objects: flies straight ahead along its facing while its image spins.</summary>
public class PlayerAttackController : AttackBaseController
{
    public override void UpdateMe()
    {
        base.UpdateMe();
        if (!isActiveAndEnabled) return;
        float dt = Time.deltaTime;
        var t = transform;
        if (MoveSpeed != 0f) t.position += t.right * (MoveSpeed * dt);
        if (ImageGameObject is not null && RotateSpeed != 0f) ImageGameObject.transform.localAngle += RotateSpeed * dt;
    }

    /// <summary>Turns the object to face the hero's position plus the joystick direction (flipped when not front).</summary>
    public void RotateToJoystick(bool front)
    {
        var hero = BattleContext.Player?.position ?? System.Numerics.Vector3.Zero;
        var d = Weapons.WeaponServices.JoystickDirection();
        var p = transform.position;
        transform.angle = MathF.Atan2(hero.Y + d.Y - p.Y, hero.X + d.X - p.X) * 57.29578f + (front ? 0f : 180f);
    }
}

// Plain straight shots: the hero attack object as it is, one class per template family.
public class ProjectileWeapon10 : PlayerAttackController;
public class ProjectileWeapon22 : PlayerAttackController;
public class ProjectileWeapon13_Effect : PlayerAttackController;
public class ProjectileWeapon15_bullet : PlayerAttackController;
public class SlashProjectileController : PlayerAttackController;
public class ShurikenProjectileController : PlayerAttackController;
public class ArrowProjectileController : PlayerAttackController;
public class MagicStoneProjectileController : PlayerAttackController;
public class MeteorShowerProjectile : PlayerAttackController;
public class MeteorShowerDamageEffect : PlayerAttackController;

/// <summary>Straight shot that also shows its own hit effect at the target.</summary>
public class ProjectileWeapon1 : PlayerAttackController
{
    public GameObject? _hitedEffect;

    public override void AfterHit(GameObject target)
    {
        base.AfterHit(target);
        if (_hitedEffect is not null) PoolingManager.Instance.ShowCapped(_hitedEffect, target.transform.position, MaxHitVfxUp);
    }
}

/// <summary>Pops in to its size and out to nothing in 0.1 s.</summary>
public class ProjectileWeapon3 : PlayerAttackController
{
    protected const float PopSeconds = 0.1f;

    protected override float HideSeconds => PopSeconds;

    protected override void OnActive()
    {
        base.OnActive();
        transform.localScale = System.Numerics.Vector3.Zero;
        transform.DOScale(ProjectileSize, PopSeconds);
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, PopSeconds);
        HideAfter(PopSeconds);
    }
}

/// <summary>A blade that pops in, mirrored by aim side; a salvo turns each next shot one spread further.</summary>
public class ProjectileWeapon39 : ProjectileWeapon3
{
    public SpriteRenderer? _thisSpriteRenderer;

    protected override void OnActive()
    {
        base.OnActive();
        _thisSpriteRenderer ??= GetComponentInChildren<SpriteRenderer>();
        if (_thisSpriteRenderer is not null) _thisSpriteRenderer.flipY = Target.X < transform.position.X;
    }

    public override void UpdateAngle(float spread, int index, int count)
    {
        _spread = spread;
        _indexInList = index;
        _totalInList = count;
        transform.localAngle += index * spread;
        SetFanDirection(10f);
    }
}

/// <summary>Grows in to scale 1 and shrinks out in 0.5 s; the mechanic size plays no part in its look.</summary>
public class ProjectileWeapon16 : PlayerAttackController
{
    private const float Seconds = 0.5f;

    protected override float HideSeconds => Seconds;

    protected override void OnActive()
    {
        base.OnActive();
        transform.localScale = System.Numerics.Vector3.Zero;
        transform.DOScale(1f, Seconds);
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, Seconds);
        HideAfter(Seconds);
    }
}

/// <summary>Shrinks away when it leaves the screen, whatever the hide-off-screen flag says.</summary>
public class ProjectileWeapon14 : PlayerAttackController
{
    private const float Seconds = 0.5f;

    protected override void OnBecameInvisible()
    {
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, Seconds);
        HideAfter(Seconds);
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        Tweens.Kill(transform);
        transform.localScale = System.Numerics.Vector3.One;
    }
}

/// <summary>A spinning disc that grows from nothing and whose spin dies down to a tenth over 30 s.</summary>
public class ProjectileWeapon20 : PlayerAttackController
{
    private const float SpinDownSeconds = 30f;

    public override void SetScale(float value)
    {
        transform.localScale = System.Numerics.Vector3.Zero;
        transform.DOScale(ProjectileSize, 0.5f);
    }

    protected override void OnActive()
    {
        base.OnActive();
        IsHideOnOutScreen = true;
        var spin = _spinDown ??= new SpinDownRoutine(this);
        spin.Target = RotateSpeed / 10f;
        StartCoroutine(spin);
    }

    private SpinDownRoutine? _spinDown;

    // Each frame the spin eases toward the target, landing on it once the 30 s are over.
    private sealed class SpinDownRoutine(ProjectileWeapon20 disc) : ReusableRoutine
    {
        public float Target;
        private float _t;

        protected override void OnStart() => _t = 0f;

        public override bool MoveNext()
        {
            if (_t >= 1f)
            {
                disc.RotateSpeed = Target;
                return false;
            }
            _t += Time.deltaTime / SpinDownSeconds;
            disc.RotateSpeed += (Target - disc.RotateSpeed) * Math.Clamp(_t, 0f, 1f);
            Current = null;
            return true;
        }
    }
}

/// <summary>An arrow with a normal and a special look; a special arrow carries its own bonus damage.</summary>
public class ProjectileWeapon4 : PlayerAttackController
{
    public GameObject? _normalArrow, _specialArrow;
    public bool _isSpecial;
    public float _specialBonusDmg;
    private RPGStatModTotalPercent? _statMod;

    public void SetSpecialArrow(bool isSpecial, float bonusDmg)
    {
        _isSpecial = isSpecial;
        _specialBonusDmg = bonusDmg;
        _normalArrow?.SetActive(!isSpecial);
        _specialArrow?.SetActive(isSpecial);
        if (!isSpecial) return;
        _statMod ??= new RPGStatModTotalPercent(_specialBonusDmg);
        if (AttackData.AttackStats?.Clone() is not RPGStatCollection clone) return;
        AttackData.AttackStats = clone;
        clone.AddStatModifier(RPGStatType.Damage, _statMod, true);
    }

    protected override void OnBecameInvisible()
    {
        if (IsHideOnOutScreen) HideAfter(0.3f);
    }
}

/// <summary>
/// A spinning object that turns on the spot at <c>MoveSpeed</c> degrees per second, with the hero's bonus damage;
/// with lab card 14 it slows each enemy attack object it touches once while that object stays active.
/// </summary>
public class ProjectileWeapon12 : PlayerAttackController
{
    public List<int> _targetInstanceId = new();

    public override void UpdateMe()
    {
        if (TickLife()) transform.localAngle += MoveSpeed * Time.deltaTime;
    }

    public override void SetAttackData(RPGStatCollection? stats, ICharacterBase? source)
    {
        base.SetAttackData(stats, source);
        AddHeroBonus();
    }

    public override void SetAttackData(AttackModel? model)
    {
        base.SetAttackData(model);
        AddHeroBonus();
    }

    // A clean copy each firing (kept by this object and rewritten), so the bonus never piles up on a reused object.
    private void AddHeroBonus()
    {
        if (AttackData.AttackStats is not { } stats) return;
        var copy = StatManager.CloneInto(stats, ref _bonusStats);
        AttackData.AttackStats = copy;
        _heroBonus.Value = BattleBaseController.PlayerController?.Projectile12DamageValue ?? 0f;
        copy.AddStatModifier(RPGStatType.Damage, _heroBonus, true);
    }

    private RPGStatCollection? _bonusStats;
    private readonly RPGStatModTotalPercent _heroBonus = new(0f);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        base.OnTriggerEnter2D(other);
        // The hero's lab card 14 sets whether the blades slow and by how much.
        if (BattleBaseController.PlayerController is not { IsHaveLabCard14: true } hero) return;
        var go = other.gameObject;
        if (!go.CompareTag(EnemyTag) || go.layer != (int)EnumBase.Layers.Attack) return;
        var attack = go.GetComponent<IAttackData>();
        if (attack is null) return;
        int id = go.GetHashCode();
        if (_targetInstanceId.Contains(id)) return;
        attack.SetMoveSpeed(attack.GetMoveSpeed() * (1f - hero.Projectile12SlowValue / 100f));
        ForgetOnDisable(attack, id);
        AddIdToList(id);
    }

    // Apart, so only a slowed object pays for the closure: a captured local costs one on every contact.
    private void ForgetOnDisable(IAttackData attack, int id) => attack.OnDisableAction += () => RemoveIdFromList(id);

    public void AddIdToList(int id) => _targetInstanceId.Add(id);

    public void RemoveIdFromList(int id) => _targetInstanceId.Remove(id);
}
