using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Desktop;

/// <summary>
/// "--journey &lt;folder&gt;": the player's whole path through the real window under scripted input. A returning player
/// (a fresh profile with money and energy) sees the splash, taps to start, reaches home, taps BATTLE, fights with the
/// scripted player until the result screen (win or death) and taps home again. Each screen is written to the folder as
/// a PNG and each scene entered and screen opened is printed; the run exits 0, or 3 naming the step that did not happen
/// (1 when an error was logged on the way).
/// </summary>
internal static class Journey
{
    public const string Option = "--journey";
    public const int MissedStep = 3;

    public static bool IsRequested(HostOptions options) => options.Rest.Contains(Option);

    public static void Start(HostOptions options)
    {
        var rest = options.Rest;
        int i = rest.ToList().IndexOf(Option);
        string folder = i + 1 < rest.Count && !rest[i + 1].StartsWith("--", StringComparison.Ordinal) ? rest[i + 1] : "journey";
        Directory.CreateDirectory(folder);
        SeedReturningPlayer();

        var go = new GameObject("Journey");
        EngineObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<Driver>();
        driver.Folder = folder;
        var autoplay = AutoPlay.Install();
        autoplay.LetHeroFall = true;
        // After the scripted player's feed, so a journey's tap wins over its idle finger.
        DesktopHost.BeforeStep += driver.Feed;
        DesktopHost.ExitCode = driver.Verdict;
        // What went wrong on the way is printed even after start-up quietens the console.
        Log.AddSink(static e => { if (e.Level >= LogLevel.Warning) Console.WriteLine($"Journey: {e.Level}: {e.Message}"); });
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
    }

    // The journey's profile is a fresh temporary one: a whole first run (heroes, settings, money), then the
    // wallet of a player who has played before, so the splash goes home.
    private static void SeedReturningPlayer()
    {
        ShellHooks.MoneyValidData();
        GameSystems.FirstConfigData();
        var money = PlayerData.MoneyData;
        money.Moneies[EnumBase.MoneyTypes.Gold] = 1200;
        money.Moneies[EnumBase.MoneyTypes.Gem] = 80;
        money.Moneies[EnumBase.MoneyTypes.Energy] = 30;
        money.SaveData();
    }

    /// <summary>Walks the steps in order; each has a time limit in seconds of real time.</summary>
    private sealed class Driver : Component
    {
        private enum Step { Splash, Home, Battle, Result, BackHome, Done }

        private static readonly Dictionary<Step, float> Limits = new()
        {
            [Step.Splash] = 20f, [Step.Home] = 20f, [Step.Battle] = 20f, [Step.Result] = 420f, [Step.BackHome] = 20f,
        };

        private static readonly Dictionary<Step, string> Names = new()
        {
            [Step.Splash] = "the splash's tap to start", [Step.Home] = "the home screen after the tap",
            [Step.Battle] = "the battle after BATTLE", [Step.Result] = "the result screen after the fight",
            [Step.BackHome] = "home after the result screen",
        };

        public string Folder = "journey";
        private Step _step = Step.Splash;
        private float _inStep;
        private float _settled;
        private Component? _target;
        private float _targetFor, _sinceTap;
        private string? _scene;
        private readonly HashSet<FeatureBaseController> _seen = new();
        private int _shots;
        private string? _failed;
        private readonly HashSet<string> _shotScreens = new(StringComparer.Ordinal);
        private int _pressFrames;
        private Vector2? _pressAt;
        private bool _backKey;

        public int Verdict()
        {
            if (_failed is null && _step != Step.Done) _failed = Names.GetValueOrDefault(_step, _step.ToString());
            if (_failed is not null)
            {
                Console.Error.WriteLine($"Journey failed: {_failed} did not happen");
                return MissedStep;
            }
            if (Log.ErrorCount > 0)
            {
                Console.Error.WriteLine($"Journey failed: {Log.ErrorCount} error(s) were logged.");
                return 1;
            }
            Console.WriteLine($"Journey: done, {_shots} screenshots in {Folder}");
            return 0;
        }

        protected override void Update()
        {
            ReportChanges();
            if (_pressFrames > 0) return;
            float dt = Time.unscaledDeltaTime;
            _inStep += dt;
            if (_inStep > Limits.GetValueOrDefault(_step, 30f))
            {
                _failed = Names[_step];
                Runtime.Current.RequestQuit();
                return;
            }
            bool steady = !GameSystems.IsChangingScene && GameSystems.IsControl;
            _settled = steady ? _settled + dt : 0f;
            switch (_step)
            {
                case Step.Splash:
                    var splash = FindObjectOfType<SplashScreneController>();
                    if (splash?._tapButton is { } tap && tap.gameObject.activeInHierarchy && _settled > 0.3f)
                    {
                        Shot("splash");
                        Tap(tap);
                        Next(Step.Home);
                    }
                    break;
                case Step.Home:
                    if (FindObjectOfType<HomeBattleContentController>() is { _battleButton: { } battle } && _settled > 1f && !Blocked())
                    {
                        Shot("home");
                        Tap(battle);
                        Next(Step.Battle);
                    }
                    break;
                case Step.Battle:
                    if (BattleBaseController.Current is { } scene && BattleBaseController.PlayerController is not null && _settled > 3f)
                    {
                        Shot("battle");
                        Console.WriteLine($"Journey: fighting in {scene.GetType().Name} with {SpawnEnemyManager.Current?.GetType().Name ?? "no stage director"}");
                        Next(Step.Result);
                    }
                    break;
                case Step.Result:
                    // The fight itself runs fast (drawn once in a while, stepped in between) while no screen is up.
                    if (DesktopHost.FastForward is null && _inStep > 2f) DesktopHost.FastForward = static () => BattleUiScreens.OpenScreens.Count == 0 && !BattleBaseController.BattleEnded;
                    // The revive offer is declined, then home is tapped on the result screen; a tap made while a
                    // screen still animates in is tried again, as a player would.
                    var result = BattleUiScreens.Find<BattleResultController>()?._homeButton;
                    var decline = BattleUiScreens.Find<BattleRevivalController>()?._declineBtn;
                    Component? target = result is not null && result.gameObject.activeInHierarchy ? result
                        : decline is not null && decline.gameObject.activeInHierarchy ? decline : null;
                    if (!ReferenceEquals(target, _target)) { _target = target; _targetFor = 0f; _sinceTap = float.MaxValue; }
                    else { _targetFor += dt; _sinceTap += dt; }
                    if (target is not null && _targetFor > 1f && _sinceTap > 2f)
                    {
                        if (target == result && _shotScreens.Add("result"))
                        {
                            var info = BattleBaseController.StageInfo;
                            Console.WriteLine($"Journey: the battle ended ({(info?.IsWin == true ? "won" : "lost")}) after {info?.TotalTime ?? 0:0} s of battle time");
                            Shot("result");
                        }
                        else if (target == decline && _shotScreens.Add("revive")) Shot("revive");
                        Tap(target);
                        _sinceTap = 0f;
                    }
                    if (GameSystems.IsChangingScene && GameSystems.CurrentScene == EnumBase.Scenes.HomeScene) Next(Step.BackHome);
                    break;
                case Step.BackHome:
                    if (GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && FindObjectOfType<HomeBattleContentController>() is not null
                        && _settled > 1f && !Blocked())
                    {
                        Shot("home-again");
                        Next(Step.Done);
                        Runtime.Current.RequestQuit();
                    }
                    break;
            }
        }

        // A screen opened over home (a reward, a notice) is shot and closed before the home button is pressed.
        private bool Blocked()
        {
            foreach (var (feature, screen) in GameSystems.FeaturesActiving)
            {
                if (feature == EnumBase.Features.MainHome || !IsAlive(screen)) continue;
                if (_settled > 1f) Back();
                return true;
            }
            return GameSystems.IsMessageBoxShowing();
        }

        private void Next(Step step)
        {
            _step = step;
            _inStep = 0f;
            _settled = 0f;
        }

        private void ReportChanges()
        {
            string scene = SceneManager.GetActiveScene().name;
            if (scene != _scene)
            {
                _scene = scene;
                Console.WriteLine($"Journey: scene {scene}");
            }
            foreach (var (_, screen) in GameSystems.FeaturesActiving) Opened(IsAlive(screen) ? screen.GetComponent<FeatureBaseController>() : null);
            foreach (var f in BattleUiScreens.OpenScreens) Opened(f);
            _seen.RemoveWhere(static f => !IsAlive(f));
        }

        private void Opened(FeatureBaseController? f)
        {
            if (f is null || !IsAlive(f) || !_seen.Add(f)) return;
            string name = f.gameObject.name.Replace("(Clone)", "");
            Console.WriteLine($"Journey: screen {name}");
            // The revive and result screens are shot when they are answered, fully shown.
            if (f is not BattleRevivalController and not BattleResultController && _shotScreens.Add(name)) Shot("screen-" + name);
        }

        private void Shot(string name)
        {
            _shots++;
            DesktopHost.ScreenshotRequest = Path.Combine(Folder, $"{_shots:00}-{name}.png");
        }

        // A tap where the button is drawn, through the pointer the host feeds: down one frame, up the next.
        private void Tap(Component button)
        {
            _pressAt = ((RectTransform)button.transform).WorldRect().center;
            _pressFrames = 2;
        }

        private void Back()
        {
            _backKey = true;
            _pressFrames = 2;
        }

        /// <summary>Runs before each step, after the host read the devices.</summary>
        public void Feed(float delta)
        {
            if (_pressFrames <= 0) return;
            bool down = _pressFrames == 2;
            if (_backKey) Input.FeedKey(Key.Escape, down);
            else if (_pressAt is { } at)
            {
                Input.FeedPointer(at);
                Input.FeedMouseButton(0, down);
            }
            if (--_pressFrames == 0) { _backKey = false; _pressAt = null; }
        }
    }
}
