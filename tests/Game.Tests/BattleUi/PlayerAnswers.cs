using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;

namespace Game.Tests.BattleUi;

/// <summary>Answers the battle screens the way a player does: buttons pressed, animations run out.</summary>
public static class PlayerAnswers
{
    public static BattleMechanicSelectedController? Offer => BattleUiScreens.Find<BattleMechanicSelectedController>();

    /// <summary>Takes a card of the open offer (the preferred one when shown, else the first that is not face down).</summary>
    public static void TakeCard(HeadlessHost host, string? preferId = null)
    {
        var offer = Offer ?? throw new InvalidOperationException("no card offer is open");
        var cards = offer.ShownCards.Where(c => !(c.Kind == EnumBase.SkillTypes.RiskyCard && c._skillId.Length == 0)).ToList();
        var card = cards.FirstOrDefault(c => c._skillId == preferId) ?? cards.First();
        card._button!.Press();
        host.RunFor(1.5f);
    }

    /// <summary>The tap the battle waits for after an offer or a video revive.</summary>
    public static bool IsWaitingForTap =>
        BattlePause.OnlyWaitingForMove && !BattleBaseController.BattleEnded && BattleBaseController.Current is not null;

    public static void Tap() => EventBus.Emit("BattleOnTapJoystick");

    /// <summary>One answer to whatever is waiting (an offer, the boss chest, the tap); false when nothing waits.</summary>
    public static bool AnswerOne(HeadlessHost host, string? preferId = null)
    {
        if (Offer is { ShownCards.Count: > 0 } && BattlePause.Has(PauseHold.CardOffer))
        {
            TakeCard(host, preferId);
            return true;
        }
        if (BattleUiScreens.Find<BattleBossChestController>() is { } chest)
        {
            chest._claimOneButton!.Press();
            host.RunFor(0.5f);
            return true;
        }
        if (IsWaitingForTap)
        {
            Tap();
            host.Step();
            return true;
        }
        return false;
    }

    public static void DeclineRevive(HeadlessHost host)
    {
        var revive = BattleUiScreens.Find<BattleRevivalController>() ?? throw new InvalidOperationException("no revive offer is open");
        revive._declineBtn!.Press();
        host.RunFor(0.5f);
    }

    public static void GoHomeFromResult(HeadlessHost host)
    {
        var result = BattleUiScreens.Find<BattleResultController>() ?? throw new InvalidOperationException("no result screen is open");
        result._homeButton!.Press();
        host.Step(3);
    }
}
