namespace Game.Bus.Battle;

/// <summary>
/// When a fast-forward to a battle time gives up. It steps the game undrawn as fast as it can, so a battle clock that
/// stands still (a level-up offer or a revive waiting for a player nobody scripted, a paused battle) would keep it
/// stepping at full speed for ever; a battle that crawls (a huge crowd) would keep it for minutes. It stops when game
/// time has not moved for <see cref="StallSeconds"/> of wall-clock time, or after <see cref="LimitSeconds"/> in all,
/// and says how far it got.
/// </summary>
public sealed class BattleFastForward(float targetSeconds, double limitSeconds = BattleFastForward.LimitSeconds)
{
    public const double LimitSeconds = 120;
    public const double StallSeconds = 3;

    private double _gameTime = double.NaN;
    private double _movedAt;

    /// <summary>
    /// Null while the fast-forward should go on; otherwise why it stops. <paramref name="clock"/> is the battle clock
    /// (whole seconds of the battle), <paramref name="gameTime"/> the scaled game time (it stands still while the battle
    /// is paused), <paramref name="wallSeconds"/> the wall-clock time since the fast-forward began.
    /// </summary>
    public string? Check(float clock, double gameTime, double wallSeconds, bool battleEnded, string? waitingOn = null)
    {
        if (battleEnded) return $"the battle ended at {clock:0} s";
        if (clock >= targetSeconds) return $"battle clock at {clock:0} s after {wallSeconds:0.0} s";
        if (gameTime != _gameTime)
        {
            _gameTime = gameTime;
            _movedAt = wallSeconds;
        }
        if (wallSeconds - _movedAt >= StallSeconds)
            return $"stopped at battle clock {clock:0} s of {targetSeconds:0} s: the game stood still for {StallSeconds:0} s"
                + (waitingOn is null ? "" : $" ({waitingOn} waits for the player)");
        if (wallSeconds >= limitSeconds)
            return $"stopped after {limitSeconds:0} s at battle clock {clock:0} s of {targetSeconds:0} s";
        return null;
    }
}
