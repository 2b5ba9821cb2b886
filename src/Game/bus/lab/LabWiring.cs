using Game.Bus.Shell;

namespace Game.Bus.Lab;

/// <summary>The lab's part of the composition root: its screens' templates and the home scene's lab hooks.</summary>
public static class LabWiring
{
    public static void Install()
    {
        SearchingLabBuilders.Register();
        // The home start's first step picks up the day and a running research; the tab's badge reads the ready flag.
        HomeServices.LabValidWhenOpenGame = SearchingLabManager.ValidLabWhenOpenGame;
        HomeServices.LabReadyOpenCard = SearchingLabManager.IsReadyOpenCard;
    }

    public static void Reset() => SearchingLabManager.Reset();
}
