using Engine;
using Game.Bus.Shell;

namespace Desktop;

/// <summary>
/// The desktop shows the local rewarded video as an in-game overlay. Tester option "--video": a second
/// after the home screen opens, a rewarded video starts.
/// </summary>
public static class VideoTester
{
    public static void Start(HostOptions options)
    {
        LocalRewardedVideoService.ViewFactory ??= () => new RewardedVideoOverlayView();
        if (!options.Get(HostCommandLine.Video)) return;
        var go = new GameObject("VideoTester");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Starter>();
    }

    private sealed class Starter : Component
    {
        private float _home;

        protected override void Update()
        {
            if (FindObjectOfType<HomeSceneController>() is null) return;
            _home += Time.unscaledDeltaTime;
            if (_home < 1f) return;
            RewardedVideo.Service.ShowRewardedVideo("tester");
            Destroy(gameObject);
        }
    }
}
