using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Desktop;

/// <summary>
/// "--print-home": the game starts as usual on the user's profile (splash, its cloud restore, the start tap), and once
/// the home screen shows, the money bar's gold is printed ("home: gold 4,321") and the game quits: 0 when the home
/// came, 2 when it did not within a minute. Scripts use it to check what a player would see.
/// </summary>
public static class HomeReportOption
{
    private const float Limit = 60f;

    private static int s_exitCode = 2;

    public static void Start()
    {
        var go = new GameObject("HomeReport");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Report>();
        DesktopHost.ExitCode = static () => s_exitCode;
    }

    private sealed class Report : Component
    {
        private float _waited;
        private bool _tapped;

        protected override void Update()
        {
            _waited += Time.unscaledDeltaTime;
            if (_waited > Limit) Finish(2, "home: the home screen never came");
            if (!_tapped)
            {
                var splash = FindObjectOfType<SplashScreneController>();
                if (splash?._tapButton is not { } tap || !tap.gameObject.activeInHierarchy) return;
                _tapped = true;
                splash.GotoHomeScene();
                return;
            }
            if (FindObjectOfType<HomeBattleContentController>() is null || GameSystems.IsChangingScene) return;
            if (FindObjectOfType<ResourceViewController>() is not { } bar) return;
            int slot = (int)EnumBase.MoneyTypes.Gold - 1;
            string gold = slot < bar._listMoneyValueText.Count ? bar._listMoneyValueText[slot].text : "?";
            Finish(0, "home: gold " + gold);
        }

        private void Finish(int code, string line)
        {
            Console.WriteLine(line);
            s_exitCode = code;
            Runtime.Current.RequestQuit();
            enabled = false;
        }
    }
}
