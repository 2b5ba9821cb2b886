/*
 * Opens the settings screen in a home world and works its controls as a player would, then checks
 * saved data, sound, clipboard and tester state. The tests seed a returning player, go home and
 * only then open the screen through Open. Switches such as DeveloperSettings.Enabled and
 * UseGiftCode are static and are set before the screen opens. The last test needs no world, as it
 * only calls the name masking.
 */
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Bus.Tools;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Shell;

public class SettingsScreenTests
{
    /// <summary>
    /// Needs the home scene to be ready. The three frames let the new screen finish its start-up
    /// before a test reads it.
    /// </summary>
    private static SettingsController Open(HomeWorld w)
    {
        var screen = GameSystems.Instance.InitFeature(EnumBase.Features.Settings)!.GetComponent<SettingsController>()!;
        w.Host.Step(3);
        return screen;
    }

    /// <summary>
    /// Single throws when a row is missing or doubled, so a broken layout fails here and not in a
    /// later assert.
    /// </summary>
    private static SettingElementController Row(SettingsController s, EnumBase.SettingTypes type) =>
        s.GetComponentsInChildren<SettingElementController>().Single(r => r._settingType == type);

    [Fact]
    public void Settings_apply_and_save_the_moment_they_change()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = Open(w);
        int moves = 0;
        EventBus.AddListener(SettingElementController.ControlChangedEvent, () => moves++);

        // Assigning the value runs the control's change handling. The test calls no save, so the
        // handlers must do it.
        Row(screen, EnumBase.SettingTypes.Music)._slideControl!.value = 0f;
        Row(screen, EnumBase.SettingTypes.Vibrate)._toggleControl!.isOn = false;
        var control = Row(screen, EnumBase.SettingTypes.Control);
        control._buttonControl!.Press();

        PlayerData.ClearCache(); // what a relaunch reads
        var saved = PlayerData.SettingsData;
        Assert.Equal(0f, saved.MusicVolume);
        Assert.False(saved.IsVibrate);
        Assert.Equal(EnumBase.BattleControlTypes.DragPosition, saved.BattleControlType);
        Assert.Equal(GameSystems.GetLocalize("#move"), control._buttonText!.text);
        // Counts the control row only: the music and vibration changes made before it must not
        // raise this event.
        Assert.Equal(1, moves);
        // Checked only if a music source exists in this run.
        if (SoundManager.MusicSource is { } music) Assert.Equal(0f, music.volume); // heard at once
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_version_text_is_the_hidden_tester_switch_for_developers_only(bool developer, bool unlocks)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        DeveloperSettings.Enabled = developer;
        w.GoHome();
        var screen = Open(w);
        Assert.StartsWith("Version: ", screen._versionText!.text);
        Assert.False(screen._disableCheatButton!.gameObject.activeSelf);

        // The full count of presses still leaves cheats off; it takes one press more. For a
        // non-developer that extra press changes nothing either.
        for (int i = 0; i < TesterSwitch.PressesToEnable; i++) screen._activeCheatButton!.Press();
        Assert.False(GameSystems.EnableCheat);
        screen._activeCheatButton!.Press();
        Assert.Equal(unlocks, GameSystems.EnableCheat);
        Assert.Equal(unlocks, screen._disableCheatButton.gameObject.activeSelf);
        if (unlocks)
        {
            screen._disableCheatButton.Press();
            Assert.False(GameSystems.EnableCheat);
            // The counter starts over, so switching cheats on again takes the whole series of
            // presses.
            Assert.Equal(0, GameSystems.EnableCheatCountTimes);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_short_account_id_copies_to_the_clipboard_and_the_gift_tab_follows_the_remote_switch()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        PlayerData.AccountData.AccountId = "player-123456";
        RemoteConfigFirebase.UseGiftCode = false;
        var screen = Open(w);
        // Only the tail of "player-123456" is shown, and the button copies that short form, not
        // the full id.
        Assert.Equal("123456", screen._accountId!.text);
        screen._accountIdButton!.Press();
        Assert.Equal("123456", Platform.Clipboard.Text);
        Assert.False(screen._giftCodeTabButton!.gameObject.activeSelf);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The three characters before the @ turn into dots: "abcdef" leaves "abc...", and "abc" leaves
    /// nothing but the dots. A name without an @ is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("abcdef@site.org", "abc...@site.org")]
    [InlineData("abc@site.org", "...@site.org")]
    [InlineData("Alice", "Alice")]
    public void The_account_screen_masks_an_address(string name, string shown) => Assert.Equal(shown, AccountLinkInfoController.MaskedName(name));
}
