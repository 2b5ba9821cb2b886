using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The battle clock: one pass per second of game time adds to the record's TotalTime, shows the elapsed time
/// (or the time left on a countdown stage) and ends the battle when a countdown runs out. It also owns the pause
/// button and the back key.
/// </summary>
public class BattlePlayTimeController : Component
{
    public Label? _playTimeText;
    public Button? _pauseButton;
    private WaitForSeconds? _waitTimeCounter;
    private TimeSpan _timeSpan;
    private Coroutine? _counterTime;

    public TimeSpan ShownTime => _timeSpan;

    /// <summary>The clock's text: minutes and seconds, with the hours in front once a battle passes an hour.</summary>
    public static string FormatTime(TimeSpan span)
    {
        Span<char> shown = stackalloc char[32];
        return new string(shown[..FormatTime(span, shown)]);
    }

    // A new text every second of the battle: written into the label's own buffer, not a string each.
    private static void ShowTime(Label label, TimeSpan span)
    {
        Span<char> clock = stackalloc char[32];
        label.SetCharacters(clock[..FormatTime(span, clock)]);
    }

    /// <summary>Writes <see cref="FormatTime(TimeSpan)"/>'s text into <paramref name="into"/> (32 characters hold any); returns its length.</summary>
    public static int FormatTime(TimeSpan span, Span<char> into)
    {
        int hours = (int)span.TotalHours;
        bool ok = hours > 0
            ? into.TryWrite(CultureInfo.InvariantCulture, $"{hours}:{span.Minutes:00}:{span.Seconds:00}", out int n)
            : into.TryWrite(CultureInfo.InvariantCulture, $"{span.Minutes:00}:{span.Seconds:00}", out n);
        return ok ? n : 0;
    }

    protected override void Start()
    {
        _waitTimeCounter = new WaitForSeconds(1f);
        _pauseButton?.onClick.AddListener(PauseGame);
        _counterTime = StartCoroutine(TimeCounter());
        EventBus.AddListener("BattleRevive", OnRevive, this);
    }

    private void OnRevive()
    {
        StopCoroutine(_counterTime);
        _counterTime = StartCoroutine(TimeCounter());
    }

    public IEnumerator TimeCounter()
    {
        while (true)
        {
            if (BattleBaseController.BattleEnded) yield break;
            var info = BattleBaseController.StageInfo;
            if (info is null)
            {
                Log.Error("[Battle] the clock ticked before the battle record was made");
                yield break;
            }
            float shown = info.IsCooldownTime ? info.CooldownTime : info.TotalTime;
            _timeSpan = TimeSpan.FromSeconds(shown);
            if (_playTimeText is not null) ShowTime(_playTimeText, _timeSpan);
            info.TotalTime += 1f;
            if (info.IsCooldownTime)
            {
                info.CooldownTime -= 1;
                if (info.CooldownTime <= 0)
                {
                    BattleBaseController.Current?.SetBattleWin(info.CooldownEndIsWin);
                    if (BattleBaseController.Current is null) info.IsWin = info.CooldownEndIsWin;
                    EventBus.Emit("BattleEnd");
                    if (info.CooldownEndIsWin) EventBus.Emit("BattleClearAllEnemy");
                }
            }
            yield return _waitTimeCounter;
        }
    }

    protected override void Update()
    {
        // A popup over the battle (a power-up's purchase) takes the back key first.
        if (Input.BackPressed && !Game.Bus.Shell.BackKeyPopup.Shows()) PauseGame();
    }

    /// <summary>Opens the pause screen (it takes its own hold) over the battle, the card offer or the boss chest.</summary>
    public void PauseGame()
    {
        if (!Game.Bus.BattleUi.BattleUiScreens.CanOpenPause()) return;
        BattleShell.InitFeature(EnumBase.Features.BattlePause);
    }
}
