using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Battle;

/// <summary>An enemy as the hero's body feels it: a tag, a kind and an attack of 1 damage.</summary>
public sealed class TouchingEnemy : Component, IHeroContact
{
    public EnumBase.EnemyTypes EnemyType { get; set; } = EnumBase.EnemyTypes.Enemy;
    public AttackModel? AttackData { get; set; }
    public bool IsLive { get; set; } = true;

    /// <summary>
    /// Damage is set to 1 so that the hero's lost health equals the number of hits, which the
    /// contact tests rely on.
    /// </summary>
    public static TouchingEnemy Make(EnumBase.EnemyTypes type = EnumBase.EnemyTypes.Enemy)
    {
        var go = new GameObject("Enemy") { tag = "Enemy" };
        var enemy = go.AddComponent<TouchingEnemy>();
        enemy.EnemyType = type;
        var stats = new RPGStatCollection();
        stats.CreateOrGetStat<RPGStat>(RPGStatType.Damage).StatBaseValue = 1f;
        enemy.AttackData = new AttackModel { AttackStats = stats };
        return enemy;
    }
}

public class HeroContactTests : BattleSceneFixture
{
    /// <summary>
    /// Counts hits, given enemies that deal 1 damage and no healing in between.
    /// </summary>
    private float Lost => Hero.MaxHealth - Hero.CurrentHealth;

    [Fact]
    public void StayingEnemy_HitsAtTheTouchThenEveryHalfSecond()
    {
        StartAndLand();
        var enemy = TouchingEnemy.Make();
        AsGameCode(() => Hero.OnEnemyContactEnter(enemy.gameObject));
        Assert.Equal(1f, Lost, 3);
        // The checks sit at 0.45, 0.55 and 1.05 s, on either side of the repeats due at 0.5 and
        // 1.0 s, so no check lands on the moment of a hit.
        Host.RunFor(0.45f);
        Assert.Equal(1f, Lost, 3);
        Host.RunFor(0.1f);
        Assert.Equal(2f, Lost, 3);
        Host.RunFor(0.5f);
        Assert.Equal(3f, Lost, 3);

        // With time stopped, three more seconds of frames must bring no hit although the enemy is
        // still touching.
        Time.timeScale = 0f;
        Host.RunFor(3f);
        Assert.Equal(3f, Lost, 3);
    }

    [Fact]
    public void AtFiftyFramesASecond_AStayingEnemyHitsEveryTwentyFifthFrame()
    {
        Host.FrameSeconds = 0.02f;
        StartAndLand();
        var enemy = TouchingEnemy.Make();
        AsGameCode(() => Hero.OnEnemyContactEnter(enemy.gameObject));
        for (int hit = 2; hit <= 4; hit++)
        {
            // 24 frames of 0.02 s make 0.48 s, still too early; the next frame reaches 0.5 s and
            // hits.
            Host.Step(24);
            Assert.Equal(hit - 1, Lost, 3);
            Host.Step();
            Assert.Equal(hit, Lost, 3); // 0.5 s is 25 frames, not 30
        }
    }

    [Fact]
    public void LeavingAndTouchingAgainWithinTheWait_KeepsOneLoop()
    {
        StartAndLand();
        var enemy = TouchingEnemy.Make();
        AsGameCode(() => Hero.OnEnemyContactEnter(enemy.gameObject));
        Host.RunFor(0.03f);
        AsGameCode(() => Hero.OnEnemyContactExit(enemy.gameObject));
        Host.RunFor(0.03f);
        // A new touch hits at once, even 0.06 s after the first one, so 2 is lost here. The 1.02 s
        // that follow have room for two repeats from one loop, which gives 4; a second loop would
        // add more.
        AsGameCode(() => Hero.OnEnemyContactEnter(enemy.gameObject));
        Assert.Equal(2f, Lost, 3);
        // With two loops ticking the same list the timer would run at double speed.
        Host.RunFor(1.02f);
        Assert.Equal(4f, Lost, 3);
    }

    [Fact]
    public void TwoEnemies_KeepTheirOwnTimers_AndCratesNeverHurt()
    {
        StartAndLand();
        var first = TouchingEnemy.Make();
        var second = TouchingEnemy.Make();
        var crate = TouchingEnemy.Make(EnumBase.EnemyTypes.CubeBox);
        AsGameCode(() => Hero.OnEnemyContactEnter(first.gameObject));
        Host.RunFor(0.25f);
        AsGameCode(() => Hero.OnEnemyContactEnter(second.gameObject));
        // The crate neither hurts nor joins the contact list, so the count stays at 2.
        AsGameCode(() => Hero.OnEnemyContactEnter(crate.gameObject));
        Assert.Equal(2f, Lost, 3);
        Assert.Equal(2, Hero.ContactCount);
        Host.RunFor(0.3f); // first's fifth tick
        Assert.Equal(3f, Lost, 3);
        // At about 0.85 s the second enemy has passed its repeat at 0.75 s, while the first is not
        // due again until 1.0 s, so just one hit is added.
        Host.RunFor(0.3f); // second's fifth tick after it joined
        Assert.Equal(4f, Lost, 3);
    }

    [Fact]
    public void Death_EndsTheBattle_AndLaterDamageIsIgnored()
    {
        StartAndLand();
        var ended = 0;
        EventBus.AddListener("BattleEnd", () => ended++);
        // Overshoots by 50 to show that health stops at 0 instead of going negative.
        Hero.HealthChange(-Hero.MaxHealth - 50f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(Hero.IsDie());
        Assert.Equal(0f, Hero.CurrentHealth);
        Assert.False(Stage.IsWin);
        Hero.HealthChange(-10f, false, EnumBase.HealChangeTypes.Normal);
        // A dead hero cannot be healed back: health stays at 0, although TotalHeath reads 10
        // afterwards. The end event must not fire a second time either.
        Hero.HealthChange(10f, false, EnumBase.HealChangeTypes.Normal);
        Assert.Equal(0f, Hero.CurrentHealth);
        Assert.Equal(10f, Hero.TotalHeath);
        Assert.Equal(1, ended);
    }
}

/// <summary>A stick the test holds at a fixed input.</summary>
public sealed class HeldStick : IBattleJoystick
{
    public Vector2 Input;
    /// <summary>
    /// Pushes up to 0.1 long count as no input. Longer ones are passed on at their raw length, so
    /// bringing them to full speed is left to the mover.
    /// </summary>
    public Vector2 Direction => Input.Length() <= 0.1f ? Vector2.Zero : Input;
    public bool IsHandle => true;
    public BattleStickType JoystickType { get; set; }
    public Action? OnPointerDownAction { get; set; }
    public Action? OnPointerUpAction { get; set; }
    public void SetInput(Vector2 input) => Input = input;
    /// <summary>
    /// Does nothing, so the input stays held until a test changes it.
    /// </summary>
    public void Release() { }
}

/// <summary>
/// Adds nothing to the base class; it gives the movement tests a fighter without any hero or enemy
/// behaviour.
/// </summary>
public sealed class PlainFighter : CharacterBaseController
{
}

public class HeroMovementTests : BattleSceneFixture
{
    /// <summary>
    /// Runs one frame before returning, so the new fighter has been through a frame before the
    /// first UpdateMe.
    /// </summary>
    private (CharacterMoveController Mover, PlainFighter Fighter, HeldStick Stick) Make(float speed)
    {
        var fighter = new GameObject("Fighter").AddComponent<PlainFighter>();
        var stick = new HeldStick();
        var mover = new CharacterMoveController(fighter.transform, stick, fighter) { Speed = speed };
        Host.Step();
        return (mover, fighter, stick);
    }

    /// <summary>
    /// The host does not update this mover, so it is called after each step. The returned time is
    /// the sum of Time.deltaTime, which lets callers work out the expected distance from game time
    /// rather than from a frame count.
    /// </summary>
    private static float Run(HeadlessHost host, CharacterMoveController mover, int frames)
    {
        float moved = 0f;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            mover.UpdateMe();
            moved += Time.deltaTime;
        }
        return moved;
    }

    [Theory]
    [InlineData(0.2f, 0f, 1f, 0f, true)]
    [InlineData(1f, 0f, 1f, 0f, true)]
    [InlineData(-0.7f, 0.7f, -0.7071f, 0.7071f, true)]
    [InlineData(0f, 1f, 0f, 1f, false)] // straight up: moves but stands as idle
    [InlineData(0.05f, 0f, 0f, 0f, false)] // inside the dead zone
    public void Stick_MovesAtFullSpeedWhateverThePush(float ix, float iy, float dx, float dy, bool running)
    {
        var (mover, fighter, stick) = Make(3f);
        stick.Input = new Vector2(ix, iy);
        float seconds = Run(Host, mover, 30);
        var p = fighter.transform.position;
        // A push of 0.2 must cover the same distance as a full push, and (-0.7, 0.7) is scaled to
        // unit length, so a diagonal is no faster than a straight line.
        Assert.Equal(3f * dx * seconds, p.X, 3);
        Assert.Equal(3f * dy * seconds, p.Y, 3);
        Assert.Equal(running, fighter.States.IsMoving);
        Assert.Equal(running ? EnumBase.Anims.Run : EnumBase.Anims.Idle, fighter.CurrentAnim);
        if (ix < 0f) Assert.True(fighter.States.IsViewLeft);
    }

    [Fact]
    public void NoMotion_WhenTimeStopsOrControlIsOff()
    {
        var (mover, fighter, stick) = Make(3f);
        stick.Input = Vector2.UnitX;
        Time.timeScale = 0f;
        Run(Host, mover, 10);
        // Time is running again before control is switched off, so each of the two causes has to
        // stop the fighter by itself.
        Time.timeScale = 1f;
        BattleShell.IsControl = false;
        Run(Host, mover, 10);
        Assert.Equal(Vector3.Zero, fighter.transform.position);
    }

    [Fact]
    public void NegativeMoveSpeed_StandsStill()
    {
        StartAndLand();
        // The modifier pushes the speed far below zero. It must read as 0, since a negative speed
        // would carry the hero against the pressed key.
        Hero.BonusStats(RPGStatType.MoveSpeed, new RPGStatModBaseAdd(-100f), 0f, true);
        Assert.Equal(0f, Hero.MoveSpeed);
        var x = Hero.transform.position.X;
        InputSimulator.Press(Key.D);
        Host.RunFor(0.5f);
        Assert.Equal(x, Hero.transform.position.X, 4);
    }
}
