using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>Services of the booster economy and the shell that the screens call; their owners install the real ones.</summary>
public static class BattleUiHooks
{
    /// <summary>Clears the boosters chosen for the next battle and the all-boosters gift.</summary>
    public static Action ClearBooster = static () => { };
    /// <summary>Whether every booster was taken for this battle (its gold is doubled).</summary>
    public static Func<bool> IsBonusGift = static () => false;
    /// <summary>Grants rewards (list form); the player's owner installs the wallet.</summary>
    public static Action<List<ResourceBase>, string, bool> AddResources = static (list, source, popup) =>
        Game.Bus.Player.PlayerManager.AddResources(list, source, "", true, popup);
    /// <summary>Opens another feature screen by name (the booster screen, the shop).</summary>
    public static Action<Game.Core.EnumBase.Features> OpenFeature = static f => Game.Bus.Battle.BattleShell.InitFeature(f);
    /// <summary>Queues a feature to open when home loads.</summary>
    public static Action<Game.Core.EnumBase.Features> AddFeatureSequence = static _ => { };

    public static void Reset()
    {
        ClearBooster = static () => { };
        IsBonusGift = static () => false;
        AddResources = static (list, source, popup) => Game.Bus.Player.PlayerManager.AddResources(list, source, "", true, popup);
        OpenFeature = static f => Game.Bus.Battle.BattleShell.InitFeature(f);
        AddFeatureSequence = static _ => { };
    }
}
