using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>
/// A pointer that rides on the hero and turns every frame toward something the player must reach or protect.
/// It is pooled: taken at the hero's position and handed its target right after.
/// </summary>
public abstract class GuideArrowBase : Component, IUpdateManager, ITargetPointer
{
    public GameObject? _targetObject;

    public void InitData(GameObject target) => _targetObject = target;

    public void SetTargetObject(GameObject target) => InitData(target);

    protected override void OnEnable()
    {
        UpdateManager.Instance.Register(this);
        if (BattleContext.Player is { } hero)
        {
            transform.SetParent(hero, true);
            transform.position = hero.position;
        }
    }

    protected override void OnDisable()
    {
        if (UpdateManager.IsRegistered(this)) UpdateManager.Instance.Unregister(this);
    }

    public virtual void UpdateMe()
    {
        if (_targetObject != null) RotateToTarget();
    }

    public void RotateToTarget()
    {
        if (_targetObject == null) return;
        var from = transform.position;
        var to = _targetObject.transform.position;
        transform.eulerAngles = new Vector3(0f, 0f, MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI);
    }

    protected float PlaneDistance()
    {
        var a = transform.position;
        var b = _targetObject!.transform.position;
        return MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
    }
}

/// <summary>Points at the boss chest; always shown, it puts itself away once the hero is within 1 unit of it.</summary>
public sealed class ArrowViewToBossChestController : GuideArrowBase
{
    public const float ArriveDistance = 1f;

    public override void UpdateMe()
    {
        if (_targetObject == null) return;
        RotateToTarget();
        if (PlaneDistance() < ArriveDistance) gameObject.SetActive(false);
    }
}

/// <summary>
/// A pointer whose arrow shows only while its target is active and farther than a setting; the check runs a few
/// times a second, on a period drawn once per pointer.
/// </summary>
public abstract class DistanceArrowBase : GuideArrowBase
{
    public GameObject? ArrowObject;

    /// <summary>The check period of this pointer's routine.</summary>
    public float CheckPeriod { get; private set; }

    protected abstract float ShowDistance { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(OnOffArrow());
    }

    public IEnumerator OnOffArrow()
    {
        CheckPeriod = Engine.Random.Range(0.05f, 0.1f);
        var wait = new WaitForSeconds(CheckPeriod);
        float show = ShowDistance;
        while (true)
        {
            if (!enabled) yield break;
            if (_targetObject != null && ArrowObject != null)
                ArrowObject.SetActive(_targetObject.activeInHierarchy && PlaneDistance() > show);
            yield return wait;
        }
    }
}

public sealed class ArrowViewToRuinController : DistanceArrowBase
{
    protected override float ShowDistance => GameSettings.Settings?.dataGroups.showArrowRuinDistance ?? 0f;
}

public sealed class ArrowViewToTowerController : DistanceArrowBase
{
    protected override float ShowDistance => GameSettings.Settings?.dataGroups.showArrowTowerDistance ?? 0f;
}

/// <summary>The three pointer templates: an arrow 1.4 units out from the hero, drawn above the fighters.</summary>
public static class GuideArrowTemplates
{
    public const string ChestPath = "Prefabs/Objects/ArrowViewToBossChest";
    public const string RuinPath = "Prefabs/Objects/ArrowViewToRuin";
    public const string TowerPath = "Prefabs/Objects/ArrowViewToTower";
    public const float ArrowOffset = 1.4f;

    public static void RegisterAll()
    {
        TemplateRegistry.Register(ChestPath, static () => Build<ArrowViewToBossChestController>("ArrowViewToBossChest", "Images/Objects/GuideArrowChest"));
        TemplateRegistry.Register(RuinPath, static () => Build<ArrowViewToRuinController>("ArrowViewToRuin", "Images/Objects/GuideArrowRuin"));
        TemplateRegistry.Register(TowerPath, static () => Build<ArrowViewToTowerController>("ArrowViewToTower", "Images/Objects/GuideArrowTower"));
    }

    private static GameObject Build<T>(string name, string sprite) where T : GuideArrowBase, new()
    {
        var go = new GameObject(name);
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.localPosition = new Vector3(ArrowOffset, 0f, 0f);
        var sr = arrow.AddComponent<SpriteRenderer>();
        sr.SetSprite(sprite);
        sr.sortingLayerName = "WorldUI";
        var pointer = go.AddComponent<T>();
        if (pointer is DistanceArrowBase d)
        {
            d.ArrowObject = arrow;
            arrow.SetActive(false);
        }
        return go;
    }
}
