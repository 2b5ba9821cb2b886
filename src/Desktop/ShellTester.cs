using System.Diagnostics;
using Engine;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Desktop;

/// <summary>
/// Tester option "--shell box|price|item|toast|sign-in|loading" (with --smoke): once the home screen is up, shows a message
/// box, a price box, a resource box, a run of toasts or a scene change timed so the screenshot catches the loading
/// screen half faded in.
/// </summary>
internal static class ShellTester
{
    /// <summary>What the option shows.</summary>
    public static readonly string[] Modes = ["box", "price", "item", "toast", "sign-in", "loading"];

    public static void Start(HostOptions options)
    {
        if (options.Get(HostCommandLine.Shell) is not { } mode) return;
        var go = new GameObject("ShellTester");
        EngineObject.DontDestroyOnLoad(go);
        var t = go.AddComponent<Shower>();
        t.Mode = mode;
        t.CaptureAt = options.SmokeSeconds;
    }

    private sealed class Shower : Component
    {
        private const float Slow = 2f; // the loading fade, slowed so a screenshot lands inside it
        public string Mode = "";
        public float CaptureAt;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private bool _done;

        protected override void Update()
        {
            if (_done || GameSystems.CurrentScene != EnumBase.Scenes.HomeScene || GameSystems.IsChangingScene) return;
            if (FindObjectOfType<HomeBattleContentController>() is null) return;
            var shell = GameSystems.Instance;
            switch (Mode)
            {
                case "box":
                    shell.ShowMessage("Leave the battle? Your progress in this stage will be lost.", "#warning", false, null, null);
                    break;
                case "price":
                    shell.ShowMessagePriceWithKey(EnumBase.MoneyTypes.Gem, 300, "#not_sign_in_yet", null, null, null);
                    break;
                case "item":
                    shell.ShowMessageItem(new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = 120 }, true, null, null);
                    break;
                case "toast":
                    if (_clock.Elapsed.TotalSeconds < CaptureAt - 1.2) return;
                    GameSystems.ShowSimpleMessage("#sync_data_fail");
                    break;
                case "sign-in":
                    Singleton<Game.Bus.Player.LoginManager>.Instance.GoogleSignInClick(true).Forget();
                    break;
                case "loading":
                    if (_clock.Elapsed.TotalSeconds < CaptureAt - Slow / 2) return;
                    GameSystems.AnimationDurationUI = Slow;
                    shell.ChangeScene(EnumBase.Scenes.HomeScene);
                    break;
            }
            _done = true;
        }
    }
}
