using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Shared part of the warning markers a boss skill shows before it strikes: a target (a point or a moving
/// transform), optional turning toward it every frame, and hiding itself when its lifetime ends.
/// </summary>
public abstract class WarningMarkerBase : Component, IUpdateManager
{
    public Transform? _target;
    public Vector3 _targetPos;
    public bool _isUpdateRotateToTarget;
    private Coroutine? _autoHide;

    protected override void OnEnable() => UpdateManager.Instance.Register(this);

    protected override void OnDisable()
    {
        if (UpdateManager.IsRegistered(this)) UpdateManager.Instance.Unregister(this);
        _autoHide = null;
    }

    protected void Init(Vector3 targetPos, Transform? target, float duration, bool isRotateToTarget)
    {
        ClearData();
        if (target is null) _targetPos = targetPos;
        else _target = target;
        _isUpdateRotateToTarget = isRotateToTarget;
        if (_autoHide is not null) StopCoroutine(_autoHide);
        _autoHide = gameObject.activeInHierarchy ? StartCoroutine(HideAfter(duration)) : null;
    }

    private IEnumerator HideAfter(float duration)
    {
        if (duration > 0f) yield return new WaitForSeconds(duration);
        _autoHide = null;
        gameObject.SetActive(false);
    }

    public void ClearData()
    {
        _target = null;
        _isUpdateRotateToTarget = false;
    }

    /// <summary>Turns the marker so that its local x axis points at the point.</summary>
    public void RotateToTarget(Vector3 point)
    {
        var p = transform.position;
        transform.angle = MathF.Atan2(point.Y - p.Y, point.X - p.X) * 57.29578f;
    }

    /// <summary>Turns toward the target transform while it exists, else toward the fixed point.</summary>
    public void RotateToTarget()
    {
        var target = _target;
        RotateToTarget(target != null && target!.gameObject != null ? target.position : _targetPos);
    }

    public virtual void UpdateMe()
    {
        if (_isUpdateRotateToTarget) RotateToTarget();
    }
}

/// <summary>A warning arrow stretched to the length of a charge or a shot, along its own x axis.</summary>
public class WarningArrowController : WarningMarkerBase
{
    public SpriteRenderer? _thisRenderer;

    protected override void Awake() => _thisRenderer = GetComponent<SpriteRenderer>();

    public void InitData(float distance, Vector3 targetPos, float duration, bool isRotateToTarget)
    {
        SetLength(distance);
        Init(targetPos, null, duration, isRotateToTarget);
    }

    public void InitData(float distance, Transform target, float duration, bool isRotateToTarget)
    {
        SetLength(distance);
        Init(default, target, duration, isRotateToTarget);
    }

    private void SetLength(float distance)
    {
        if (_thisRenderer is null) return;
        _thisRenderer.drawMode = SpriteDrawMode.Sliced;
        _thisRenderer.size = new Vector2(distance, 1f);
    }
}

/// <summary>A warning quarter circle scaled to the size of a blow.</summary>
public class WarningQuarterCircleController : WarningMarkerBase
{
    public Transform? _thisRenderer;

    protected override void Awake() => _thisRenderer = transform;

    public void InitData(float size, Vector3 targetPos, float duration, bool isRotateToTarget)
    {
        SetSize(size);
        Init(targetPos, null, duration, isRotateToTarget);
    }

    public void InitData(float size, Transform target, float duration, bool isRotateToTarget)
    {
        SetSize(size);
        Init(default, target, duration, isRotateToTarget);
    }

    private void SetSize(float size) => (_thisRenderer ?? transform).localScale = new Vector3(size, size, 0f);
}
