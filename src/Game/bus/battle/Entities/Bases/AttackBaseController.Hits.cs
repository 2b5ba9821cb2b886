using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;
using Game.Dto;

namespace Game.Bus.Battle;

// When a shown attack hits, what it hands the target's damage pipeline, and what follows the hit:
// pierce, ricochet, hook, block, the passive bonus effects and the damage-over-time cycle.
public partial class AttackBaseController
{
    public const string HeroTag = "MainHero";
    public const string EnemyTag = "Enemy";
    private const int AttackLayer = (int)EnumBase.Layers.Attack;

    private static readonly Collider2D[] s_noTargets = [];
    private static readonly WaitForSeconds s_dotGap = new(0.02f);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!IsFighterTag(go)) return;
        bool hit = IsHostile(go);
        if (hit) RunHit(go, FighterOf(other), true);
        TryBlock(go);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var go = collision.gameObject;
        if (go is null || !IsFighterTag(go) || !IsHostile(go)) return;
        RunHit(go, go.GetComponent<ICharacterBase>(), true);
        TryBlock(go);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!_isHaveHook || _hookEffectValues is null) return;
        var go = other.gameObject;
        if (!IsFighterTag(go) || !IsHostile(go)) return;
        var t = go.transform;
        var from = t.position;
        var to = transform.position;
        var delta = new Vector2(to.X - from.X, to.Y - from.Y);
        float step = Slot(_hookEffectValues, 2) * Time.deltaTime;
        float len = delta.Length();
        var next = len <= step || len == 0f ? new Vector2(to.X, to.Y) : new Vector2(from.X, from.Y) + delta / len * step;
        t.position = new Vector3(next.X, next.Y, 0f);
    }

    private void RunHit(GameObject target, ICharacterBase? character, bool withSound)
    {
        if (withSound) PlaySounds(SoundsController?.HitedSounds);
        PushDamageTo(target, character);
        AfterHit(target);
    }

    /// <summary>
    /// The fighter on a touched collider's object: the collider's receiver when it is that object's fighter (a kill wave
    /// strikes thousands a second), else the object's first.
    /// </summary>
    protected static ICharacterBase? FighterOf(Collider2D other) =>
        other.receiver is ICharacterBase fighter and Component { IsDestroyed: false } receiver && ReferenceEquals(receiver.gameObject, other.gameObject)
            ? fighter
            : other.gameObject.GetComponent<ICharacterBase>();

    private void TryBlock(GameObject other)
    {
        if (DisableBlock && other.layer == AttackLayer && !other.CompareTag(gameObject.tag)
            && AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Block))
            other.SetActive(false);
    }

    protected static bool IsFighterTag(GameObject go) => go.CompareTag(EnemyTag) || go.CompareTag(HeroTag);

    /// <summary>Tag and layer both differ from this attack's own.</summary>
    protected bool IsHostile(GameObject go) => !go.CompareTag(gameObject.tag) && go.layer != gameObject.layer;

    /// <summary>Completes the attack and hands it to the target's damage pipeline.</summary>
    public virtual void PushDamageToTarget(GameObject target) => PushDamageTo(target, target.GetComponent<ICharacterBase>());

    private void PushDamageTo(GameObject target, ICharacterBase? character)
    {
        if (character is null) return;
        AttackData.AttackSourceObject = gameObject;
        AttackData.TargetObject = target;
        AttackData.TargetController = character;
        ModifyAttackData();
        character.TakeDamage(AttackData);
    }

    /// <summary>Passive bonus effects (hero side) and the bonus damage per carried effect, once per set-up.</summary>
    public virtual void ModifyAttackData()
    {
        if (IsModifyAtk) return;
        var effects = AttackData.EffectsAttack;
        if (gameObject.CompareTag(HeroTag))
        {
            if (BattleManager.IsPassive21Activated()) AddBonusEffects(BattleManager.Passive21EffectsBonus, effects);
            if (BattleManager.IsPassive28Activated()) AddBonusEffects(BattleManager.Passive28EffectsBonus, effects);
            if (BattleManager.IsPassive29Activated()) AddBonusEffects(BattleManager.Passive29EffectsBonus, effects);
        }
        var bonus = AttackData.BonusDmgEffect;
        if (bonus is { Count: > 0 } && effects.Count > 0)
        {
            foreach (var kind in effects.Keys)
            {
                if (!bonus.TryGetValue(kind, out float add)) continue;
                AttackData.AttackDamageRage += add;
                _bonusDamageAdded += add;
            }
            IsModifyAtk = true;
        }
    }

    private static void AddBonusEffects(Dictionary<EnumBase.EffectTypes, List<float>>? table, Dictionary<EnumBase.EffectTypes, float[]> into)
    {
        if (table is not { Count: > 0 }) return;
        // Copied only for a kind the attack lacks: every hit comes here until a bonus damage is found.
        foreach (var (kind, values) in table)
            if (!into.ContainsKey(kind)) into[kind] = values.ToArray();
    }

    /// <summary>The attack's own reaction to a hit.</summary>
    public virtual void AfterHit(GameObject target)
    {
        if (!AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip)) SetActive(false);
        ApplyEffect(target);
        ShowVfxWhenHit(target);
    }

    /// <summary>
    /// The most hit effects of one kind up at once. A kill wave in a packed crowd takes thousands of hits a second
    /// (some 1,600 sparks of a quarter second were up at once at 10,000 enemies), all on a few spots; past this the
    /// effect shown longest ago moves to the new hit instead of the pool growing mid-battle.
    /// </summary>
    public const int MaxHitVfxUp = 200;

    public virtual void ShowVfxWhenHit(GameObject target)
    {
        if (HitedVfx is null) return;
        PoolingManager.Instance.ShowCapped(HitedVfx, target.transform.position, MaxHitVfxUp);
    }

    public virtual void ApplyEffect(GameObject target)
    {
        if (AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Ricochet))
            RicochetActive(target, EnumBase.EffectTypes.Ricochet);
    }

    private DelayedCalls<AttackBaseController>? _ricochetEnd;

    public virtual void RicochetActive(GameObject target, EnumBase.EffectTypes effect)
    {
        if (!AttackData.EffectsAttack.TryGetValue(effect, out var v)) return;
        switch ((int)Slot(v, 2))
        {
            case 1:
                if (!Ricocheted)
                {
                    Ricocheted = true;
                    (_ricochetEnd ??= new DelayedCalls<AttackBaseController>(this, static a => a.SetActive(false))).After(Slot(v, 3), this);
                }
                break;
            case 2:
                RicochetNumberAtk++;
                if (Slot(v, 3) <= RicochetNumberAtk) SetActive(false);
                break;
            default:
                return;
        }
        int r = Engine.Random.Range(0, 100);
        if (Slot(v, 4) < r) return;
        transform.position = target.transform.position;
        TargetToNearestEnemy(target.transform);
        RotateToTarget();
    }

    // ---- damage over time ------------------------------------------------------------------------------

    /// <summary>The damage-over-time pulses: this object's one kept routine, started over at each show.</summary>
    public virtual IEnumerator DOTActive() => _dot ??= new DotRoutine(this);

    private DotRoutine? _dot;

    // While allowed: collider on, the pulse, the period, the owner's current stats, collider off, a short gap.
    private sealed class DotRoutine(AttackBaseController a) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (!a.HasDotData()) return false;
                    a.DOTDelayTime = a.WeaponDataValues![EnumBase.MechanicTypes.damage_value][2];
                    goto case 1;
                case 1:
                    if (!a.AllowDOTDamage) return false;
                    if (a.ThisCollider2D is not null) a.ThisCollider2D.enabled = true;
                    a.DOTActiveFunction();
                    Step = 2;
                    Current = Seconds(a.DOTDelayTime);
                    return true;
                case 2:
                    if (a.AttackData.SourceController is { } source) a.AttackData.AttackStats = source.CharStats;
                    if (a.ThisCollider2D is not null) a.ThisCollider2D.enabled = false;
                    Step = 1;
                    Current = s_dotGap;
                    return true;
                default:
                    return false;
            }
        }
    }

    public virtual void DOTActiveFunction() { }

    // ---- timed hit test --------------------------------------------------------------------------------

    /// <summary>Strikes the targets that <see cref="GetTarges"/> gives, every 10 to 30 ms (one draw per run).</summary>
    /// <summary>The timed hit test: a round every 10-30 ms (drawn at each start) while shown, or until it struck.</summary>
    public virtual IEnumerator OnTriggerCustom() => _timedHits ??= new TimedHitRoutine(this);

    private TimedHitRoutine? _timedHits;

    private sealed class TimedHitRoutine(AttackBaseController a) : ReusableRoutine
    {
        private float _gap;
        private bool _damaged;

        protected override void OnStart()
        {
            _gap = Engine.Random.Range(0.01f, 0.03f);
            _damaged = false;
        }

        public override bool MoveNext()
        {
            if (Step == 1)
            {
                _damaged |= a.StrikeTargetsOnce();
                if (a.DisableAfterDamaged && _damaged) return false;
            }
            Step = 1;
            if (!a.isActiveAndEnabled) return false;
            Current = Seconds(_gap);
            return true;
        }
    }

    /// <summary>One round of the timed hit test: strikes what <see cref="GetTarges"/> gives; true when it struck.</summary>
    protected bool StrikeTargetsOnce()
    {
        bool damaged = false;
        int n = GetTarges(out var targets);
        for (int i = 0; i < n; i++)
        {
            var go = targets[i].gameObject;
            if (!IsFighterTag(go)) continue;
            if (IsHostile(go))
            {
                PushDamageTo(go, FighterOf(targets[i]));
                AfterHit(go);
                damaged = true;
            }
            if (go.layer == AttackLayer && !go.CompareTag(gameObject.tag)
                && AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Block))
                go.SetActive(false);
        }
        return damaged;
    }

    /// <summary>The targets of the timed hit test; none in the base.</summary>
    public virtual int GetTarges(out Collider2D[] targets)
    {
        targets = s_noTargets;
        return 0;
    }
}
