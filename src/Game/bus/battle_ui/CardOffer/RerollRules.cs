using System.Globalization;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>What the reroll row shows: which buttons and their "left/of" counts.</summary>
public readonly record struct RerollView(
    bool Free, string FreeCount,
    bool Ads, bool AdsCountShown, string AdsCount,
    bool Gem, bool GemCountShown, string GemCount);

/// <summary>The price of the next paid reroll: tickets when enough are held, else gems.</summary>
public readonly record struct RerollPrice(EnumBase.MoneyTypes Money, long Amount, string Text);

/// <summary>The reroll rules of the level-up offer, apart from the screen so they can be read and tested alone.</summary>
public static class RerollRules
{
    /// <summary>
    /// Free rerolls come first; once spent, the video and gem rerolls show side by side while their per-battle
    /// allowances last. The allowances live in the battle state: the settings' numbers at battle start plus lab
    /// bonuses. A negative allowance means no limit.
    /// </summary>
    public static RerollView Buttons(StageInfo s, PlayerBattleData p)
    {
        bool free = s.FreeRefreshSkill > 0;
        string freeCount = s.FreeRefreshSkill.ToString(CultureInfo.InvariantCulture) + "/" + p.FreeRefreshSkillPerStage.ToString(CultureInfo.InvariantCulture);
        int adsLimit = s.AdsRefreshSkill;
        bool ads = !free && adsLimit != 0 && (adsLimit < 0 || s.NumberRefreshAds < adsLimit);
        string adsCount = Left(adsLimit - s.NumberRefreshAds, adsLimit);
        int gemLimit = s.GemRefreshSkill;
        bool gem = !free && gemLimit != 0 && (gemLimit < 0 || s.NumberRefreshGem < gemLimit);
        string gemCount = Left(gemLimit - s.NumberRefreshGem, Math.Max(gemLimit, s.MaxGemRefreshSkill));
        return new RerollView(free, freeCount, ads, adsLimit > 0, adsCount, gem, gemLimit > 0, gemCount);
    }

    private static string Left(int left, int of) => left.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The next gem-button price. The gem amount is rounded once, and that whole number is both shown and charged.
    /// </summary>
    public static RerollPrice GemPrice(StageInfo s, GameSettingModel g, long ticketsHeld)
    {
        int n = s.NumberRefreshGem;
        long tickets = g.battleRerollItem + (long)n * g.battleRerollItemPerTime;
        if (ticketsHeld >= tickets && tickets > 0)
            return new RerollPrice(EnumBase.MoneyTypes.Reroll, tickets,
                string.Format(CultureInfo.InvariantCulture, "{0}/{1}", ticketsHeld, tickets));
        float gems = s.RatioGemRefresh * (g.battleRerollGemCost + n * (float)g.battleRerollGemCostPerTimes);
        long charge = MoneyManager.PriceToCharge(gems);
        return new RerollPrice(EnumBase.MoneyTypes.Gem, charge, charge.ToString(CultureInfo.InvariantCulture));
    }
}
