/*
 * Runs a weapon's fire loop, its salvos and its aim. ActiveWeapon starts the loop, which begins a
 * salvo as a separate coroutine and then waits out the cooldown. For each shot the salvo lets
 * InitTarget write TargetFromPos, TargetToPos and HasTarget, which FireOne reads to set up a
 * pooled attack. A finished salvo may schedule one more through DoubleShootControl. The numbers
 * used here (cooldown, attack speed, count, angle) come from UpdateWeaponData, so a level has to
 * be set before the weapon is started.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

// The fire loop, the salvo, the target rules and the passive double shot.
public partial class WeaponBaseController
{
    private static readonly WaitForSeconds s_validPoll = new(0.2f);
    private static readonly WaitForEndOfFrame s_endOfFrame = new();
    private const float DoubleShotDelay = 0.5f;
    private const float FarPoint = 5000f;

    /// <summary>Whether the last aim found what it looked for; a shot without a target is not fired.</summary>
    public bool HasTarget { get; protected set; } = true;

    /// <summary>Projectiles this weapon has shown (each reuse counts).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>
    /// Each call starts another endless loop. HeroWeapons.Restart therefore switches the object off
    /// and on first, which ends the coroutines running on it.
    /// </summary>
    public virtual void ActiveWeapon() => StartCoroutine(ActiveWeaponAction());

    public virtual IEnumerator ActiveWeaponAction()
    {
        while (true)
        {
            // Runs before the check below, so old projectiles are gone even while the weapon waits
            // for leave to fire.
            HideOldProjectile();
            while (!ValidSpawnProjectile()) yield return s_validPoll;
            // Called once per round, just before the salvo; the second salvo of the double shot
            // does not call them.
            if (ActionStartFire is { Count: > 0 } callbacks)
                for (int i = 0; i < callbacks.Count; i++) callbacks[i]();
            BeforeSpawnProjectile();
            // Not waited for, so the cooldown counts from the salvo's start: with a cooldown of 2
            // and five shots 0.6 apart, the next salvo starts before the last shot at 2.4.
            StartCoroutine(SpawnProjectile());
            AfterSpawnProjectile();
            // The cooldown stat is already in CooldownTime; applying it here again would square it.
            (_cooldownWait ??= new WaitForSeconds(CooldownTime)).Seconds = CooldownTime;
            // A changed CooldownTime counts from the next wait on. A map without a cooldown yields
            // NoCooldown, so the loop fires one salvo and then stays here.
            yield return _cooldownWait;
        }
    }

    public virtual void HideOldProjectile() { }

    public virtual bool ValidSpawnProjectile() => true;

    public virtual void BeforeSpawnProjectile()
    {
        // Cleared so that this round's salvo may schedule its own double shot.
        IsDoubleShoot = false;
        BattleManager.Passive24Active();
    }

    public virtual void AfterSpawnProjectile() => IsDoubleShoot = false;

    public virtual void StartSpawnOneProjectile() => RunEventAction(EnumBase.WeaponEvents.StartSpawnOneProjectile);

    /// <summary>
    /// Example: 3 projectiles and a bonus of 2 give 5, while a weapon on the ignore list stays at
    /// 3.
    /// </summary>
    public virtual int GetNumberProjectile() =>
        Id is not null && BattleManager.Passive23WeaponIdIgnoreBonus.Contains(Id) ? NumberProjectile : NumberProjectile + BattleManager.Passive23ProjectileBonus;

    public virtual void CalculatorDamageMoving() => WeaponServices.CalculatorDamageMoving();

    public virtual void UpdateDataAfterSpawn(AttackBaseController attack) { }

    private WaitForSeconds? _cooldownWait;
    private DelayedCalls<WeaponBaseController>? _doubleShots;

    /// <summary>One salvo: the weapon's projectiles one after another (salvos may overlap: each takes a kept routine of its own).</summary>
    public virtual IEnumerator SpawnProjectile() => (_salvos ??= new RoutinePool<SalvoRoutine>(() => new SalvoRoutine(this))).Take();

    private RoutinePool<SalvoRoutine>? _salvos;

    // Start sounds and event, then per shot: the aim (once, or for each shot without a direction), the shot, the
    // attack-speed gap and a frame wait; last the passive double shot.
    private sealed class SalvoRoutine(WeaponBaseController w) : ReusableRoutine
    {
        private int _i;

        public override bool MoveNext()
        {
            // Step names the wait that has just ended: 0 none yet, 1 the attack-speed gap, 2 the
            // frame wait, 3 finished. The shot index moves on only after the shot's last wait.
            switch (Step)
            {
                case 0:
                    w.PlaySounds(w.SoundController?.StartFireSounds);
                    w.IsInitTarget = false;
                    w.RunEventAction(EnumBase.WeaponEvents.StartSpawnProjectile);
                    _i = 0;
                    break;
                case 1: // after the attack-speed gap
                    if (w.IsWaitFrame)
                    {
                        Step = 2;
                        Current = s_endOfFrame;
                        return true;
                    }
                    _i++;
                    break;
                case 2: // after the frame wait
                    _i++;
                    break;
                default:
                    return false;
            }
            // The count is read again for each shot, so a bonus gained during the salvo already
            // adds to it.
            while (_i < w.GetNumberProjectile())
            {
                w.StartSpawnOneProjectile();
                // With a direction, all shots share one aim and UpdateAngle spreads them; without
                // one, each shot looks for its own target.
                if (!w.HaveDirection || !w.IsInitTarget)
                {
                    w.InitTarget();
                    w.IsInitTarget = true;
                }
                // A shot without a target is skipped, but its waits still run and the salvo goes
                // on to the next index.
                if (w.HasTarget) w.FireOne(_i);
                // The gap also follows the last shot: three shots 0.2 apart leave at 0, 0.2 and
                // 0.4, and the double shot is considered at 0.6, frame waits aside.
                if (w.GetNumberProjectile() > 1 && w.AttackSpeed > 0f)
                {
                    Step = 1;
                    Current = w.AttackSpeedWaiting;
                    return true;
                }
                if (w.IsWaitFrame)
                {
                    Step = 2;
                    Current = s_endOfFrame;
                    return true;
                }
                _i++;
            }
            Step = 3;
            w.DoubleShootControl();
            return false;
        }
    }

    /// <summary>Takes an attack object from the pool, hands it the owner's stats and this weapon's map, shows it.</summary>
    protected virtual AttackBaseController? FireOne(int index)
    {
        var template = GetProjectileTemplate(IsSpecialActive);
        if (template is null) return null;
        var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(template, TargetFromPos, ParentProjectile?.transform, false);
        var attack = entry.Controller;
        if (attack is null) return null;
        // Refreshed before the stats are handed over, so this shot's damage reflects whether the
        // hero stands still now. The attack is shown only after all its data is set.
        CalculatorDamageMoving();
        attack.SetAttackData(StatManager.PlayerBattleStats, CharController);
        attack.SetDataLevel(Level, WeaponDataValues);
        attack.AttackData.IsSpecial = IsSpecialActive;
        if (IsRotateToTarget) attack.RotateToTarget(TargetFromPos, TargetToPos);
        if (IsSetTargetPos) attack.SetTargetPos(TargetToPos);
        attack.UpdateAttackData();
        // Comes after UpdateAttackData, so an override adjusts the finished values.
        UpdateDataAfterSpawn(attack);
        // A reused object was given its sounds and cached when first made; adding it again would
        // duplicate the entry.
        if (entry.IsNewCreate)
        {
            if (SoundController is not null) attack.SetSoundController(SoundController);
            ProjectileCache.Add(entry);
        }
        if (IsUpdateAngle)
        {
            int n = GetNumberProjectile();
            // An Angle of -1 comes from Directions.Auto and shares out the full circle: 4
            // projectiles plus a bonus of 1 stand 72 degrees apart.
            attack.UpdateAngle(Angle == -1f ? 360f / n : Angle, index, n);
        }
        ShotsFired++;
        attack.SetActive(true);
        return attack;
    }

    public virtual void DoubleShootControl()
    {
        // IsDoubleShoot stops the second salvo from scheduling a third, which would otherwise go
        // on every half second.
        if (!AffectByDoubleShoot || IsDoubleShoot || !BattleManager.IsPassive22Activated()) return;
        IsDoubleShoot = true;
        if (!gameObject.activeInHierarchy) return;
        (_doubleShots ??= new DelayedCalls<WeaponBaseController>(this, static w =>
        {
            // Set again because the fire loop may have cleared it during the delay. The salvo
            // starts directly, so BeforeSpawnProjectile and Passive24Active are not run for it.
            w.IsDoubleShoot = true;
            w.StartCoroutine(w.SpawnProjectile());
        })).After(DoubleShotDelay, this);
    }

    // ---- targeting ------------------------------------------------------------------------------------

    /// <summary>The range of the map raised by the owner's skill range; <c>Range</c> keeps the value as read.</summary>
    protected float ScaledRange()
    {
        var range = WeaponDataValues.Get(EnumBase.MechanicTypes.range);
        float r = range is { Length: > 0 } ? range[0] : 0f;
        Range = r;
        float s = CharController?.CharStatsCached.skillRange ?? 0f;
        // A range of 4 with a skill range of 25 becomes 5. Zero stays zero, which the target rules
        // read as no range given.
        return r != 0f && s != 0f ? r + r * s / 100f : r;
    }

    public virtual void InitTarget()
    {
        // The target rules only ever clear this flag, so it must be raised before they run.
        HasTarget = true;
        InitTargetFrom();
        InitTargetTo(0);
    }

    public virtual void InitTargetFrom()
    {
        float r = ScaledRange();
        var from = WeaponDataValues.Get(EnumBase.MechanicTypes.target_from);
        TargetFromPos = from is { Length: > 0 } ? TargetFrom(from[0], r) : DefaultTargetFrom;
    }

    public virtual void InitTargetTo(int slot)
    {
        float r = ScaledRange();
        TargetTo = WeaponDataValues.Get(EnumBase.MechanicTypes.target_to);
        // A slot beyond the table's entries falls back to the nearest enemy at any distance.
        TargetToPos = TargetTo is { Length: > 0 } && slot < TargetTo.Length ? SetTargetTo(TargetTo[slot], r) : GetNearestTarget(0f);
    }

    public Vector3 InitTargetFrom(float value, float range) => TargetFrom(value, range);

    /// <summary>The nearest enemy (inside the square of half-side range when range ≠ 0); clears <see cref="HasTarget"/> when none.</summary>
    public virtual Vector3 GetNearestTarget(float range)
    {
        var q = BattleTargets.Queries;
        var reference = DefaultTargetFrom;
        bool found = range != 0f ? q.TryGetNearestEnemyOnRange(reference, range, out var p) : q.TryGetNearestEnemy(reference, null, out p);
        // The origin returned on a miss is also a real place, so callers must check HasTarget and
        // not the point.
        if (!found) HasTarget = false;
        return found ? p : Vector3.Zero;
    }

    public virtual Vector3 TargetFrom(float value, float range)
    {
        var reference = DefaultTargetFrom;
        switch ((EnumBase.TargetFrom)(int)value)
        {
            // HasTarget stays true here, so the shot is still fired, from this remote point.
            case EnumBase.TargetFrom.None: return new Vector3(-10000f, -10000f, 0f);
            case EnumBase.TargetFrom.Enemy:
                if (BattleTargets.Queries.TryGetRandomEnemy(out var enemy)) return enemy;
                HasTarget = false;
                return Vector3.Zero;
            case EnumBase.TargetFrom.RandomLocation: return RandomLocation(reference, range);
            case EnumBase.TargetFrom.ScreenLine: return BandPoint(Engine.Random.Range(0, 4));
            case EnumBase.TargetFrom.ScreenTop: return BandPoint(0);
            case EnumBase.TargetFrom.ScreenBot: return BandPoint(1);
            case EnumBase.TargetFrom.ScreenLeft: return BandPoint(2);
            case EnumBase.TargetFrom.ScreenRight: return BandPoint(3);
            default: return reference;
        }
    }

    public Vector3 SetTargetTo(float value, float range)
    {
        var reference = DefaultTargetFrom;
        var hero = BattleContext.Player?.position ?? Vector3.Zero;
        switch ((EnumBase.TargetTo)(int)value)
        {
            case EnumBase.TargetTo.Top: return ViewportToWorld(0f, 50f);
            case EnumBase.TargetTo.Bot: return ViewportToWorld(0f, -50f);
            case EnumBase.TargetTo.Left: return ViewportToWorld(-50f, 0f);
            case EnumBase.TargetTo.Right: return ViewportToWorld(50f, 0f);
            case EnumBase.TargetTo.RandomEnemy:
            {
                var q = BattleTargets.Queries;
                // Without a range the choice is limited to enemies in view, unlike the
                // nearest-enemy rule, which then has no limit.
                bool found = range <= 0f ? q.TryGetRandomEnemyInView(out var p) : q.TryGetRandomEnemyOnRange(reference, range, out p);
                if (!found) HasTarget = false;
                return found ? p : Vector3.Zero;
            }
            // GetNearestTarget treats only 0 as unlimited, so a negative range is turned into 0.
            case EnumBase.TargetTo.NearestEnemy: return GetNearestTarget(range > 0f ? range : 0f);
            case EnumBase.TargetTo.RandomLocation: return RandomLocation(reference, range);
            case EnumBase.TargetTo.UnitFront: return Far(reference);
            case EnumBase.TargetTo.Character: return hero;
            case EnumBase.TargetTo.Unitback: return Far(hero);
            default: return GetNearestTarget(0f);
        }
    }

    /// <summary>The aim rules with the hero as reference (the beam asks every frame).</summary>
    public static Vector3 SetTargetToS(float value, float range)
    {
        // Being static, it cannot clear HasTarget: a miss just returns the origin. The range is
        // used as given, without the owner's skill range, and the default case respects it, unlike
        // SetTargetTo.
        var hero = BattleContext.Player?.position ?? Vector3.Zero;
        var q = BattleTargets.Queries;
        switch ((EnumBase.TargetTo)(int)value)
        {
            case EnumBase.TargetTo.Top: return ViewportToWorld(0f, 50f);
            case EnumBase.TargetTo.Bot: return ViewportToWorld(0f, -50f);
            case EnumBase.TargetTo.Left: return ViewportToWorld(-50f, 0f);
            case EnumBase.TargetTo.Right: return ViewportToWorld(50f, 0f);
            case EnumBase.TargetTo.RandomEnemy:
                return (range <= 0f ? q.TryGetRandomEnemyInView(out var p) : q.TryGetRandomEnemyOnRange(hero, range, out p)) ? p : Vector3.Zero;
            case EnumBase.TargetTo.RandomLocation: return RandomLocation(hero, range);
            case EnumBase.TargetTo.UnitFront:
            case EnumBase.TargetTo.Unitback: return Far(hero);
            case EnumBase.TargetTo.Character: return hero;
            default:
                return (range > 0f ? q.TryGetNearestEnemyOnRange(hero, range, out var n) : q.TryGetNearestEnemy(hero, null, out n)) ? n : Vector3.Zero;
        }
    }

    /// <summary>A random point: on screen for range ≤ 0, else in the square of half-side range around the reference.</summary>
    private static Vector3 RandomLocation(Vector3 reference, float range)
    {
        if (range <= 0f) return ViewportToWorld(Engine.Random.Range(0f, 1f), Engine.Random.Range(0f, 1f));
        // A square, so a corner lies farther off than the range: about 4.24 for a range of 3.
        return new Vector3(Engine.Random.Range(reference.X - range, reference.X + range), Engine.Random.Range(reference.Y - range, reference.Y + range), 0f);
    }

    private static Vector3 Far(Vector3 from)
    {
        var d = WeaponServices.JoystickDirection();
        // From (2, 3) with the stick at (0, 1) this gives (2, 5003); a zero vector gives the start
        // point itself.
        return new Vector3(from.X + FarPoint * d.X, from.Y + FarPoint * d.Y, 0f);
    }

    private Vector3 BandPoint(int band)
    {
        // The view spans 0 to 1, so the default spaces of -0.05 and 1.05 lie just outside it.
        // Their minimum and maximum are equal, which makes each band a line; unequal values would
        // give it depth.
        float x, y;
        switch (band)
        {
            case 0: x = Engine.Random.Range(_minLeftSpace, _maxLeftSpace); y = Engine.Random.Range(_maxLeftSpace, _maxRightSpace); break;
            case 1: x = Engine.Random.Range(_maxLeftSpace, _maxRightSpace); y = Engine.Random.Range(_minLeftSpace, _maxLeftSpace); break;
            case 2: x = Engine.Random.Range(_minRightSpace, _maxRightSpace); y = Engine.Random.Range(_maxLeftSpace, _maxRightSpace); break;
            default: x = Engine.Random.Range(_maxLeftSpace, _maxRightSpace); y = Engine.Random.Range(_minRightSpace, _maxRightSpace); break;
        }
        return ViewportToWorld(x, y);
    }

    /// <summary>The battle-plane point the main camera shows at a viewport point (the origin without a camera).</summary>
    public static Vector3 ViewportToWorld(float x, float y)
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.Zero;
        // The depth is the camera's distance to the plane z = 0: a camera at z = -10 asks for
        // depth 10.
        var p = cam.ViewportToWorldPoint(new Vector3(x, y, -cam.transform.position.Z));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Turns the weapon's object to face the hero's position plus the joystick direction.</summary>
    public void RotateToJoystick(bool front)
    {
        var hero = BattleContext.Player?.position ?? Vector3.Zero;
        var d = WeaponServices.JoystickDirection();
        var p = transform.position;
        // For a weapon at the hero's position the positions cancel out and only the stick counts:
        // (0, 1) gives 90 degrees, or 270 when front is false.
        float angle = MathF.Atan2(hero.Y + d.Y - p.Y, hero.X + d.X - p.X) * (180f / MathF.PI);
        transform.angle = angle + (front ? 0f : 180f);
    }
}
