using Game.Bus.Shell;

namespace Game.Bus.Lab;

/// <summary>The lab's part of the composition root: its screens' templates and the home scene's lab hooks.</summary>
public static class LabWiring
{
    public static void Install()
    {
        SearchingLabBuilders.Register();
    }

    public static void Reset() => SearchingLabManager.Reset();
}
