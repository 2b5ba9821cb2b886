using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The hero's damage and heal numbers, merged: in a crowd dozens of hits land each second, and one number per hit
/// piles into an unreadable stack. Hits inside one window are summed into a single number (red when any was a
/// critical), heals likewise, and successive numbers step sideways so two alive at once do not overlap.
/// Allocation-free: only sums are kept between flushes.
/// </summary>
public sealed class HeroDamageNumbers : Component
{
    /// <summary>Seconds of game time one merged number collects.</summary>
    public const float Window = 0.3f;
    private const float SideStep = 0.35f;

    private float _damage, _heal, _elapsed;
    private bool _crit, _pending;
    private int _slot;

    public void Add(float value, EnumBase.HealChangeTypes type)
    {
        if (value == 0f) return;
        if (!_pending) _elapsed = 0f;
        _pending = true;
        if (value > 0f) _heal += value;
        else
        {
            _damage += value;
            _crit |= type == EnumBase.HealChangeTypes.CritDamage;
        }
    }

    protected override void Update()
    {
        if (!_pending) return;
        _elapsed += Time.deltaTime;
        if (_elapsed >= Window) Flush();
    }

    /// <summary>Shows what was collected now (the window ended, or the hero is going away).</summary>
    public void Flush()
    {
        if (!_pending) return;
        var show = BattleServices.ShowDamageNumber;
        var at = transform.position + new Vector3((_slot - 1) * SideStep, 0f, 0f);
        _slot = (_slot + 1) % 3;
        if (show is not null)
        {
            if (_damage < 0f) show(_damage, at, _crit ? EnumBase.HealChangeTypes.CritDamage : EnumBase.HealChangeTypes.Normal, HeroHurt.Source);
            if (_heal > 0f) show(_heal, at + new Vector3(0f, 0.4f, 0f), EnumBase.HealChangeTypes.Regend, 0);
        }
        _damage = _heal = 0f;
        _crit = _pending = false;
        _elapsed = 0f;
    }
}
