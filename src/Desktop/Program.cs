namespace Desktop;

public static class Program
{
    public const string Title = "Rogue Horizon";

    /// <summary>
    /// Starts the game (splash, then home). "--battle" starts straight into a battle, "--gallery" shows the
    /// widget gallery and "--demo" the rendering demo; "--video" plays a rewarded video on the home screen;
    /// "--fps" (a developer option) shows the battle's frame-rate counter.
    /// </summary>
    public static int Main(string[] args) => DesktopHost.Run(args, options =>
    {
        Game.Bus.BattleUi.BattleHudScreen.ShowFps = options.Rest.Contains("--fps");
        VideoTester.Start(options);
        if (options.Rest.Contains(BattleStart.Option))
        {
            BattleStart.Start(options);
            BattleUiTester.Start(options);
        }
        else if (options.Rest.Contains("--gallery")) Gallery.GalleryScene.Start(options);
        else if (options.Rest.Contains("--demo")) Demo.DemoScene.Start(options);
        else GameStart.Start(options);
    }, Title);
}
