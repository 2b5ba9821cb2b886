using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>The normal battle's scene controller: the base hub plus the speed button and the test controls.</summary>
public class BattleNormalController : BattleBaseController
{
    public Vector2 _stepAndMaxSpeed = new(1f, 2f);
    public Label? _speedText;
    public float SpeedButton = 1f;

    protected override void Awake()
    {
        base.Awake();
        SpeedButton = BattlePause.Speed;
    }

    /// <summary>The speed climbs by the step up to the first value above the maximum, then returns to 1.</summary>
    public void SetSpeed()
    {
        if (_stepAndMaxSpeed.Y < SpeedButton) SpeedButton = 1f;
        else SpeedButton += _stepAndMaxSpeed.X;
        // The speed multiplies running time; the holds still stop it.
        BattlePause.Speed = SpeedButton;
        if (_speedText is not null) _speedText.text = "X" + SpeedButton.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Kills the hero (test control).</summary>
    public void Die()
    {
        var hero = PlayerController;
        if (hero is null) return;
        hero.CurrentHealth = 0f;
        hero.HealthChange(-1f, false, EnumBase.HealChangeTypes.Normal);
    }

    /// <summary>Wins the battle (test control).</summary>
    public void Win()
    {
        SetBattleWin(true);
        EventBus.Emit("BattleEnd");
    }
}
