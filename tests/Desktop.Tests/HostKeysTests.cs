/*
 * Starts the game in a HeadlessHost with the options of an empty command line, opens a message box
 * and presses a key, expecting the accepting callback to run and the box to close.
 */
using Desktop;
using Engine;
using Game.Bus.Shell;

namespace Desktop.Tests;

public class HostKeysTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void Return_and_keypad_enter_accept_a_message_box_in_the_game_this_host_composes(Key key)
    {
        // Kept for the finally block, so that later work on this thread does not inherit the
        // game's context.
        var previous = SynchronizationContext.Current;
        var host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        try
        {
            GameRoot.ResetForTests(GameStart.ShellOptions(HostCommandLine.Parse([]).Options!));
            SceneManager.LoadSceneAsync("SplashScene");
            host.Step(3);
            // Null until a callback runs, so an unanswered box fails the test just as a refused
            // one does.
            bool? answer = null;
            GameSystems.Instance.ShowMessage("#confirm_quit_game", "", false, () => answer = true, () => answer = false);
            host.Step();

            Input.FeedKey(key, true);
            host.Step();
            Input.FeedKey(key, false);
            host.RunFor(0.5f);

            Assert.True(answer);
            Assert.False(GameSystems.IsMessageBoxShowing());
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
