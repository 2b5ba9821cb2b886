using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>Lifts the target, lets it fall back and keeps it still meanwhile; it sets and clears its own flag.</summary>
public class AirBorneEffect : BaseEffect
{
    /// <summary>Shape of the rise and of the fall over normalized time.</summary>
    public static float JumpCurveUp(float t) => 1f - (1f - t) * (1f - t);

    public static float JumpCurveDown(float t) => t * t;

    private Vector2 _targetPos;
    private readonly Vector2 _jumpHeight = new(0f, 2f);

    public AirBorneEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.AirBorne, target, attack, values)
    {
        EndDuration = Resist(Slot(values, 3));
        _targetPos = StartMove + _jumpHeight;
        DmgValue = Resist(DamageOfKind(Slot(values, 0), Slot(values, 2)));
    }

    public void Start()
    {
        if (Target is null) return;
        Target.SetEffectFlag(EnumBase.EffectTypes.AirBorne, true);
        Deal(DmgValue);
        Target.CanMove(false);
        Target.StartCoroutine(Fly());
    }

    private IEnumerator Fly()
    {
        var target = Target!;
        float half = EndDuration * 0.5f;
        yield return Move(target, StartMove, _targetPos, half, JumpCurveUp);
        yield return Move(target, _targetPos, StartMove, half, JumpCurveDown);
        target.CanMove(true);
        target.SetEffectFlag(EnumBase.EffectTypes.AirBorne, false);
    }

    internal static IEnumerator Move(CharacterBaseController target, Vector2 from, Vector2 to, float seconds, Func<float, float> curve)
    {
        var t = target.ThisTransform ?? target.transform;
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.deltaTime;
            float k = curve(MathF.Min(1f, elapsed / seconds));
            var p = Vector2.Lerp(from, to, k);
            t.position = new Vector3(p.X, p.Y, 0f);
        }
        t.position = new Vector3(to.X, to.Y, 0f);
    }

    protected override void Tick() { }
}

/// <summary>Deals its damage, then pushes an enemy straight away from the attack (or the hero).</summary>
public static class KnockBackEffect
{
    public const float PushSeconds = 0.2f;

    public static void Active(CharacterBaseController target, AttackModel attack, float[] values)
    {
        float kind = BaseEffect.Slot(values, 0), amount = BaseEffect.Slot(values, 1);
        float damage = (int)kind switch
        {
            1 => amount,
            2 => BaseEffect.GetDamageByPercent(target, attack, amount),
            _ => 0f,
        };
        if (damage != 0f) target.HealthChange(-damage, true, EnumBase.HealChangeTypes.Normal);

        float resistance = target.CharStatsCached.effectResistance;
        if (resistance >= 100f || !target.gameObject.CompareTag("Enemy")) return;

        var t = target.ThisTransform ?? target.transform;
        Vector3 origin = PositionOf(attack.AttackSourceObject) ?? BattleContext.Player?.position ?? t.position;
        var delta = new Vector2(t.position.X - origin.X, t.position.Y - origin.Y);
        float length = delta.Length();
        Vector2 direction = length <= 0.00001f ? Vector2.Zero : delta / length;
        float distance = BaseEffect.Slot(values, 2) * (100f - resistance) / 100f;
        var from = new Vector2(t.position.X, t.position.Y);
        target.StartCoroutine(AirBorneEffect.Move(target, from, from + direction * distance, PushSeconds, EaseOutQuad));
    }

    private static float EaseOutQuad(float t) => 1f - (1f - t) * (1f - t);

    private static Vector3? PositionOf(EngineObject? obj) => obj switch
    {
        GameObject go when go != null => go.transform.position,
        Component c when c != null => c.transform.position,
        _ => null,
    };
}

/// <summary>Heals the attack's owner at once.</summary>
public static class LifeStealEffect
{
    public static void Active(ICharacterBase? source, float[] values)
    {
        if (source is null) return;
        float kind = BaseEffect.Slot(values, 0), amount = BaseEffect.Slot(values, 1);
        float heal = (int)kind switch
        {
            1 => amount,
            2 => source.GetMaxHealth() * amount / 100f,
            _ => 0f,
        };
        source.HealthChange(heal, true, EnumBase.HealChangeTypes.Normal);
    }
}

/// <summary>Clears freeze, poison, bleed and burn; effects of those kinds end at their next check that reads the flag.</summary>
public static class DispelEffect
{
    public static void Active(CharacterBaseController target)
    {
        target.SetEffectFlag(EnumBase.EffectTypes.Freeze, false);
        target.SetEffectFlag(EnumBase.EffectTypes.Poison, false);
        target.SetEffectFlag(EnumBase.EffectTypes.Bleed, false);
        target.SetEffectFlag(EnumBase.EffectTypes.Burn, false);
    }
}

/// <summary>Makes a fighter ignore hits for a while; a second call while it lasts does not extend it.</summary>
public static class ImmortalEffect
{
    public static void Active(CharacterBaseController target, float duration)
    {
        if (target.HasEffect(EnumBase.EffectTypes.Immortal)) return;
        target.SetEffectFlag(EnumBase.EffectTypes.Immortal, true);
        target.InvokeFunction(duration, () => target.SetEffectFlag(EnumBase.EffectTypes.Immortal, false));
    }
}
