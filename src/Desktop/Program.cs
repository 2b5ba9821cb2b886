namespace Desktop;

public static class Program
{
    public const string Title = "Rogue Horizon";

    /// <summary>
    /// Starts the game (splash, then home). "--battle" starts straight into a battle, "--gallery" shows the
    /// widget gallery and "--demo" the rendering demo; "--video" plays a rewarded video on the home screen.
    /// </summary>
    public static int Main(string[] args) => DesktopHost.Run(args, options =>
    {
        VideoTester.Start(options);
        if (options.Rest.Contains(BattleStart.Option))
        {
            StageTester.Start(options);
            BattleStart.Start(options);
            BattleUiTester.Start(options);
            EnemySpawnTester.Start(options);
        }
        else if (options.Rest.Contains("--gallery")) Gallery.GalleryScene.Start(options);
        else if (options.Rest.Contains("--demo")) Demo.DemoScene.Start(options);
        else GameStart.Start(options);
    }, Title);
}
