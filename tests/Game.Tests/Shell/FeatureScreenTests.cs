/*
 * Exercises how GameSystems opens, stacks, queues and closes feature screens. InitFeature puts a
 * screen on top of the stack, and the back key, a close button or CloseFeature takes it off again,
 * which runs its close hooks and lets the feature queue move on. Home gives most tests the same
 * start: a booted shell on the home scene with templates for a few features. Closing by key or
 * button takes time, so those tests run the host before they look at the result.
 */
using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Shell;

public class FeatureScreenTests
{
    /// <summary>
    /// Waits until the scene change is over and control is back, since input during the change
    /// would not count. Only the features listed here get a template; opening another one fails,
    /// which the test of the missing template relies on.
    /// </summary>
    private static HeadlessHost Home()
    {
        var host = ShellTestHost.Booted();
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        host.RunUntil(() => GameSystems.IsControl && GameSystems.CurrentScene == EnumBase.Scenes.HomeScene, 200);
        foreach (var f in new[] { EnumBase.Features.Settings, EnumBase.Features.Profile, EnumBase.Features.DailyQuest,
                     EnumBase.Features.RewardPopup, EnumBase.Features.ShopCustom, EnumBase.Features.StarterPack })
            ShellTestHost.RegisterScreen(f);
        return host;
    }

    [Fact]
    public void Screens_stack_and_the_back_key_closes_only_the_top_one_each_time()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        var settings = shell.InitFeature(EnumBase.Features.Settings)!;
        var profile = shell.InitFeature(EnumBase.Features.Profile)!;
        host.Step();
        Assert.Equal(EnumBase.Features.Profile, GameSystems.GetLastestFeature());
        Assert.Same(settings, shell.InitFeature(EnumBase.Features.Settings)); // already open: same object, same place
        Assert.Equal(EnumBase.Features.Profile, GameSystems.GetLastestFeature());

        ShellInput.PressBack();
        // Half a second covers the closing, during which the screen is still alive and the shell
        // takes no input.
        host.RunFor(0.5f);
        Assert.False(EngineObject.IsAlive(profile));
        Assert.True(EngineObject.IsAlive(settings));
        Assert.Equal(EnumBase.Features.Settings, GameSystems.GetLastestFeature());

        ShellInput.PressBack();
        host.RunFor(0.5f);
        Assert.False(EngineObject.IsAlive(settings));
        Assert.Equal(EnumBase.Features.None, GameSystems.GetLastestFeature());
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.Settings));
    }

    [Fact]
    public void A_screen_gone_without_closing_leaves_the_back_key_to_the_screen_under_it_and_then_to_home()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        var settings = shell.InitFeature(EnumBase.Features.Settings)!;
        var profile = shell.InitFeature(EnumBase.Features.Profile)!;
        host.Step();
        // Destroying the object skips the close path, so nothing tells the stack about it. The
        // next back press must pass over the dead entry and reach Settings, instead of being spent
        // on it.
        EngineObject.Destroy(profile); // gone without its close
        host.Step();

        ShellInput.PressBack();
        host.RunFor(0.5f);
        Assert.False(EngineObject.IsAlive(settings));
        ShellInput.PressBack();
        host.RunFor(0.5f);
        Assert.True(GameSystems.IsMessageBoxShowing()); // home's quit question
    }

    [Fact]
    public void The_back_key_does_not_reach_screens_while_a_message_box_shows()
    {
        var host = Home();
        var screen = GameSystems.Instance.InitFeature(EnumBase.Features.Settings)!;
        GameSystems.Instance.ShowMessage("hello", null, true, null, null);
        ShellInput.PressBack();
        host.RunFor(0.5f);
        // The press came while the box was up, so it must not reach the screen underneath, even
        // after time has passed.
        Assert.True(EngineObject.IsAlive(screen));
    }

    [Fact]
    public void Queue_waits_for_closes_routes_home_tabs_to_events_and_holds_behind_a_reward_popup()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        int shopTab = 0;
        // On the home scene the shop is a tab and not a screen, so its queue entry shows up as
        // this event; the counter stands at 1 once the entry has been taken.
        EventBus.AddListener("HomeSceneOpenShop", () => shopTab++);
        shell.InitFeature(EnumBase.Features.RewardPopup);
        GameSystems.AddFeatureSequence(EnumBase.Features.Shop);
        GameSystems.AddFeatureSequence(EnumBase.Features.StarterPack);
        GameSystems.ActiveFeatureSequense();
        Assert.Equal(0, shopTab); // a reward popup on top holds the queue

        // Closing the popup takes exactly one entry off the queue. The shop goes first, and
        // StarterPack has to wait for the next close.
        GameSystems.CloseFeature(EnumBase.Features.RewardPopup);
        Assert.Equal(1, shopTab);
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.StarterPack));
        // No registered screen is open at this point, yet the call still counts as the close the
        // queue waits for.
        GameSystems.CloseLastFeature();
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.StarterPack));
        host.Step();
    }

    [Fact]
    public void Queue_waits_off_the_home_scene()
    {
        var host = ShellTestHost.Booted();
        ShellTestHost.RegisterScreen(EnumBase.Features.StarterPack);
        // Set directly, without loading a scene, because the queue looks only at this value. The
        // entry has to stay queued and not be dropped.
        GameSystems.CurrentScene = EnumBase.Scenes.BattleScene;
        GameSystems.AddFeatureSequence(EnumBase.Features.StarterPack);
        GameSystems.ActiveFeatureSequense();
        Assert.Single(GameSystems.FeatureSequence);
        host.Step();
    }

    [Fact]
    public void Double_tap_on_close_closes_once_and_hooks_run_once_per_close()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        int closed = 0;
        // Kept in a variable so that both registrations pass the same delegate; two separate
        // lambdas would not be equal and could not be recognised as one.
        Action hook = () => closed++;
        shell.RegisterCloseFeatureAction(EnumBase.Features.Settings, hook, true);
        shell.RegisterCloseFeatureAction(EnumBase.Features.Settings, hook, true); // held once
        var screen = shell.InitFeature<FeatureBaseController>(EnumBase.Features.Settings)!;
        host.Step();
        // Both presses land in the same frame. The first starts the close and takes control away,
        // so the second finds the shell busy and does nothing; control returns when the close is
        // done.
        screen._closeButtons[0].Press();
        screen._closeButtons[0].Press();
        Assert.False(GameSystems.IsControl);
        host.RunFor(0.5f);
        Assert.Equal(1, closed);
        Assert.True(GameSystems.IsControl);
        // CloseFeature drops the hook list once it ran.
        shell.InitFeature(EnumBase.Features.Settings);
        GameSystems.CloseFeature(EnumBase.Features.Settings);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Reopening_shop_custom_closes_everything_above_and_itself_first()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        var order = new List<EnumBase.Features>();
        var first = shell.InitFeature(EnumBase.Features.ShopCustom)!;
        shell.InitFeature(EnumBase.Features.Settings);
        shell.InitFeature(EnumBase.Features.Profile);
        // Each hook notes its own feature, so the list records the order of closing: from the top
        // of the stack down, with the old ShopCustom last.
        foreach (var f in new[] { EnumBase.Features.ShopCustom, EnumBase.Features.Settings, EnumBase.Features.Profile })
            shell.RegisterCloseFeatureAction(f, () => order.Add(f), true);
        var second = shell.InitFeature(EnumBase.Features.ShopCustom)!;
        // The host has not stepped since the call, so the three closes and the new opening all
        // happen inside InitFeature.
        Assert.Equal(new[] { EnumBase.Features.Profile, EnumBase.Features.Settings, EnumBase.Features.ShopCustom }, order);
        Assert.NotSame(first, second);
        Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
        host.Step();
    }

    [Fact]
    public void Missing_template_toasts_and_trigger_types_dispatch_or_reject()
    {
        var host = Home();
        var shell = GameSystems.Instance;
        Assert.Null(shell.InitFeature(EnumBase.Features.FlashSale));
        // The toast names the feature, so only its end is compared and the localized text before
        // it can change freely.
        Assert.Contains(GameSystems.ToastLog, t => t.EndsWith(": FlashSale", StringComparison.Ordinal));
        // The trigger type picks the list an action goes into: PlayBattle lands in
        // BattlePlayAction, LevelUp is accepted as well, and NextDay throws instead of being
        // silently lost.
        shell.RegisterTriggerAction(EnumBase.TriggerUnlockTypes.PlayBattle, () => { }, EnumBase.Features.None, true);
        Assert.Single(GameSystems.BattlePlayAction);
        shell.RegisterTriggerAction(EnumBase.TriggerUnlockTypes.LevelUp, () => { }, EnumBase.Features.None, true);
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            shell.RegisterTriggerAction(EnumBase.TriggerUnlockTypes.NextDay, () => { }, EnumBase.Features.None, true));
        host.Step();
    }
}
