/*
 * Tests the overlay shown during a local rewarded video, from the player's side: what it displays,
 * which taps it stops and when it goes away. The constructor installs the overlay view, puts a
 * full-screen button beneath it and records the video's events in _outcome and the button's taps
 * in _clicks. Tests then start a video, move time with the host and compare those two lists. The
 * view's Current and the overlay object have different lifetimes: after a granted reward Current
 * is cleared first, while the object stays for a short hold and fade.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests;

public class RewardedVideoOverlayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// screen and button are built.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LocalRewardedVideoService _video;
    private readonly List<string> _outcome = new();
    private readonly List<string> _clicks = new();
    private readonly Button _below;

    public RewardedVideoOverlayTests()
    {
        // The factory is static and outlives the test instance, which is why Dispose sets it back
        // to null.
        LocalRewardedVideoService.ViewFactory = () => new RewardedVideoOverlayView();
        // A busy screen under the video: a high-sorting popup with a button over the whole screen.
        var screen = UIKit.Screen(1080, 1920, sortingOrder: 500);
        _below = UIKit.Button(screen.transform, "below", Vector2.Zero, new Vector2(1080, 1920), _clicks);
        _video = RewardedVideo.Local;
        _video.RewardGranted += p => _outcome.Add("granted " + p);
        _video.Closed += p => _outcome.Add("closed " + p);
        // Failures go to the same list, so an unexpected one breaks the exact comparisons of
        // _outcome.
        _video.ShowFailed += (p, _) => _outcome.Add("failed " + p);
    }

    public void Dispose() => LocalRewardedVideoService.ViewFactory = null;

    private static RewardedVideoOverlay[] Overlays() => EngineObject.FindObjectsOfType<RewardedVideoOverlay>();

    private Vector2 BelowCentre => UIKit.Center(_below.rectTransform);

    [Fact]
    public void The_overlay_covers_every_screen_and_swallows_taps_until_the_video_is_over()
    {
        // A tap before the video proves that the button is reachable, so the later missing clicks
        // can only come from the overlay.
        UIKit.Tap(_host, BelowCentre);
        Assert.Equal(["below"], _clicks);

        _video.ShowRewardedVideo("shop");
        _host.Step();
        var overlay = Assert.Single(Overlays());
        Assert.Same(overlay, RewardedVideoOverlayView.Current);
        Assert.True(overlay.GetComponent<Canvas>()!.sortingOrder > 500);

        // Taps on the panel, on the backdrop and at a corner all stop at the overlay.
        UIKit.Tap(_host, BelowCentre);
        UIKit.Tap(_host, new Vector2(30, 30));
        UIKit.Tap(_host, new Vector2(1050, 1890));
        Assert.Equal(["below"], _clicks);

        // Runs just past the three-second video, which brings the grant first and the close after
        // it.
        _host.RunFor(3.1f);
        Assert.Equal(["granted shop", "closed shop"], _outcome);
        Assert.Null(RewardedVideoOverlayView.Current);
        Assert.Equal("Reward granted", overlay.rewardLabel!.text);
        // "Reward granted" stays up a moment and still shields the screen below.
        UIKit.Tap(_host, BelowCentre);
        Assert.Equal(["below"], _clicks);

        _host.RunFor(RewardedVideoOverlay.GrantedHoldSeconds + RewardedVideoOverlay.FadeSeconds + 0.1f);
        Assert.Empty(Overlays());
        // The variable still holds its reference. The engine's == operator is what reports a
        // destroyed object as null.
        Assert.True(overlay == null);
        UIKit.Tap(_host, BelowCentre);
        Assert.Equal(["below", "below"], _clicks);
    }

    [Fact]
    public void Countdown_progress_and_picture_run_on_real_time_while_the_game_is_paused()
    {
        Time.timeScale = 0f;
        _video.ShowRewardedVideo("revive");
        _host.Step();
        var overlay = RewardedVideoOverlayView.Current!;
        Assert.Equal("Reward in 3", overlay.rewardLabel!.text);
        Assert.Equal("Ad · 3", overlay.countdownLabel!.text);
        var badgeScale = overlay.playBadge!.localScale;
        var runnerAt = overlay.runner!.localPosition;

        // Game time stands still here, so a changed scale and position must come from real time.
        _host.RunFor(0.3f);
        Assert.NotEqual(badgeScale, overlay.playBadge.localScale);
        Assert.NotEqual(runnerAt, overlay.runner.localPosition);

        _host.RunFor(0.9f);
        Assert.Equal("Reward in 2", overlay.rewardLabel.text);
        Assert.Equal("Ad · 2", overlay.countdownLabel.text);
        // About 1.2 s of 3 s have passed, a progress near 0.4. The 1.8 s left are shown rounded
        // up, as 2.
        Assert.InRange(overlay.Progress, 0.35f, 0.45f);

        _host.RunFor(1.0f);
        Assert.Equal("Reward in 1", overlay.rewardLabel.text);
        Assert.Empty(_outcome);

        _host.RunFor(1.0f);
        Assert.Equal(["granted revive", "closed revive"], _outcome);
        Assert.Equal("Reward granted", overlay.rewardLabel.text);
        // The video is over but the overlay is still in its hold, so its label and progress can be
        // read before the object goes.
        Assert.Equal(1f, overlay.Progress);
        _host.RunFor(1.2f);
        Assert.Empty(Overlays());
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(false)] // the player taps the close button
    [InlineData(true)]  // the tester behaviour closes it halfway
    public void Closing_early_removes_the_overlay_at_once_without_a_reward(bool byBehaviour)
    {
        if (byBehaviour) _video.SetBehaviour(LocalVideoBehaviour.ClosedEarly);
        _video.ShowRewardedVideo("chest");
        _host.RunFor(0.5f);
        var overlay = RewardedVideoOverlayView.Current!;

        // Brings the video to about 1.7 s, past its 1.5 s midpoint, where the behaviour closes it.
        if (byBehaviour) _host.RunFor(1.2f);
        else
        {
            Assert.True(overlay.CanClose);
            UIKit.Tap(_host, UIKit.Center(overlay.closeButton!.rectTransform));
        }
        _host.Step();

        // The exact match also proves that no "granted" entry came before the close.
        Assert.Equal(["closed chest"], _outcome);
        Assert.Null(RewardedVideoOverlayView.Current);
        Assert.Empty(Overlays());
        // The close button lies over the full-screen button, so this shows that the closing tap
        // did not fall through to it.
        Assert.Empty(_clicks);
        UIKit.Tap(_host, BelowCentre);
        Assert.Equal(["below"], _clicks);
    }
}
