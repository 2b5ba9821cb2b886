using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>Base of movement objects.</summary>
public abstract class ActionsBase
{
}

/// <summary>
/// A fighter's movement object. For the hero it turns the stick into motion at the move speed each frame,
/// with the run/idle animation and facing; for every other fighter it only carries the speed.
/// </summary>
public class CharacterMoveController : ActionsBase, ICharacterMover
{
    /// <summary>Desktop builds let the keyboard and a gamepad drive the stick when no touch holds it.</summary>
    public static bool KeyboardFallback = true;

    private float _speed;
    private readonly IBattleJoystick? _moveController;
    private readonly Transform _objectTransform;
    private readonly CharacterBaseController _characterBaseController;
    private readonly Transform? _target;
    private bool isMove;

    public CharacterMoveController(Transform objectTransform, IBattleJoystick? joystick, CharacterBaseController owner)
    {
        _objectTransform = objectTransform;
        _moveController = joystick;
        _characterBaseController = owner;
    }

    public CharacterMoveController(Transform objectTransform, Transform? target, CharacterBaseController owner)
    {
        _objectTransform = objectTransform;
        _target = target;
        _characterBaseController = owner;
    }

    public bool LockMove { get; set; }

    public float Speed { get => _speed; set => _speed = value; }

    public Transform? Target => _target;

    public void SetSpeed(float speed) => _speed = speed;

    public float GetSpeed() => _speed;

    public void CanMove(bool isMove) => LockMove = !isMove;

    public void UpdateMe()
    {
        var stick = _moveController;
        if (stick is null || !BattleShell.IsControl) return;
        if (BattlePause.IsHeld)
        {
            // Stopped battle: movement input is not the hero's (the scene controller reads it to end a wait for movement).
            isMove = false;
            if (!stick.IsHandle) stick.SetInput(Vector2.Zero);
            return;
        }
        if (_characterBaseController is PlayerController hero) hero.LimitMoveFinalBoss();

        if (KeyboardFallback && !KeyboardStep(stick)) return;

        var d = stick.Direction;
        var step = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
        var p = _objectTransform.position;
        float dt = Time.deltaTime;
        _objectTransform.position = new Vector3(p.X + _speed * step.X * dt, p.Y + _speed * step.Y * dt, p.Z);

        if (d.X == 0f)
        {
            _characterBaseController.States.IsMoving = false;
            _characterBaseController.ChangeAnim(EnumBase.Anims.Idle);
        }
        else
        {
            _characterBaseController.UpdateDirection(d.X < 0f, false);
            _characterBaseController.States.IsMoving = true;
            _characterBaseController.ChangeAnim(EnumBase.Anims.Run);
        }
    }

    // False when the frame's step ends here (a key edge that changes nothing).
    private bool KeyboardStep(IBattleJoystick stick)
    {
        if (!stick.IsHandle) stick.SetInput(Input.JoystickAxis);
        bool down = Input.MoveKeyDown;
        if (down)
        {
            if (isMove) return false;
            stick.OnPointerDownAction?.Invoke();
            isMove = true;
        }
        if (Input.MoveKeyUp)
        {
            if (down || !isMove) return false;
            stick.OnPointerUpAction?.Invoke();
            isMove = false;
        }
        return true;
    }
}
