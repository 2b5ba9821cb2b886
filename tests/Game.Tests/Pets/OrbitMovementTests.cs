using System.Numerics;
using Engine;
using Game.Bus.Combat.Pets;

namespace Game.Tests.Pets;

/// <summary>The orbit strategy on bare objects: a still target, a companion and a host for its routines.</summary>
public class OrbitMovementTests
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _target = new GameObject("Target").transform;
    private readonly Transform _self = new GameObject("Companion").transform;
    private readonly Pet1Controller _character = new GameObject("Host").AddComponent<Pet1Controller>();

    // Draws fixed at the middle of each range: speed and distance exact, periods a = 4, b = 0.3, p = 2.5.
    private MoveFollowTargetKeepDistanceRotation Make(float speed, float distance, Vector3 from)
    {
        _self.position = from;
        var move = new MoveFollowTargetKeepDistanceRotation();
        using (Engine.Random.OverrideValue(() => 0.5f)) move.InitMove(_self, speed, _character, distance);
        move.SetTarget(_target);
        return move;
    }

    private void Run(MoveFollowTargetKeepDistanceRotation move, float seconds)
    {
        int frames = (int)MathF.Round(seconds / _host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            move.MoveAction();
        }
    }

    private float Radius() => Vector3.Distance(_self.position, _target.position);

    [Fact]
    public void The_companion_heads_beyond_the_target_then_circles_it_at_its_radius_and_angular_speed()
    {
        var move = Make(3f, 1.5f, new Vector3(-4f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), move.initialDirection);
        Assert.Equal(360f / (1.5f * 6.2831855f / 3f), move.Rotation, 3);
        Assert.Equal((4f, 0.3f, 2.5f), (move.DirectionHold, move.DirectionWindow, move.SpeedCheckPeriod));

        // Before the first re-decision window the sense is 0: it parks on the far side of the target.
        Run(move, 3.5f);
        Assert.Equal(0, move.rotationDirection);
        Assert.Equal(1.5f, _self.position.X, 2);
        Assert.Equal(0f, _self.position.Y, 2);

        // From then on it turns at the computed rate on its circle.
        Run(move, 1f);
        Assert.NotEqual(0, move.rotationDirection);
        float before = MathF.Atan2(_self.position.Y, _self.position.X);
        Run(move, 0.25f);
        float after = MathF.Atan2(_self.position.Y, _self.position.X);
        float turned = MathF.Abs(after - before) * 180f / MathF.PI;
        Assert.Equal(move.Rotation * 0.25f, turned, 0);
        Assert.Equal(1.5f, Radius(), 1);
    }

    [Fact]
    public void A_new_speed_changes_the_chase_but_not_the_angular_speed_and_time_scale_zero_freezes_it()
    {
        var move = Make(3f, 1.5f, new Vector3(-4f, 0f, 0f));
        float rotation = move.Rotation;
        move.UpdateMoveSpeed(5f);
        Assert.Equal((5f, 5f, rotation), (move.MoveSpeed, move.MoveSpeedOriginal, move.Rotation));

        Time.timeScale = 0f;
        var at = _self.position;
        Run(move, 1f);
        Assert.Equal(at, _self.position);
        Time.timeScale = 1f;

        // Locked, or without a target, it moves nothing.
        move.IsLockMove = true;
        Run(move, 0.5f);
        Assert.Equal(at, _self.position);
        move.IsLockMove = false;
        move.SetTarget(null);
        Run(move, 0.5f);
        Assert.Equal(at, _self.position);
    }

    [Fact]
    public void An_exact_zero_decision_turns_clockwise()
    {
        // Target and companion on one point: the cross product is 0.
        var move = Make(3f, 1.5f, Vector3.Zero);
        move.initialDirection = new Vector3(1f, 0f, 0f);
        move._changeDirection = true;
        move.MoveAction();
        Assert.Equal(0f, move.crossProduct);
        Assert.Equal(-1, move.rotationDirection);
    }

    [Fact]
    public void Far_behind_it_reaches_twice_its_base_speed_a_second_after_the_check_then_returns()
    {
        var move = Make(2f, 1f, new Vector3(-10f, 0f, 0f));
        // The check at the start found no target yet; the next, 2.5 s later, finds 10 units beyond 2 x 1.
        _host.RunFor(2.45f);
        Assert.Equal(2f, move.MoveSpeed, 2);
        _host.RunFor(1.1f);
        Assert.Equal(4f, move.MoveSpeed, 2);

        // Brought close before the check at 5 s, it is back at its base speed 1 s after it.
        _self.position = new Vector3(1f, 0f, 0f);
        _host.RunFor(2.5f);
        Assert.Equal(2f, move.MoveSpeed, 2);
    }

    [Fact]
    public void A_zero_radius_simply_follows_the_target()
    {
        var move = Make(3f, 0f, new Vector3(-1f, 0f, 0f));
        Run(move, 1f);
        Assert.Equal(Vector3.Zero, _self.position);
        Assert.Equal(Vector3.Zero, move.initialDirection);
        Assert.False(float.IsNaN(_self.position.X));
    }
}
