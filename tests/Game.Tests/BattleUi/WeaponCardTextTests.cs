using Game.Bus.BattleUi;
using Game.Tests.Config;

namespace Game.Tests.BattleUi;

public class WeaponCardTextTests : ConfigFixture
{
    [Fact]
    public void A_weapon_card_fills_its_placeholders_with_the_shown_numbers_only()
    {
        // Weapon 39's first level lists unshown numbers (-1) before and between the shown ones: {1} is its cooldown
        // and {2} its damage, not whatever rows happen to sort first.
        Assert.Equal("Blades deal 100% damage every 1.1 s.", BattleMechanicElementController.WeaponDescription("Weapon39", 1));
        Assert.Empty(Errors);
    }
}
