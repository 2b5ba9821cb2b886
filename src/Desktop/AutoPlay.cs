using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;

namespace Desktop;

/// <summary>
/// A scripted player for unattended battle runs: it holds a touch on the stick and steers the hero along a
/// wandering path, takes the first card of every offer, claims boss chests, closes the pause screen and keeps
/// the hero alive, so a smoke run shows a battle in full swing. It works through the pointer the host feeds,
/// as a finger would, and clicks the screens' own buttons.
/// </summary>
internal sealed class AutoPlay
{
    // Where the finger rests, in reference units (lower middle, clear of the HUD's buttons), and how far it drags.
    private static readonly Vector2 TouchOrigin = new(540f, 620f);
    private const float DragReach = 140f;
    // Screens stay up a moment so they can be seen, and a press that did not take is retried.
    private const float ScreenDwell = 0.35f;
    private const float HeldRetry = 0.3f;
    private const float WalkCycle = 4.5f;
    private const float WalkSeconds = 2.5f;

    private float _t;
    private bool _down;
    private float _downFor;
    private float _screenFor;
    private float _nextPress;

    /// <summary>When set, the hero is not kept alive, so the fight ends in a result (the journey).</summary>
    public bool LetHeroFall;

    /// <summary>While this answers true the scripted player keeps its hands off (the journey answers a screen itself).</summary>
    public Func<bool>? StandBy;

    public static AutoPlay Install()
    {
        var play = new AutoPlay();
        RaylibInput.PointerScripted = true;
        DesktopHost.BeforeStep += play.Step;
        return play;
    }

    private void Step(float realDelta)
    {
        _t += realDelta;
        if (StandBy?.Invoke() == true)
        {
            // The finger on the stick is lifted once; then the pointer is the journey's.
            if (_down) Touch(false, TouchOrigin);
            return;
        }
        var battle = BattleBaseController.Current;
        if (battle is null || BattleBaseController.BattleEnded)
        {
            Touch(false, TouchOrigin);
            return;
        }
        if (!LetHeroFall) KeepHeroAlive();
        if (BattleUiScreens.OpenScreens.Count > 0)
        {
            Touch(false, TouchOrigin);
            _screenFor += realDelta;
            if (_screenFor >= ScreenDwell && _t >= _nextPress) AnswerScreen();
            return;
        }
        _screenFor = 0f;
        Steer(battle, realDelta);
    }

    private void Steer(BattleBaseController battle, float realDelta)
    {
        var stick = battle._variableJoystick;
        // A press the stick did not take (touch still blocked at the start, a screen just closed) is lifted and made again.
        if (_down && stick is not null && !stick.IsHandle && (_downFor += realDelta) > HeldRetry)
        {
            Touch(false, TouchOrigin);
            return;
        }
        if (!_down)
        {
            Touch(true, TouchOrigin);
            return;
        }
        // Walks a slowly drifting heading, then stands a moment (the finger back on the centre) so the horde
        // that trails a faster hero can close in.
        float a = _t * 0.55f + MathF.Sin(_t * 0.23f) * 2.4f;
        float reach = _t % WalkCycle < WalkSeconds ? 0.75f + 0.25f * MathF.Sin(_t * 0.9f) : 0f;
        Touch(true, TouchOrigin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * DragReach * reach);
    }

    private void Touch(bool down, Vector2 at)
    {
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, down);
        if (down != _down) _downFor = 0f;
        _down = down;
    }

    private void AnswerScreen()
    {
        _nextPress = _t + 0.5f;
        // The screen on top is answered: a chest opened over a card offer takes the presses first.
        switch (BattleUiScreens.Latest)
        {
            case EnumBase.Features.BattleMechanicSelected when BattleUiScreens.Find<BattleMechanicSelectedController>() is { } offer:
                var cards = offer.ShownCards;
                if (cards.Count > 0) cards[0]._button?.Press();
                break;
            case EnumBase.Features.BattleBossChest:
                BattleUiScreens.Find<BattleBossChestController>()?._claimOneButton?.Press();
                break;
            case EnumBase.Features.BattlePause:
                BattleUiScreens.Find<BattlePauseController>()?._continueButton?.Press();
                break;
        }
        // The revive and result screens are the journey's to answer.
    }

    // The run is for looking at the battle, not for losing it.
    private static void KeepHeroAlive()
    {
        var hero = BattleBaseController.PlayerController;
        if (hero is null || hero.MaxHealth <= 0f || hero.CurrentHealth > hero.MaxHealth * 0.35f) return;
        hero.HealthChange(hero.MaxHealth - hero.CurrentHealth, false, EnumBase.HealChangeTypes.Normal);
    }
}
