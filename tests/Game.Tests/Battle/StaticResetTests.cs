using Engine;
using Game.Bus.Battle;

namespace Game.Tests.Battle;

public class StaticResetTests
{
    private sealed class Scene : BattleSceneFixture
    {
        public void Land() => StartAndLand();
        public PlayerController Player => Hero;
    }

    [Fact]
    public void BattleStartsFromHome_WithTheShellHooksBack_AfterFakesWereLeftBehind()
    {
        BattleFixture.Reset(); // swaps the scene change, the saves and the wallet for no-ops
        BattleCheatModel.Current.GodMode = true;

        using var scene = new Scene();
        scene.Land();

        Assert.False(BattleCheatModel.Current.GodMode); // every battle starts with the tester switches off
        Assert.NotNull(BattleShell.MusicSource());
        Assert.True(scene.Player.States.Live);
    }
}
