namespace Desktop;

public static class Program
{
    // The demo stands in for the game's start-up until its scenes exist; "--battle" starts straight into a battle.
    public static int Main(string[] args) => DesktopHost.Run(args, options =>
    {
        if (options.Rest.Contains(BattleStart.Option)) BattleStart.Start(options);
        else Demo.DemoScene.Start(options);
    });
}
