using Engine;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>Services of the booster economy and the shell that the screens call; their owners install the real ones.</summary>
[Game.Core.HookHolder]
public static class BattleUiHooks
{
    private static readonly Action s_clearBooster = Game.Core.Seam.Pending<Action>("boosters", static () => { });
    private static readonly Func<bool> s_isBonusGift = Game.Core.Seam.Pending<Func<bool>>("boosters", static () => false);

    /// <summary>Clears the boosters chosen for the next battle and the all-boosters gift.</summary>
    public static Action ClearBooster = s_clearBooster;
    /// <summary>Whether every booster was taken for this battle (its gold is doubled).</summary>
    public static Func<bool> IsBonusGift = s_isBonusGift;
    /// <summary>Grants rewards (list form); the player's owner installs the wallet.</summary>
    public static Action<List<ResourceBase>, string, bool> AddResources = DefaultAddResources;
    /// <summary>Opens another feature screen by name (the booster screen, the shop).</summary>
    public static Action<Game.Core.EnumBase.Features> OpenFeature = DefaultOpenFeature;
    /// <summary>Queues a feature to open when home loads.</summary>
    public static Action<Game.Core.EnumBase.Features> AddFeatureSequence = Game.Core.Seam.Missing<Action<Game.Core.EnumBase.Features>>("BattleUiHooks.AddFeatureSequence");
    /// <summary>The shared message box: content, title (empty for the default), confirm only, accept, cancel.</summary>
    public static Action<string, string, bool, Action?, Action?> ShowMessage = DefaultShowMessage;
    /// <summary>Whether a message box is showing (the screens' back key waits for it).</summary>
    public static Func<bool> IsMessageBoxShowing = DefaultIsMessageBoxShowing;

    // The shell's box, over every battle screen: a confirm-only box is a description a tap anywhere closes.
    private static void DefaultShowMessage(string content, string title, bool confirmOnly, Action? accept, Action? cancel) =>
        Game.Bus.Shell.GameSystems.ShowMessageBox(content, title, confirmOnly, accept, cancel).Forget();

    private static void DefaultAddResources(List<ResourceBase> list, string source, bool popup) =>
        Game.Bus.Player.PlayerManager.AddResources(list, source, "", true, popup);

    private static void DefaultOpenFeature(Game.Core.EnumBase.Features f) => Game.Bus.Battle.BattleShell.InitFeature(f);

    private static bool DefaultIsMessageBoxShowing() => Game.Bus.Shell.GameSystems.IsMessageBoxShowing();

    public static void Reset()
    {
        ClearBooster = s_clearBooster;
        IsBonusGift = s_isBonusGift;
        AddResources = DefaultAddResources;
        OpenFeature = DefaultOpenFeature;
        AddFeatureSequence = Game.Core.Seam.Missing<Action<Game.Core.EnumBase.Features>>("BattleUiHooks.AddFeatureSequence");
        ShowMessage = DefaultShowMessage;
        IsMessageBoxShowing = DefaultIsMessageBoxShowing;
    }
}
