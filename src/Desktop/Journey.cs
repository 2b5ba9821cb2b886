/*
 * Plays the journey as a state machine fed by the host's frames. Start prepares the profile, adds
 * a Driver that survives scene loads, hooks its input into the host and loads the splash. Update
 * then works on one Step at a time, handing longer stretches to methods such as Boosters, PowerUps
 * and FirstOffer. Tap and Back only note a press; Feed gives it to the input over the next two
 * host steps, and Update does nothing else until it is through. A failure goes into _failed and
 * asks for a quit, and Verdict turns the outcome into the exit code.
 */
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
/// scripted player until the result screen (win or death) and taps home again. The first card offer is the journey's:
/// a movement key held under it must pass no game time and move nothing, a card is clicked, and a key starts the
/// battle again. Each screen is written to the folder as
/// a PNG and each scene entered and screen opened is printed; the run exits 0, or 3 naming the step that did not happen
/// (1 when an error was logged on the way).
/// </summary>
internal static partial class Journey
{
    /// <summary>
    /// Must stay different from 0 and from the 1 that Verdict returns for logged errors.
    /// </summary>
    public const int MissedStep = 3;

    /// <summary>
    /// The order matters: the profile is seeded and the input, exit code and log sink are hooked up
    /// before the splash scene is asked for, so the first scene already meets them.
    /// </summary>
    public static void Start(HostOptions options)
    {
        string folder = options.Get(HostCommandLine.Journey);
        Directory.CreateDirectory(folder);
        SeedReturningPlayer();
        JourneyGachas.Seed();
        SignInJourneyPlayer();

        var go = new GameObject("Journey");
        // The journey crosses from splash to home to battle and back; without this the scene
        // changes would destroy the driver and its progress.
        EngineObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<Driver>();
        driver.Folder = folder;
        var autoplay = AutoPlay.Install();
        autoplay.LetHeroFall = true;
        // Keeps the scripted player's hands off while the driver works a screen itself, since two
        // sources of taps would disturb each other.
        autoplay.StandBy = () => driver.AnswersOffer() || driver.InPowerUps || driver.InPause || driver.InSecondBattle;
        // After the scripted player's feed, so a journey's tap wins over its idle finger.
        DesktopHost.BeforeStep += driver.Feed;
        // Subscribed after Feed, and handlers run in the order they were added, so a scripted key
        // or click comes last in a step.
        DesktopHost.BeforeStep += _ => driver.Script.Advance();
        // The method is handed over, not its result, so the code is worked out from the journey's
        // state when the host calls it.
        DesktopHost.ExitCode = driver.Verdict;
        // What went wrong on the way is printed even after start-up quietens the console.
        Log.AddSink(static e => { if (e.Level >= LogLevel.Warning) Console.WriteLine($"Journey: {e.Level}: {e.Message}"); });
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
    }

    // The journey's profile is a fresh temporary one: a whole first run (heroes, settings, money), then the
    // wallet of a player who has played before, so the splash goes home.
    private static void SeedReturningPlayer()
    {
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        GameSystems.FirstConfigData();
        // Balances are set after FirstConfigData, so the first run's own amounts do not replace
        // them. The gold pays for the booster that Boosters buys.
        var money = PlayerData.MoneyData;
        money.Moneies[EnumBase.MoneyTypes.Gold] = 1200;
        money.Moneies[EnumBase.MoneyTypes.Gem] = 80;
        money.Moneies[EnumBase.MoneyTypes.Energy] = 30;
        money.Moneies[EnumBase.MoneyTypes.SpinKey] = 2;
        money.SaveData();
        // Past the booster unlock, holding two boosters and a power-up: BATTLE opens the booster screen.
        PlayerData.BattleData.StageProgress = Math.Max(PlayerData.BattleData.StageProgress, Game.Bus.Config.GameSettings.Data.boosterUnlockStage);
        PlayerData.BattleData.SaveData();
        // Boosters counts on this stock: Booster1 and Booster3 are picked by a plain tap, while
        // Booster2 must be missing so that its tap opens the purchase popup. In the same way
        // PowerUp1 must not be held, or the power-up bar would not offer to sell it.
        PlayerData.InventoryData.Items[1001] = 1;
        PlayerData.InventoryData.Items[1003] = 1;
        PlayerData.InventoryData.Items[1103] = 1;
        PlayerData.InventoryData.SaveData();
        LabTester.SeedLabProgress(); // past the lab's unlock stage, with charms owned
    }

    /// <summary>Walks the steps in order; each has a time limit in seconds of real time.</summary>
    private sealed partial class Driver : Component
    {
        private enum Step { Splash, Home, Gachas, Battle, Result, BackHome, Progression, Lab, Shop, Settings, FirstHour, Done }

        /// <summary>
        /// Compared with _inStep, which the heroes and mail tours clear at each stop, so Home's 60
        /// s limits one such stop and not both tours together. A step without an entry gets 30 s.
        /// </summary>
        private static readonly Dictionary<Step, float> Limits = new()
        {
            [Step.Splash] = 20f, [Step.Home] = 60f, [Step.Gachas] = 120f, [Step.Battle] = 45f, [Step.Result] = 420f, [Step.BackHome] = 20f, [Step.Lab] = 40f,
            [Step.Shop] = 120f, [Step.Settings] = 30f, [Step.Progression] = 40f, [Step.FirstHour] = 150f,
        };

        /// <summary>
        /// Worded to fit "Journey failed: ... did not happen". Update indexes this table directly
        /// on a timeout, so a new step needs an entry here.
        /// </summary>
        private static readonly Dictionary<Step, string> Names = new()
        {
            [Step.Splash] = "the splash's tap to start", [Step.Home] = "the home screen after the tap", [Step.Gachas] = "the skill and relic screens",
            [Step.Battle] = "the battle after BATTLE", [Step.Result] = "the result screen after the fight",
            [Step.BackHome] = "home after the result screen", [Step.Lab] = "the lab's research and charm popups",
            [Step.Shop] = "the shop and offers tour", [Step.Settings] = "the settings and account link screens",
            [Step.Progression] = "the quest, upgrade and chapter screens",
            [Step.FirstHour] = "the first hour's screens (a reward over its panel, the back key, a second battle)",
        };

        public string Folder = "journey";
        private Step _step = Step.Splash;
        private readonly JourneyGachas _gachas = new();
        /// <summary>
        /// Seconds in the current step, or in the current stop of a tour that clears it. Frames
        /// spent feeding a press do not count.
        /// </summary>
        private float _inStep;
        /// <summary>
        /// Seconds in a row without a scene change and with control given; a single unsteady frame
        /// puts it back to 0.
        /// </summary>
        private float _settled;
        private Component? _target;
        /// <summary>
        /// How long the result step's button has been up, and how long ago it was last tapped.
        /// </summary>
        private float _targetFor, _sinceTap;
        private string? _scene;
        /// <summary>
        /// Screens already announced. Dead ones are dropped in ReportChanges, so a screen opened
        /// again later is printed again.
        /// </summary>
        private readonly HashSet<FeatureBaseController> _seen = new();
        private int _shots;
        /// <summary>
        /// Null while nothing has gone wrong; otherwise the text Verdict prints.
        /// </summary>
        private string? _failed;
        /// <summary>
        /// Names already shot. They are kept after the screen closes, so a screen that opens twice
        /// gets one automatic shot.
        /// </summary>
        private readonly HashSet<string> _shotScreens = new(StringComparer.Ordinal);
        /// <summary>
        /// 2 means the press goes down on the next host step, 1 that it is released, 0 that the
        /// input is free.
        /// </summary>
        private int _pressFrames;
        private Vector2? _pressAt;
        /// <summary>
        /// Chooses Escape over the pointer in Feed.
        /// </summary>
        private bool _backKey;

        // The first card offer is answered by hand: a movement key held under it, then a click on a card.
        private enum OfferStep { Waiting, Holding, Clicking, Resuming, Done }
        private OfferStep _offer;
        private float _offerFor;
        private float _heldTime;
        private Vector3 _heldAt;
        private string _skillsBefore = "";
        public readonly ScriptedInputPlayer Script = new();
        private const Key MoveKey = Key.D;

        /// <summary>
        /// While Waiting this is true only with an offer on screen. From Holding to Resuming it is
        /// true even after the offer has closed, because the scripted key still has to restart the
        /// battle. After Done it is false, which leaves later offers to the scripted player.
        /// </summary>
        public bool AnswersOffer() => _offer switch
        {
            OfferStep.Done => false,
            OfferStep.Waiting => BattleUiScreens.Find<BattleMechanicSelectedController>() is not null,
            _ => true,
        };

        public int Verdict()
        {
            // A quit before the last step counts as a failure of the step it stopped in: closing
            // during Battle reports "the battle after BATTLE" and returns 3.
            if (_failed is null && _step != Step.Done) _failed = Names.GetValueOrDefault(_step, _step.ToString());
            if (_failed is not null)
            {
                Console.Error.WriteLine($"Journey failed: {_failed} did not happen");
                return MissedStep;
            }
            // Reached only when the steps went through, so a missed step hides logged errors and
            // returns 3, not 1.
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
            ShootWhenDue();
            // Until Feed has released the press, no step runs and no timer moves, so a second tap
            // cannot overwrite the first.
            if (_pressFrames > 0) return;
            // Unscaled time, since the limits must go on running while a pause or an offer stops
            // the game clock.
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
                    // Visible is not enough; control must also have been steady for 0.3 s before
                    // the tap.
                    if (splash?._tapButton is { } tap && tap.gameObject.activeInHierarchy && _settled > 0.3f)
                    {
                        Shot("splash");
                        Tap(tap);
                        Next(Step.Home);
                    }
                    break;
                case Step.Home:
                    // The short circuit sets the order: MailTour is not called until HeroesTour
                    // returns true.
                    if (!HeroesTour(dt) || !MailTour(dt)) break;
                    // True means the roulette and ads still have work, so the battle button below
                    // is left alone.
                    if (FindObjectOfType<HomeBattleContentController>() is not null && _settled > 1f && RouletteAndAds(dt)) break;
                    if (FindObjectOfType<HomeBattleContentController>() is { _battleButton: not null } && _settled > 1f && !Blocked())
                    {
                        Shot("home");
                        Next(Step.Gachas);
                    }
                    break;
                case Step.Gachas:
                    if (_gachas.Update(_settled, dt, Tap, Back, Shot) && FindObjectOfType<HomeBattleContentController>() is { _battleButton: { } battle })
                    {
                        // A miss inside the gacha screens is taken over before BATTLE can be
                        // tapped, so Verdict names it.
                        if (_gachas.Missed is { } missed) { _failed = missed; Runtime.Current.RequestQuit(); return; }
                        if (_settled > 1f && !Blocked()) { Tap(battle); Next(Step.Battle); }
                    }
                    break;
                case Step.Battle:
                    // True while the booster screen is being worked; it is false when there is no
                    // such screen, and the checks below then run.
                    if (Boosters(dt)) break;
                    // On a fast start the first card offer comes up before the power-up bar is tried: it is answered
                    // first (its taps would land on the offer), and the bar is tried once the battle runs again.
                    if (_offer != OfferStep.Done && _powerUpStep == 0 && AnswersOffer())
                    {
                        FirstOffer(dt);
                        break;
                    }
                    // Three seconds of steady battle with a hero present come before the power-up
                    // bar and the pause screen are tried.
                    if (BattleBaseController.Current is { } scene && BattleBaseController.PlayerController is not null && _settled > 3f)
                    {
                        // The pause test starts only after PowerUps returns false, so the two do
                        // not press over each other. Once both are through, the battle is shot and
                        // the fight is left to run.
                        if (PowerUps(dt) || PauseStats(dt)) break;
                        Shot("battle");
                        Console.WriteLine($"Journey: fighting in {scene.GetType().Name} with {SpawnEnemyManager.Current?.GetType().Name ?? "no stage director"}");
                        Next(Step.Result);
                    }
                    break;
                case Step.Result:
                    // The fight itself runs fast (drawn once in a while, stepped in between) while no screen is up.
                    if (DesktopHost.FastForward is null && _inStep > 2f && !AnswersOffer()) DesktopHost.FastForward = () => BattleUiScreens.OpenScreens.Count == 0 && !BattleBaseController.BattleEnded && !AnswersOffer();
                    // An unanswered offer has priority over the result and revive buttons for as
                    // long as the battle lasts.
                    if (_offer != OfferStep.Done && !BattleBaseController.BattleEnded)
                    {
                        FirstOffer(dt);
                        break;
                    }
                    // The revive offer is declined, then home is tapped on the result screen; a tap made while a
                    // screen still animates in is tried again, as a player would.
                    var result = BattleUiScreens.Find<BattleResultController>()?._homeButton;
                    var decline = BattleUiScreens.Find<BattleRevivalController>()?._declineBtn;
                    // The result's home button wins over the revive's decline button when both are
                    // visible; a hidden button counts as none.
                    Component? target = result is not null && result.gameObject.activeInHierarchy ? result
                        : decline is not null && decline.gameObject.activeInHierarchy ? decline : null;
                    // A new target starts with _sinceTap at its maximum, so only the one-second
                    // wait holds back the first tap. A button that stays up is tapped after about
                    // 1 s and again about 2 s later, and so on until it goes.
                    if (!ReferenceEquals(target, _target)) { _target = target; _targetFor = 0f; _sinceTap = float.MaxValue; }
                    else { _targetFor += dt; _sinceTap += dt; }
                    if (target is not null && _targetFor > 1f && _sinceTap > 2f)
                    {
                        if (target == result && _shotScreens.Add("result"))
                        {
                            // The journey has to answer one offer by hand, so a battle that ends
                            // before that is done fails even when it was won.
                            if (_offer != OfferStep.Done) { Missed("a card offer during the fight"); return; }
                            var info = BattleBaseController.StageInfo;
                            Console.WriteLine($"Journey: the battle ended ({(info?.IsWin == true ? "won" : "lost")}) after {info?.TotalTime ?? 0:0} s of battle time");
                            Shot("result");
                        }
                        else if (target == decline && _shotScreens.Add("revive")) Shot("revive");
                        Tap(target);
                        _sinceTap = 0f;
                    }
                    // Moves on as soon as the change to home begins; BackHome then waits for the
                    // screen itself.
                    if (GameSystems.IsChangingScene && GameSystems.CurrentScene == EnumBase.Scenes.HomeScene) Next(Step.BackHome);
                    break;
                case Step.BackHome:
                    if (GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && FindObjectOfType<HomeBattleContentController>() is not null
                        && _settled > 1f && !Blocked())
                    {
                        Shot("home-again");
                        Next(Step.Progression);
                    }
                    break;
                case Step.Progression:
                    if (ProgressionTour(dt)) Next(Step.Lab);
                    break;
                case Step.Lab:
                    // Once the lab visit has begun it is called on every pass, settled or not.
                    if (_settled > 0.2f || _labStep > 0) VisitLab(dt);
                    break;
                case Step.Shop:
                    if (_settled > 0.8f && ShopTour()) Next(Step.Settings);
                    break;
                case Step.Settings:
                    if (_settled > 0.6f && SettingsTour()) Next(Step.FirstHour);
                    break;
                case Step.FirstHour:
                    // Done is set before the quit is asked for, because Verdict treats a quit in
                    // another step as a failure.
                    if (_settled > 0.8f && FirstHourTour()) { Next(Step.Done); Runtime.Current.RequestQuit(); }
                    break;
            }
        }

        // A screen opened over home (a reward, a notice) is shot and closed before the home button is pressed.
        private bool Blocked()
        {
            foreach (var (feature, screen) in GameSystems.FeaturesActiving)
            {
                // Home itself and entries whose object is no longer alive do not block.
                if (feature == EnumBase.Features.MainHome || !IsAlive(screen)) continue;
                // Escape goes only to a screen seen after a second of steady control; before that
                // the caller is just told to wait.
                if (_settled > 1f) Back();
                return true;
            }
            // A message box blocks too, but nothing is pressed to close it here.
            return GameSystems.IsMessageBoxShowing();
        }

        /// <summary>
        /// Works through the first card offer one OfferStep at a time. Key and click go through
        /// Script, whose Idle tells when the queued input has been played.
        /// </summary>
        private void FirstOffer(float dt)
        {
            var offer = BattleUiScreens.Find<BattleMechanicSelectedController>();
            var hero = BattleBaseController.PlayerController;
            _offerFor += dt;
            switch (_offer)
            {
                case OfferStep.Waiting:
                    // Once the offer is up and answers input, the key goes down.
                    if (offer is null || hero is null) { _offerFor = 0f; return; }
                    // Besides the one-second wait, control and touch must both be on, or the held
                    // key would prove nothing.
                    if (_offerFor < 1f || !BattleShell.IsControl || !BattleShell.TouchEnabled) return;
                    // Clock and hero position are noted before the key is queued, to be compared
                    // once the hold is over.
                    _heldTime = Time.time;
                    _heldAt = hero.transform.position;
                    Console.WriteLine($"Journey: holding {MoveKey} for 1 s during the card offer (holds: {BattlePause.Describe()})");
                    Script.Enqueue(ScriptedInput.HoldKey(MoveKey, ScriptedInput.FramesFor(1f)));
                    To(OfferStep.Holding);
                    break;
                case OfferStep.Holding:
                    if (!Script.Idle) return;
                    // Taken only after the script is idle, so it covers the whole hold. A stopped
                    // clock gives the same value twice, so the exact test against 0 below is
                    // sound.
                    float ran = Time.time - _heldTime;
                    // NaN stands for a hero that is gone. The test below is written as !(moved <
                    // 1e-4f) because comparisons with NaN are false, so a lost hero fails instead
                    // of passing as motionless.
                    float moved = hero is null ? float.NaN : Vector3.Distance(hero.transform.position, _heldAt);
                    if (offer is null) { Missed($"the card offer staying open while {MoveKey} was held"); return; }
                    if (ran != 0f) { Missed($"the battle clock standing still while {MoveKey} was held during the offer (it ran {ran:0.00} s)"); return; }
                    if (!(moved < 1e-4f)) { Missed($"the hero standing still while {MoveKey} was held during the offer (moved {moved:0.000})"); return; }
                    Console.WriteLine($"Journey: {MoveKey} held during the offer: no game time passed, the hero did not move");
                    Shot("offer-key-held");
                    // The first card that carries a skill and whose button can be pressed; empty
                    // or disabled cards are passed over.
                    var card = offer.ShownCards.FirstOrDefault(c => c._skillId.Length > 0 && c._button is { interactable: true });
                    if (card is null) { Missed("a card to click on the offer"); return; }
                    // Read before the click, as the reference for whether the pick reached the
                    // hero.
                    _skillsBefore = Skills();
                    Console.WriteLine($"Journey: clicking the card {card._skillId} at {ScriptedInput.Centre((RectTransform)card._button!.transform)}");
                    Script.Enqueue(ScriptedInput.Sequence(ScriptedInput.Wait(10), ScriptedInput.Click((RectTransform)card._button!.transform)));
                    To(OfferStep.Clicking);
                    break;
                case OfferStep.Clicking:
                    // Needs both the click played and the offer gone. Past five seconds it fails
                    // with the skills and input flags in the message, which helps tell a lost
                    // click from a stuck screen.
                    if (!Script.Idle || offer is not null)
                    {
                        if (_offerFor > 5f) Missed($"the card offer closing after a click on a card (skills {_skillsBefore} -> {Skills()}, control {BattleShell.IsControl}, touch {BattleShell.TouchEnabled})");
                        return;
                    }
                    string after = Skills();
                    if (after == _skillsBefore) { Missed("the clicked card's skill reaching the hero"); return; }
                    Console.WriteLine($"Journey: the offer closed and the pick took (skills {_skillsBefore} -> {after}); holds: {BattlePause.Describe()}");
                    // The waits leave frames for the battle to come back before the key and for
                    // the key to take effect before the hold is checked.
                    Script.Enqueue(ScriptedInput.Sequence(ScriptedInput.Wait(20), ScriptedInput.PressKey(MoveKey), ScriptedInput.Wait(5)));
                    To(OfferStep.Resuming);
                    break;
                case OfferStep.Resuming:
                    if (!Script.Idle) return;
                    if (BattlePause.IsHeld) { Missed($"{MoveKey} starting the battle after the pick (holds left: {BattlePause.Describe()})"); return; }
                    Console.WriteLine($"Journey: {MoveKey} started the battle again after the pick");
                    To(OfferStep.Done);
                    break;
            }
        }

        // The booster screen between BATTLE and the fight: a held booster picked, one bought with gold (its reward
        // popup closed), the third picked, then play. In the fight the power-up bar opens its purchase popup and closes it.
        private int _boosterStep, _powerUpStep;
        /// <summary>
        /// Seconds since the last action, shared by Boosters and PowerUps, which run one after the
        /// other.
        /// </summary>
        private float _boosterFor;

        /// <summary>
        /// Returns true while the booster screen needs the driver, and false without a screen or
        /// after the six actions 0 to 5. Each action has 1.2 s to show its effect, and the next
        /// case checks it.
        /// </summary>
        private bool Boosters(float dt)
        {
            var screen = FindObjectOfType<BoosterController>();
            if (screen is null || _boosterStep >= 6) return false;
            _boosterFor += dt;
            if (_boosterFor < 1.2f || !GameSystems.IsControl || _pressFrames > 0) return true;
            // Single throws unless exactly one cell has the id, so these ids must match the
            // booster data.
            BoosterItemElementController Cell(string id) => screen.Cells.Single(c => c._thisData.id == id);
            switch (_boosterStep)
            {
                case 0: Tap(Cell("Booster1")); break;
                case 1:
                    if (!Cell("Booster1").IsPicked) { Missed("the held booster picked by a tap"); return true; }
                    Tap(Cell("Booster2"));
                    break;
                case 2:
                    var popup = screen._purchasePopup?.GetComponent<BoosterPurchasePopupController>();
                    if (popup is null || !popup.gameObject.activeInHierarchy) { Missed("the purchase popup of a booster not held"); return true; }
                    Shot("booster-purchase");
                    Tap(popup._purchaseButton!);
                    break;
                case 3:
                    if (!Cell("Booster2").IsPicked) { Missed("the booster bought with gold picked"); return true; }
                    // Only a reward popup on top gets the back key; without that test Escape could
                    // close the booster screen itself.
                    if (GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup) Back();
                    break;
                case 4: Tap(Cell("Booster3")); break;
                case 5:
                    Shot("boosters-picked");
                    Console.WriteLine($"Journey: boosters picked: {string.Join(" ", BoosterManager.GetBoosterList())}");
                    Tap(screen._playeButton!);
                    break;
            }
            // Reached only when the case's check held; a miss returns earlier and leaves the step
            // where it was.
            _boosterStep++;
            _boosterFor = 0f;
            return true;
        }

        /// <summary>The scripted player stands by while the power-up bar is tried (its taps would close the popup).</summary>
        public bool InPowerUps => _powerUpStep is > 0 and < 3;

        /// <summary>
        /// Returns false until the booster screen has been worked, when there is no bar, and after
        /// its three actions; otherwise true, which keeps Update from going on to the fight.
        /// </summary>
        private bool PowerUps(float dt)
        {
            var bar = PowerUpController.Current;
            if (bar is null || _boosterStep == 0 || _powerUpStep >= 3) return false;
            _boosterFor += dt;
            if (_boosterFor < 1.2f || _pressFrames > 0) return true;
            switch (_powerUpStep)
            {
                case 0:
                    var active = BoosterManager.GetActiveBoosters();
                    Console.WriteLine($"Journey: boosters applied: {string.Join(" ", active)}, gift {(BoosterManager.IsBonusGift() ? "on" : "off")}");
                    // Three is the number picked in Boosters: one held, one bought, one held.
                    // Picking fewer there must change this count.
                    if (active.Count != 3 || !BoosterManager.IsBonusGift()) { Missed("the three picked boosters applied with the gift"); return true; }
                    Shot("battle-powerups");
                    Tap(bar.Buttons.Single(b => b._thisData.id == "PowerUp1"));
                    break;
                case 1:
                    // The popup and its battle hold are checked together, since a popup over a
                    // running battle would be a failure too.
                    if (!bar.IsPopupShowing || !BattlePause.Has(PauseHold.PowerUpPurchase)) { Missed($"the power-up popup stopping the battle (popup {bar.IsPopupShowing}, holds {BattlePause.Describe()})"); return true; }
                    Shot("powerup-purchase");
                    Tap(bar._purchasePopup!.GetComponent<BoosterPurchasePopupController>()!._closeButton!);
                    break;
                case 2:
                    // The other half of the check: popup gone and hold released, so the battle is
                    // not left stopped.
                    if (bar.IsPopupShowing || BattlePause.Has(PauseHold.PowerUpPurchase)) { Missed("the power-up popup closing and the battle running again"); return true; }
                    break;
            }
            _powerUpStep++;
            _boosterFor = 0f;
            return true;
        }

        // In the fight, once: the back key pauses the battle, the pause screen's stats are shot, the back key goes on.
        private int _pauseStep;
        private float _pauseFor;

        /// <summary>The scripted player stands by while the pause screen is tried.</summary>
        public bool InPause => _pauseStep is > 0 and < 3;

        /// <summary>
        /// Runs three actions 1.2 s apart: Escape, then a check of the stats and Escape again, then
        /// a check that the pause is over. InPause is true after the first and until the last.
        /// </summary>
        private bool PauseStats(float dt)
        {
            if (_pauseStep >= 3) return false;
            _pauseFor += dt;
            if (_pauseFor < 1.2f || _pressFrames > 0) return true;
            var pause = BattleUiScreens.Find<BattlePauseController>();
            switch (_pauseStep)
            {
                case 0: Back(); break;
                case 1:
                    // A missing pause screen or stats parent gives 0 rows, so the check below
                    // fails instead of throwing.
                    int rows = pause?._statsParent?.GetComponentsInChildren<BattlePauseStatsInfoElement>().Length ?? 0;
                    if (pause is null || rows == 0) { Missed("the pause screen with the hero's stats after the back key"); return true; }
                    Console.WriteLine($"Journey: the pause lists {rows} stats");
                    Shot("pause-stats");
                    Back();
                    break;
                case 2:
                    // Both the screen and its hold must be gone; a hold left behind would keep the
                    // battle stopped.
                    if (pause is not null || BattlePause.Has(PauseHold.PauseScreen)) { Missed("the back key closing the pause screen"); return true; }
                    break;
            }
            _pauseStep++;
            _pauseFor = 0f;
            return true;
        }

        // Before BATTLE: the lucky roulette (a spin shot while the wheel turns, the daily list) and the daily ad packs
        // (one video watched), each opened from its home button.
        private int _homeStep;
        private float _homeFor;

        /// <summary>
        /// Returns true while any of its twelve actions, 0 to 11, remain. Unlike the heroes and
        /// mail tours it does not clear _inStep, so the spin, the video and all the waits share
        /// what is left of Home's 60 s.
        /// </summary>
        private bool RouletteAndAds(float dt)
        {
            if (_homeStep >= 12) return false;
            _homeFor += dt;
            if (_homeFor < 1.2f || _pressFrames > 0) return true;
            var roulette = FindObjectOfType<Game.Bus.Shop.LuckyRouletteController>();
            var wheel = roulette?.spinWheelController;
            var ads = FindObjectOfType<Game.Bus.Shop.DailyAdsController>();
            switch (_homeStep)
            {
                case 0:
                    if (GameObject.Find("LuckyRoulette")?.GetComponent<Button>() is not { } open) { Missed("the lucky roulette's home button"); return true; }
                    Tap(open);
                    break;
                case 1:
                    if (wheel is null || wheel.items.Count == 0) { Missed("the wheel of the lucky roulette"); return true; }
                    Shot("roulette-wheel");
                    Tap(wheel.spinButton!);
                    break;
                case 2:
                    if (wheel is null || !wheel.isSpinning) { Missed("the wheel turning after the spin button"); return true; }
                    Shot("roulette-mid-spin");
                    break;
                case 3:
                    // Returns without advancing, so this case is tried again on each pass until
                    // the wheel stops.
                    if (wheel is not null && wheel.isSpinning) return true;
                    Console.WriteLine($"Journey: the wheel landed on slot {wheel?.indexTarget} at {wheel?.LastLandingAngle:0.##} degrees");
                    Shot("roulette-landed");
                    break;
                case 4:
                    // The reward popup takes the back key once it has shown for a moment.
                    if (GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup) Back();
                    break;
                case 5:
                    if (roulette is null) { Missed("the roulette staying open after its reward"); return true; }
                    // The second toggle opens the daily list; the next case checks that the list
                    // became active.
                    Tap(roulette.toggleTab[1]);
                    break;
                case 6:
                    if (roulette?.dailyTab is not { activeSelf: true }) { Missed($"the roulette's daily list (tabs {string.Join(",", roulette?.toggleTab.Select(t => t.isOn) ?? [])}, latest {GameSystems.GetLastestFeature()}, touch {GameSystems.TouchEnabled})"); return true; }
                    Shot("roulette-daily");
                    Tap(roulette._closeButtons[0]);
                    break;
                case 7:
                    if (FindObjectOfType<HomeBattleContentController>()?._dailyAdsButton is not { } adsButton || !adsButton.gameObject.activeInHierarchy)
                    { Missed("the daily ad packs' home button"); return true; }
                    Tap(adsButton);
                    break;
                case 8:
                    if (ads is null || ads.Rows.Count == 0) { Missed("the daily ad packs"); return true; }
                    Shot("daily-ads");
                    Tap(ads.Rows[0]._viewAdsButton!);
                    break;
                case 9:
                    // Holds the step while the video plays; the reward popup is looked for only
                    // afterwards.
                    if (Game.Bus.Player.AdsManager.IsWaitingForVideo) return true;
                    break;
                case 10:
                    if (GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup) Back();
                    break;
                case 11:
                    Shot("daily-ads-watched");
                    if (ads is not null) Back();
                    break;
            }
            _homeStep++;
            _homeFor = 0f;
            return true;
        }

        /// <summary>
        /// Changes the offer's own state and timer only; the surrounding step and its limit run on.
        /// </summary>
        private void To(OfferStep step)
        {
            _offer = step;
            _offerFor = 0f;
        }

        /// <summary>
        /// Setting the offer to Done makes AnswersOffer false, so the offer is not worked further
        /// while the quit is on its way.
        /// </summary>
        private void Missed(string what)
        {
            _failed = what;
            _offer = OfferStep.Done;
            Runtime.Current.RequestQuit();
        }

        /// <summary>
        /// Puts the hero's picks into one comparable line. Levels are part of it, so a card that
        /// raises an owned skill shows as well: "A:1 B:1" becomes "A:2 B:1". Risky cards follow
        /// after a plus sign, by key only.
        /// </summary>
        private static string Skills()
        {
            var h = BattleUiHero.Snapshot();
            return string.Join(" ", h.Weapons.Concat(h.Passives).Select(s => $"{s.Id}:{s.Level}")) + (h.RiskyCards.Count > 0 ? " +" + string.Join(" ", h.RiskyCards.Keys) : "");
        }

        /// <summary>
        /// Starts a step with a full limit and makes it wait for steady control again.
        /// </summary>
        private void Next(Step step)
        {
            _step = step;
            _inStep = 0f;
            _settled = 0f;
        }

        private void ReportChanges()
        {
            string scene = SceneManager.GetActiveScene().name;
            // Compared with the last name printed, so a scene is reported when it changes and not
            // on each frame.
            if (scene != _scene)
            {
                _scene = scene;
                Console.WriteLine($"Journey: scene {scene}");
            }
            // Screens come from two places, the home features and the battle UI. Opened takes
            // null, so dead entries need no test of their own.
            foreach (var (_, screen) in GameSystems.FeaturesActiving) Opened(IsAlive(screen) ? screen.GetComponent<FeatureBaseController>() : null);
            foreach (var f in BattleUiScreens.OpenScreens) Opened(f);
            _seen.RemoveWhere(static f => !IsAlive(f));
        }

        private void Opened(FeatureBaseController? f)
        {
            // Add returns false for a screen already known, which is what limits the report to
            // once per opening.
            if (f is null || !IsAlive(f) || !_seen.Add(f)) return;
            // Instances carry the engine's "(Clone)" ending; without it the name is fit for the
            // file and the same on each opening.
            string name = f.gameObject.name.Replace("(Clone)", "");
            Console.WriteLine($"Journey: screen {name}");
            // The revive and result screens are shot when they are answered, fully shown.
            if (f is not BattleRevivalController and not BattleResultController && _shotScreens.Add(name)) Shot("screen-" + name);
        }

        private void Shot(string name)
        {
            _shots++;
            // The running number keeps the files in the order taken: a third shot named battle
            // becomes 03-battle.png. The request holds one path, so a second Shot before the host
            // takes the first would replace it.
            DesktopHost.ScreenshotRequest = Path.Combine(Folder, $"{_shots:00}-{name}.png");
        }

        // A tap where the button is drawn, through the pointer the host feeds: down one frame, up the next.
        private void Tap(Component button)
        {
            // The centre is worked out now, not when the press is fed, so a button still moving
            // can be missed. The waits before taps and the retry in the result step are there for
            // that.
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
            // Two calls make one press: the count is 2 on the first, which goes down, and 1 on the
            // second, which releases.
            bool down = _pressFrames == 2;
            if (_backKey) Input.FeedKey(Key.Escape, down);
            else if (_pressAt is { } at)
            {
                // The pointer is placed before the button changes, so the press lands on the
                // target and not where the pointer was.
                Input.FeedPointer(at);
                Input.FeedMouseButton(0, down);
            }
            // Cleared only after the release, so an Escape does not carry over into the next tap.
            if (--_pressFrames == 0) { _backKey = false; _pressAt = null; }
        }
    }
}
