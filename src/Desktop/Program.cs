namespace Desktop;

public static class Program
{
    // The demo stands in for the game's start-up until its scenes exist.
    public static int Main(string[] args) => DesktopHost.Run(args, Demo.DemoScene.Start);
}
