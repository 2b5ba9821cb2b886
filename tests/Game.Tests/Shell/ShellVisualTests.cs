/*
 * Runs the shell on a headless host and reads the live UI objects: colours, scales, texts and
 * whether they still exist. Tap sends a pointer through the EventSystem, so overlap and the latch
 * count, while Press addresses one button directly. Waits are in seconds and are chosen to land
 * inside or after an animation, so a changed tween length can break them. Table overrides are
 * static, and tests using WithTables undo them through TablesReset.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Shell;

/// <summary>The shell's screens as UI trees: what they show, what takes the pointer, and the app's lifecycle paths.</summary>
public class ShellVisualTests
{
    /// <summary>
    /// The cast throws for a component without a RectTransform. The centre is in the same space
    /// that ProcessPointer takes.
    /// </summary>
    private static Vector2 Centre(Component c) => ((RectTransform)c.transform).WorldRect().center;

    /// <summary>
    /// Press and release each get a frame of their own, so the UI can react to the press before the
    /// release arrives.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        EventSystem.current.ProcessPointer(at, true);
        host.Step();
        EventSystem.current.ProcessPointer(at, false);
        host.Step();
    }

    /// <summary>
    /// Waits for both flags, so a test starts with input free and no change still winding down.
    /// </summary>
    private static HeadlessHost Home()
    {
        var host = ShellTestHost.Booted();
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        host.RunUntil(() => GameSystems.IsControl && !GameSystems.IsChangingScene, 200);
        return host;
    }

    [Fact]
    public void The_loading_screen_fades_in_real_time_and_latches_the_pointer_until_it_is_gone()
    {
        var host = Home();
        ShellTestHost.RegisterScreen(EnumBase.Features.Settings);
        var screen = GameSystems.Instance.InitFeature<FeatureBaseController>(EnumBase.Features.Settings)!;
        // Lets the opening animation end, so the probe's rectangle is at its final place and size
        // when it is tapped.
        host.RunFor(0.4f);
        var overlay = GameSystems.Instance.OverviewCanvasController!;
        // A button of the old scene that answers whatever the shell's latch says.
        int taps = 0;
        var probe = Ui.Button(Ui.Rect(screen.MainUI!, "Probe", Ui.Center, Vector2.Zero, new(200, 120)), HomeArt.PrimaryButton, () => taps++);
        // Proves that the probe can be hit at all. Without this, an unchanged count during the
        // fade would say nothing.
        Tap(host, Centre(probe));
        Assert.Equal(1, taps);

        Time.timeScale = 0; // a change from a paused game still fades
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        // About half of a 0.3 s fade, so the alpha is between its ends. The range is wide because
        // frame steps and easing shift the exact value.
        host.RunFor(0.15f);
        Assert.InRange(overlay.LoadingAlpha, 0.2f, 0.95f);
        // All graphics must share one alpha, or parts of the loading screen would appear before
        // others.
        Assert.All(overlay.LoadingGraphics, g => Assert.Equal(overlay.LoadingAlpha, g.color.a, 3));
        Assert.True(EventSystem.current.inputLatched);
        // The probe ignores the shell's own state, so only the latch in the EventSystem can keep
        // this tap from it.
        Tap(host, Centre(probe));
        Assert.Equal(1, taps);

        Assert.True(host.RunUntil(() => !GameSystems.IsChangingScene, 400));
        Assert.False(overlay.IsLoadingShown);
        Assert.Equal(0f, overlay.LoadingAlpha, 3);
        Assert.False(EventSystem.current.inputLatched);

        // The touch switch holds the latch on its own, also across a change.
        GameSystems.EnableTouch(false);
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        Assert.True(host.RunUntil(() => !GameSystems.IsChangingScene, 400));
        // The change is over but touch is still off, so the end of a change must not release the
        // latch by itself.
        Assert.True(EventSystem.current.inputLatched);
        GameSystems.EnableTouch(true);
        Assert.False(EventSystem.current.inputLatched);
    }

    [Fact]
    public void A_tap_on_the_box_answers_it_above_an_open_screen_and_the_screen_underneath_gets_nothing()
    {
        var host = Home();
        ShellTestHost.RegisterScreen(EnumBase.Features.Settings);
        // Stays open under the box as the witness: if a tap fell through and closed it, the
        // IsAlive checks would fail.
        var screen = GameSystems.Instance.InitFeature<FeatureBaseController>(EnumBase.Features.Settings)!;
        host.RunFor(0.4f);
        var answers = new List<string>();
        // With false as the third argument the box asks a question with two buttons, and each
        // callback records which one answered.
        GameSystems.Instance.ShowMessage("Sure?", "Title", false, () => answers.Add("yes"), () => answers.Add("no"));
        host.RunFor(0.4f);
        var box = GameSystems.MessageBoxController!;
        // The opening has settled: full scale, and the background dimmed to 0.75 alpha.
        Assert.Equal(1f, box.MainUI!.localScale.X, 2);
        Assert.Equal(0.75f, box.MainBackground!.color.a, 2);

        Tap(host, Centre(box.CancelButton!));
        host.RunFor(0.4f);
        // Exactly one entry: the tap reached the cancel button once, and closing the box did not
        // add the accept answer.
        Assert.Equal(["no"], answers);
        Assert.False(GameSystems.IsMessageBoxShowing());
        Assert.True(EngineObject.IsAlive(screen));

        // Information mode: the dim background closes the box, not the screen below it.
        GameSystems.Instance.ShowMessage("Info", null, true, null, null);
        host.RunFor(0.4f);
        // A point near the canvas corner lies outside the box itself, so the tap lands on its
        // background.
        Tap(host, new Vector2(5, 5));
        host.RunFor(0.4f);
        Assert.False(GameSystems.IsMessageBoxShowing());
        Assert.True(EngineObject.IsAlive(screen));
    }

    [Fact]
    public void A_box_shown_during_the_closing_fade_comes_back_fully_and_keeps_its_own_answer()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        var runs = new List<string>();
        shell.ShowMessage("first", null, false, () => runs.Add("first"), null);
        host.RunFor(0.4f);
        var box = GameSystems.MessageBoxController!;
        box.AcceptButton!.Press();
        box.AcceptButton.Press(); // a second tap during the fade answers nothing
        // Stops inside the closing fade, which the next message has to interrupt.
        host.RunFor(0.1f);
        shell.ShowMessage("second", null, false, () => runs.Add("second"), null);
        // Long enough for the first closing to have ended. Had it kept running, it would have
        // hidden the second box or left it partly faded.
        host.RunFor(0.6f);
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Equal(1f, box.MainUI!.localScale.X, 2);
        Assert.Equal(0.75f, box.MainBackground!.color.a, 2);
        Assert.True(GameSystems.IsControl);
        Assert.Equal("second", box.MessageText!.text);
        // The second callback must not have run yet: neither the extra press nor the interrupted
        // closing may trigger it.
        Assert.Equal(["first"], runs);
        box.AcceptButton.Press();
        host.RunFor(0.4f);
        Assert.Equal(["first", "second"], runs);
    }

    [Fact]
    public void The_price_box_shows_the_amount_with_its_icon_and_the_next_plain_box_reads_yes_again()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        var box = GameSystems.MessageBoxController!;
        shell.ShowMessagePriceWithKey(EnumBase.MoneyTypes.Gem, 1500, "#yes", "#raw_title", null, null);
        host.Step(2);
        Assert.Equal("#raw_title", box.TitleText!.text); // not localized
        Assert.Equal(GameSystems.GetLocalize("#yes"), box.MessageText!.text);
        Assert.True(box.AcceptController!.Icon!.gameObject.activeSelf);
        // The expected text comes from the same converter, so this checks which amount is shown
        // and not how it is formatted.
        Assert.Equal(1500L.MoneyConvert(), box.AcceptController.Text!.text);
        Assert.True(box.CancelButton!.isActiveAndEnabled);
        Assert.False(box.ItemContentGroup!.activeSelf);

        // No callback was given, yet the press must still close the box.
        box.CancelButton.Press();
        host.RunFor(0.4f);
        shell.ShowMessage("plain", null, false, null, null);
        host.Step(2);
        // The same box object serves each message, so the icon and the amount of the price mode
        // have to be undone by the next plain one.
        Assert.False(box.AcceptController.Icon.gameObject.activeSelf);
        Assert.Equal(GameSystems.GetLocalize("#yes"), box.AcceptController.Text.text);
        Assert.Equal(GameSystems.GetLocalize("#no"), box.CancelController!.Text!.text);
    }

    /// <summary>
    /// A header row, then one key and its English text per line. The {0} and {1} marks are filled
    /// when a description is built.
    /// </summary>
    private const string Texts = """
        Key,English
        #money_gem,Gems
        #money_gem_desc,Shiny stones
        #item_key,Key
        #item_key_desc,Opens a chest
        #pet_1_name,Owl
        #pet_skill_1_desc,Heals {0} every {1} s
        #unlock_feature,Unlocks {0}
        #pets,Pets
        #information,Information
        """;

    /// <summary>
    /// Order matters: the overrides go in first, then ClearAll drops tables kept from earlier
    /// tests, and only then does Boot run, so what gets loaded comes from these fixtures.
    /// </summary>
    private static HeadlessHost WithTables()
    {
        var host = ShellTestHost.Create();
        Resources.Override("DefaultData/Localizations", Texts);
        Resources.Override("DefaultData/Collection/MoneyTypes", """{"dataGroups": [{"id": 2, "type": 2, "name": "#money_gem", "description": "#money_gem_desc"}]}""");
        Resources.Override("DefaultData/Collection/ItemData", """{"dataGroups": [{"id": 7, "type": 10, "name": "#item_key", "description": "#item_key_desc", "isActive": true}]}""");
        Resources.Override("DefaultData/Collection/Pets/PetData", """{"dataGroups": [{"id": 1, "name": "#pet_1_name", "skillId": [1]}]}""");
        // Here localizeIndex names the mark a detail fills: 10 goes to {0}, 99 is left out because
        // of -1, and 15 goes to {1}, which gives "Heals 10 every 15 s".
        Resources.Override("DefaultData/Collection/Pets/PetSkill", """
            {"dataGroups": [{"id": 1, "description": "#pet_skill_1_desc", "detail": [
              {"values": [10], "localizeIndex": 0}, {"values": [99], "localizeIndex": -1}, {"values": [1, 15], "localizeIndex": 1}]}]}
            """);
        DataManager.ClearAll();
        GameRoot.Boot();
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Each row is a resource with the title and description expected from the fixture texts. A
    /// feature has no name of its own in the title, so it gets the general "Information", and its
    /// name goes into the description.
    /// </summary>
    public static TheoryData<ResourceBase, string, string> Resources_described => new()
    {
        { new MoneyResouces { Id = 2, Quantity = 5 }, "Gems", "Shiny stones" },
        { new ItemResource { Id = 7, ItemType = EnumBase.ItemTypes.Booster, Quantity = 1 }, "Key", "Opens a chest" },
        { new FeatureResources { Feature = EnumBase.Features.Pets }, "Information", "Unlocks Pets" },
        // Details hidden from the text (index -1) give no number; two values give the second.
        { new PetResources { Id = 1 }, "Owl", "Heals 10 every 15 s" },
    };

    [Theory]
    [MemberData(nameof(Resources_described))]
    public void The_item_box_shows_the_resource_cell_with_its_name_and_description(ResourceBase resource, string title, string description)
    {
        // Declared before the tables are set up, so the reset also runs when the set-up or an
        // assert throws.
        using var _ = new TablesReset();
        var host = WithTables();
        var box = GameSystems.MessageBoxController!;
        GameSystems.Instance.ShowMessageItem(resource, true, null, null);
        host.Step(2);
        Assert.Equal(title, box.TitleText!.text);
        Assert.Equal(description, box.MessageItemText!.text);
        Assert.True(box.ItemContentGroup!.activeInHierarchy);
        Assert.False(box.MessageText!.gameObject.activeSelf);
        // The cell must hold the very object passed in, not a copy of it.
        Assert.Same(resource, box.ItemElement!._thisItem);
        Assert.False(box.ItemElement._itemButton!.interactable); // view only

        // A plain box afterwards hides the resource view again.
        box.CloseMe();
        // The closing animation has to finish before the plain box opens, so this covers a fresh
        // opening and not an interrupted one.
        host.RunFor(0.4f);
        GameSystems.Instance.ShowMessage("plain", null, true, null, null);
        host.Step();
        Assert.False(box.ItemContentGroup.activeSelf);
        Assert.True(box.MessageText.gameObject.activeSelf);
    }

    [Fact]
    public void A_hero_resource_keeps_the_texts_the_box_had()
    {
        using var _ = new TablesReset();
        var host = WithTables();
        var box = GameSystems.MessageBoxController!;
        // Shown first only to leave known texts in the box; the hero shown next sets neither title
        // nor description.
        GameSystems.Instance.ShowMessageItem(new MoneyResouces { Id = 2 }, true, null, null);
        host.Step();
        GameSystems.Instance.ShowMessageItem(new HeroResources { HeroId = "1" }, true, null, null);
        host.Step();
        Assert.Equal("Gems", box.TitleText!.text);
        Assert.Equal("Shiny stones", box.MessageItemText!.text);
    }

    /// <summary>
    /// Drops the overrides and also the tables already loaded from them. Clearing just one of the
    /// two would leave this fixture's data to later tests.
    /// </summary>
    private sealed class TablesReset : IDisposable
    {
        public void Dispose()
        {
            Resources.ClearOverrides();
            DataManager.ClearAll();
        }
    }

    [Fact]
    public void Toasts_show_their_text_rise_and_fade_in_real_time()
    {
        var host = ShellTestHost.Booted();
        var parent = GameSystems.Instance.OverviewCanvasController!.ParentSimpleMessage!;
        // With game time stopped, movement and fading can only come from unscaled time.
        Time.timeScale = 0;
        GameSystems.ShowSimpleMessage("one");
        GameSystems.ShowSimpleMessage("two");
        host.RunFor(0.2f);
        // Children are in the order they were added, so the first element is the toast "one".
        var toasts = parent.Children.Select(t => t.gameObject.GetComponent<SimpleMessageController>()!).ToArray();
        Assert.Equal(["one", "two"], toasts.Select(t => t._messageText!.text));
        var first = toasts[0];
        // Taken at 0.2 s and compared at 1.2 s, so the rise is seen while the toast is still fully
        // shown.
        float y0 = first._thisRectTransform!.anchoredPosition.Y;
        host.RunFor(1f);
        Assert.True(first._thisRectTransform.anchoredPosition.Y > y0);
        Assert.Equal(1f, first.transform.localScale.X, 2);
        Assert.Equal(0.5f, first._background!.color.a, 2);
        host.RunFor(0.9f); // 2.1 s: the fade runs
        Assert.InRange(first._messageText!.color.a, 0.01f, 0.99f);
        // At 2.6 s both toasts must have removed themselves from the parent, not just turned
        // invisible.
        host.RunFor(0.5f);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void Background_and_quit_save_every_record_and_quitting_stops_the_tweens()
    {
        var host = ShellTestHost.Booted();
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        // The gold changed in memory only; true once the money record holds it.
        Func<bool> Unsaved(long gold)
        {
            PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold] = gold;
            return () => Prefs.GetString(nameof(EnumBase.PlayerDataTypes.MoneyData)).Contains("\"Gold\":" + gold, StringComparison.Ordinal);
        }

        var saved = Unsaved(1);
        Runtime.Current.RaisePause(true);
        Assert.True(saved());
        saved = Unsaved(2);
        Runtime.Current.RaisePause(false); // coming back saves nothing
        Runtime.Current.RaiseFocus(true);
        // The amount 2 is still only in memory: neither the resume nor the regained focus wrote
        // it.
        Assert.False(saved());
        // Losing focus saves without a pause event, so this path has to write the records on its
        // own.
        Runtime.Current.RaiseFocus(false);
        Assert.True(saved());

        // A toast starts tweens, so there is something running for the quit to stop.
        GameSystems.ShowSimpleMessage("bye");
        host.Step();
        Assert.True(Tweens.System.RunningCount > 0);
        saved = Unsaved(3);
        Runtime.Current.Quit();
        // Read straight after Quit with no frame in between, so the save must be finished before
        // Quit returns.
        Assert.True(saved());
        Assert.Equal(0, Tweens.System.RunningCount);
    }
}
