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
        BattleShell.MusicSource = static () => null;
        BattleShell.CheatFlag = static _ => true;

        using var scene = new Scene();
        scene.Land();

        Assert.False(BattleShell.CheatFlag("GodMode"));
        Assert.NotNull(BattleShell.MusicSource());
        Assert.True(scene.Player.States.Live);
    }
}
