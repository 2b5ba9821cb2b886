using Engine;
using Game.Core;

namespace Game.Bus.Shell;

public partial class GameSystems
{
    private static CancellationTokenSource? _battleCancelToken;
    private static bool s_sceneChanging;

    /// <summary>The battle-wide source, made on first read.</summary>
    public static CancellationTokenSource BattleCancelToken => _battleCancelToken ??= new CancellationTokenSource();

    /// <summary>The home-wide source; none until the first change to the home scene.</summary>
    public static CancellationTokenSource? HomeCancelToken { get; private set; }

    public static bool IsChangingScene => s_sceneChanging;

    /// <summary>Renews the target scene's cancellation source (the splash scene has none).</summary>
    public static void InitCancelToken(EnumBase.Scenes scene)
    {
        switch (scene)
        {
            case EnumBase.Scenes.HomeScene:
                HomeCancelToken?.Cancel();
                HomeCancelToken?.Dispose();
                HomeCancelToken = new CancellationTokenSource();
                break;
            case EnumBase.Scenes.BattleScene:
                var old = BattleCancelToken;
                old.Cancel();
                old.Dispose();
                _battleCancelToken = new CancellationTokenSource();
                break;
        }
    }

    /// <summary>
    /// Changes scene behind the loading overlay. A request while a change runs is ignored (a double tap must not
    /// start a second load or renew the tokens twice). Returns at once.
    /// </summary>
    public void ChangeScene(EnumBase.Scenes scene)
    {
        if (s_sceneChanging)
        {
            Log.Warning($"Scene change to {scene} ignored: a change is already running");
            return;
        }
        s_sceneChanging = true;
        InitCancelToken(scene);
        ChangeSceneAction(scene).Forget();
    }

    public async Task ChangeSceneAction(EnumBase.Scenes scene)
    {
        try
        {
            if (OverviewCanvasController != null) await OverviewCanvasController.ChangeScene(scene);
            else
            {
                CurrentScene = scene;
                var op = SceneManager.LoadSceneAsync(scene.ToString());
                while (!op.isDone) await EngineTask.NextFrame();
                Game.Bus.Battle.BattlePause.Apply();
                IsControl = true;
            }
        }
        finally
        {
            s_sceneChanging = false;
        }
    }

    /// <summary>Switches the UI input dispatcher on or off: while off no button, toggle or list reacts to touches.</summary>
    public static void EnableTouch(bool isEnable)
    {
        TouchEnabled = isEnable;
        ApplyInputLatch();
    }

    /// <summary>The event system's latch is on while touch is switched off or a scene change's loading screen is up.</summary>
    internal static void ApplyInputLatch()
    {
        Engine.UI.EventSystem.current.inputLatched = !TouchEnabled || Game.Bus.Shell.OverviewCanvas.IsBlockingInput;
    }

    /// <summary>The last state asked of <see cref="EnableTouch"/>.</summary>
    public static bool TouchEnabled { get; private set; } = true;

    /// <summary>The main camera's view in world units (zero without a camera): 2 × orthographic size high, times the aspect wide.</summary>
    public static System.Numerics.Vector2 GetCameraWorldSize()
    {
        var cam = Camera.main;
        if (cam is null) return default;
        float height = 2f * cam.orthographicSize;
        return new System.Numerics.Vector2(height * cam.aspect, height);
    }

    /// <summary>
    /// A world point 10 units in front of the main camera, in a band 10% to 30% of the view beyond one of its four
    /// edges (the side drawn first, uniformly); the camera's own position without a camera.
    /// </summary>
    public System.Numerics.Vector3 GetRandomPosOutCamera()
    {
        int side = Engine.Random.Range(0, 4);
        float Near(bool right) => right ? Engine.Random.Range(_minRightSpace, _maxRightSpace) : Engine.Random.Range(_minLeftSpace, _maxLeftSpace);
        float Along() => Engine.Random.Range(_maxLeftSpace, _maxRightSpace);
        var (x, y) = side switch
        {
            0 => (Near(false), Along()),
            1 => (Along(), Near(false)),
            2 => (Near(true), Along()),
            _ => (Along(), Near(true)),
        };
        var cam = Camera.main;
        return cam is null ? default : cam.ViewportToWorldPoint(new System.Numerics.Vector3(x, y, 10f));
    }

    /// <summary>Latches input off for the given seconds of game time.</summary>
    public void WaitToControl(float delayTime) => StartCoroutine(WaitToControlRoutine(delayTime));

    private static System.Collections.IEnumerator WaitToControlRoutine(float delayTime)
    {
        IsControl = false;
        yield return new WaitForSeconds(delayTime);
        IsControl = true;
    }
}
