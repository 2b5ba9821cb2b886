using System.Collections;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>
/// The first scene of every launch: applies a new player's defaults, waits for the cloud restore of a signed-in
/// user, reveals the start button after 2 s and sends a new player straight into a free first battle.
/// </summary>
public class SplashScreneController : Component
{
    public const float RevealDelay = 2f, FadeDuration = 0.2f;

    public Label? _tapToStartText;
    public Button? _tapButton;
    public bool _isNewPlayer;

    protected override void Awake()
    {
        _ = GameSystems.Instance; // the shell's start-up runs on its first access
        _isNewPlayer = GameSystems.IsNewPlayer();
        if (_isNewPlayer && GameSystems.StartRefusal is null) GameSystems.FirstConfigData();
    }

    protected override void Start() => Begin().Forget();

    private async Task Begin()
    {
        SetPromptAlpha(0);
        if (GameSystems.StartRefusal is not null) return; // the start was stopped: its message box is all there is
        if (LoginManager.Instance.firebaseAuth?.CurrentUser is not null)
        {
            // A failing restore must not keep the player out of the game.
            try { await FirebaseStorageManager.LaunchRestore(); }
            catch (Exception e) { Log.Exception(e, "cloud restore at the splash"); }
            if (!IsAlive(this)) return;
        }
        _tapButton?.onClick.AddListener(GotoHomeScene);
        StartCoroutine(Reveal());
        TrackingUtils.AfTrackingFirstOpen();
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(RevealDelay);
        for (float t = 0; t < FadeDuration; t += Time.deltaTime)
        {
            SetPromptAlpha(t / FadeDuration);
            yield return null;
        }
        SetPromptAlpha(1);
        _tapButton?.gameObject.SetActive(true);
    }

    private void SetPromptAlpha(float a)
    {
        if (_tapToStartText is null) return;
        var c = _tapToStartText.color;
        _tapToStartText.color = new Color(c.r, c.g, c.b, a);
    }

    public void GotoHomeScene()
    {
        if (_isNewPlayer) BattleManager.GotoNormalBattle(true);
        else GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
    }

    protected override void Update() => HomeBackKey.Check();
}

/// <summary>The back key on a scene: the quit confirmation, only when no screen, popup or box shows.</summary>
public static class HomeBackKey
{
    public static void Check()
    {
        if (!ShellInput.BackKeyDown || GameSystems.GetLastestFeature() != EnumBase.Features.None || GameSystems.IsMessageBoxShowing() || BackKeyPopup.Shows()) return;
        GameSystems.Instance.ShowMessage("#confirm_quit_game", "", false, () => Runtime.Current.RequestQuit(), null, false).Forget();
    }
}
