using System.Globalization;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>The price of the next paid revive and whether the player can cover it.</summary>
public readonly record struct RevivePrice(EnumBase.MoneyTypes Money, long Amount, bool WithTickets, string Text, bool Affordable);

public static class ReviveRules
{
    /// <summary>Tickets when enough are held (their need rises with each paid revive), else the configured currency.</summary>
    public static RevivePrice Price(StageInfo s, GameSettingModel g, long ticketsHeld, Func<EnumBase.MoneyTypes, long> balance)
    {
        int r = s.RevivedTime;
        long need = g.battleReviveItem + (long)r * g.battleReviveItemPerTime;
        if (need > 0 && ticketsHeld >= need)
            return new RevivePrice(EnumBase.MoneyTypes.Revive, need, true,
                string.Format(CultureInfo.InvariantCulture, "{0}/{1}", ticketsHeld, need), true);
        var currency = g.battleReviveCurency is { Length: >= 2 } c ? (EnumBase.MoneyTypes)c[0] : EnumBase.MoneyTypes.Gem;
        long basePrice = g.battleReviveCurency is { Length: >= 2 } p ? p[1] : 0;
        long price = basePrice + (long)r * g.battleReviveCurencyPerTimes + s.BonusGemRevive;
        return new RevivePrice(currency, price, false, price.ToString(CultureInfo.InvariantCulture), balance(currency) >= price);
    }
}
