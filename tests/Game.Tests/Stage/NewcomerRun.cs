using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Shell;
using Game.Tests.BattleUi;
using Game.Tests.Home;

namespace Game.Tests.Stage;

/// <summary>
/// A new player's first battle, played as a newcomer does: an empty profile taps through the splash into stage 1,
/// steers left and right in turn with the keys and takes the first card of every offer. It reports how long the hero
/// lasted, in stage time, and how low its health fell by a given moment.
/// </summary>
internal static class NewcomerRun
{
    /// <summary>Seconds held on each side before turning.</summary>
    public const float SwingSeconds = 3f;

    public readonly record struct Outcome(float Seconds, bool Died, float LowestHealthShareBy, IReadOnlyList<string> Errors);

    /// <summary>Plays until the hero dies or <paramref name="limit"/> seconds of the stage have passed.</summary>
    public static Outcome Play(int seed, float limit, float pressedBy)
    {
        using var w = new HomeWorld(seed);
        w.Boot();
        if (!w.RunUntil(() => w.Splash?._tapButton?.gameObject.activeInHierarchy == true)) throw new InvalidOperationException("no splash tap");
        w.Splash._tapButton!.onClick.Invoke();
        if (!w.RunUntil(() => BattleBaseController.PlayerController is not null && BattleShell.TouchEnabled && !GameSystems.IsChangingScene))
            throw new InvalidOperationException("the first battle did not start");

        var hero = BattleBaseController.PlayerController!;
        float lowest = 1f, steered = 0f;
        object? answered = null;
        var key = Key.D;
        Input.FeedKey(key, true);
        while (BattleBaseController.StageInfo is { } stage && !hero.IsDie() && !BattleBaseController.BattleEnded && stage.TotalTime < limit)
        {
            answered = Answer(answered);
            w.Host.Step();
            if (stage.TotalTime <= pressedBy) lowest = MathF.Min(lowest, hero.CurrentHealth / MathF.Max(1f, hero.MaxHealth));
            if (Time.timeScale > 0f && (steered += Time.deltaTime) >= SwingSeconds)
            {
                steered = 0f;
                Input.FeedKey(key, false);
                key = key == Key.D ? Key.A : Key.D;
                Input.FeedKey(key, true);
            }
        }
        Input.FeedKey(key, false);
        return new Outcome(BattleBaseController.StageInfo?.TotalTime ?? 0f, hero.IsDie(), lowest, w.Errors.Select(e => e.Message).ToList());
    }

    // What waits is answered as a newcomer does, once: the first card, the boss chest's one reward, the tap to go on.
    private static object? Answer(object? answered)
    {
        if (PlayerAnswers.Offer is { ShownCards.Count: > 0 } offer && BattlePause.Has(PauseHold.CardOffer))
        {
            var first = offer.ShownCards[0];
            if (!ReferenceEquals(first, answered)) first._button!.Press();
            return first;
        }
        if (BattleUiScreens.Find<BattleBossChestController>() is { } chest)
        {
            if (!ReferenceEquals(chest, answered)) chest._claimOneButton!.Press();
            return chest;
        }
        if (PlayerAnswers.IsWaitingForTap) PlayerAnswers.Tap();
        return answered;
    }
}
