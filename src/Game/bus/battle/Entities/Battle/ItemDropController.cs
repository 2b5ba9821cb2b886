/*
 * Runs one pick-up from appearing to taking effect. Waking loads its data row and subscribes to
 * the magnet event, and each enabling rearms it for another use. A collector's touch or the magnet
 * event then starts a flight coroutine, which ends by applying the effect and hiding the item. Two
 * flags steer this: _isMagnet marks a flight under way, and _allowBonusExp tells the arrival
 * whether experience is still owed. Experience takes its own short path on arrival, while the
 * other kinds branch on the item id.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// A pick-up on the battle ground (experience, gold, heal, bomb, magnet, freeze, boss chest): it waits for a
/// collector, backs away for a moment, then flies in and applies its effect on arrival. Lying experience expires.
/// </summary>
public class ItemDropController : Component
{
    public const float ExpLifetime = 60f;
    public const float ArriveDistance = 0.5f;
    public const string BossChestArrowPath = "Prefabs/Objects/ArrowViewToBossChest";

    /// <summary>Speed gained per second of flight: one unit per second each frame at 60 frames per second.</summary>
    public const float Acceleration = 60f;

    public int _itemId;
    public bool _isMagnet;
    /// <summary>
    /// Negative, so a flight starts by moving away from its target. With the default speeds and
    /// Acceleration it turns after 10/60, about 0.17 s, having backed off some 0.8 units, and
    /// reaches _maxSpeed after 40/60, about 0.67 s.
    /// </summary>
    public float _defaultSpeed = -10f;
    public float _maxSpeed = 30f;
    public float _currentSpeed;
    public ItemDropModel ThisData;
    /// <summary>
    /// Experience to credit: the row's first value, or 0 without values, set again at each
    /// enabling. Gold, heal and freeze draw their amounts on arrival instead.
    /// </summary>
    public float ThisValue;
    public bool _allowBonusExp;

    /// <summary>Whether the item can still be touched (its collider, once colliders land).</summary>
    public bool ColliderEnabled { get; private set; } = true;

    public EnumBase.ItemsDrop Kind => (EnumBase.ItemsDrop)_itemId;

    public bool IsExp => ThisData.itemType == EnumBase.ItemDropType.Exp;

    private Coroutine? _expiry;

    protected override void Awake()
    {
        LoadRow();
        EventBus.AddListener("BattleMagnetItemActive", DropItem, this);
        _currentSpeed = _defaultSpeed;
        _isMagnet = false;
    }

    /// <summary>
    /// Looks the row up by Kind, so _itemId has to be set before Awake. An unknown id is logged and
    /// not thrown, which lets the rest of Awake still subscribe and set the speed.
    /// </summary>
    private void LoadRow()
    {
        try
        {
            ThisData = DataManager.ItemsDrop?.GetById(Kind) ?? default;
        }
        catch (KeyNotFoundException e)
        {
            Log.Error("[Pick-up] " + e.Message);
        }
    }

    protected override void OnEnable()
    {
        _allowBonusExp = true;
        _isMagnet = false;
        ColliderEnabled = true;
        if (Kind == EnumBase.ItemsDrop.BossChest)
        {
            // A chest appearing after the battle has ended goes to the stage's waiting step;
            // during the battle it gets an arrow pointing to it.
            if (BattleContext.BattleEnded) StageHooks.WaitForShowBossChest();
            else ShowChestArrow();
        }
        if (IsExp) _expiry = StartCoroutine(Expire());
        ThisValue = ThisData.values is { Length: > 0 } v ? v[0] : 0f;
    }

    protected override void OnDisable() => ResetData();

    /// <summary>
    /// Puts the speed back to its negative start, so the next flight backs away again.
    /// ColliderEnabled stays as it is until OnEnable.
    /// </summary>
    public void ResetData()
    {
        _isMagnet = false;
        _currentSpeed = _defaultSpeed;
    }

    private void ShowChestArrow()
    {
        var template = Resources.Load<GameObject>(BossChestArrowPath);
        if (template is null) return;
        var at = BattleContext.Player?.position ?? Vector3.Zero;
        Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show(template, at).GetComponent<ITargetPointer>()?.SetTargetObject(gameObject);
    }

    private IEnumerator Expire()
    {
        yield return new WaitForSeconds(ExpLifetime);
        _expiry = null;
        // A gem already flying when its time runs out is left to its flight, so its experience is
        // not lost.
        if (!_isMagnet) gameObject.SetActive(false);
    }

    // ---- contact and flight ---------------------------------------------------------------------------------

    /// <summary>A collecting collider touched the item: a pet's attracts only experience and gold, the hero's everything.</summary>
    public void OnCollectorContact(GameObject collector)
    {
        if (!ColliderEnabled || !gameObject.activeInHierarchy) return;
        bool pet = collector.CompareTag("PetMagnet");
        if (pet && !gameObject.CompareTag("ItemDropExp") && !gameObject.CompareTag("ItemDropGold")) return;
        // A pet's pulse sends the drop to the hero, not to the pet.
        MagnetToPlayer(pet ? null : collector);
    }

    /// <summary>Flies to the target (the hero when none), then applies the item and hides it.</summary>
    public void MagnetToPlayer(GameObject? target)
    {
        // Cleared before the flight starts, so a second collector's contact is refused and cannot
        // start another flight.
        ColliderEnabled = false;
        _isMagnet = true;
        // Hosted by the item: hiding or destroying it (the battle scene left) ends the flight without effect.
        StartCoroutine(Fly(target, StageHooks.BattleToken()));
    }

    private IEnumerator Fly(GameObject? target, CancellationToken token)
    {
        Transform? goal = target != null ? target!.transform : BattleContext.Player;
        if (goal is null) yield break;
        float d = Distance2D(transform.position, goal.position);
        while (d > ArriveDistance)
        {
            if (token.IsCancellationRequested || goal == null) yield break;
            var pos = transform.position;
            var to = goal.position;
            // Measured before the step, so the loop ends one pass after the item comes within
            // ArriveDistance.
            d = Distance2D(pos, to);
            Step(pos, to, d, Time.deltaTime);
            yield return null;
        }
        // The effect comes before hiding, because hiding ends this coroutine.
        ActiveItem();
        gameObject.SetActive(false);
    }

    private void Step(Vector3 pos, Vector3 to, float d, float dt)
    {
        float move = _currentSpeed * dt;
        // Guards the division: an item exactly on its target has no direction.
        if (d > 0f)
        {
            var unit = (to - pos) / Vector3.Distance(pos, to);
            // A step that would overshoot lands on the target. While the speed is negative, move
            // is too, so this clamp does not apply.
            transform.position = move >= Vector3.Distance(pos, to) ? to : pos + unit * move;
        }
        _currentSpeed = MathF.Min(_currentSpeed + Acceleration * dt, _maxSpeed);
    }

    /// <summary>
    /// Ignores Z, so a difference in depth cannot keep an item from arriving.
    /// </summary>
    private static float Distance2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The magnet: every lying experience gem credits its experience at once and flies to the hero.</summary>
    public void DropItem()
    {
        // A gem already in flight is skipped and credits its experience on arrival.
        if (!IsExp || !gameObject.activeInHierarchy || _isMagnet) return;
        // Prevents a double credit: ActiveItem skips the experience when this gem lands.
        _allowBonusExp = false;
        BonusExpItem(true);
        MagnetToPlayer(null);
    }

    public void BonusExpItem(bool fromMagnet)
    {
        float gain = StageHooks.Hero()?.CharStatsCached.expGain ?? 0f;
        // The hero's gain is a percentage written back into ThisValue: 10 with a gain of 20
        // becomes 12. Call it once per enabling, or the bonus compounds.
        if (gain > 0f) ThisValue += ThisValue * gain / 100f;
        if (fromMagnet) StageHooks.BonusExpFromMagnet(ThisValue);
        else StageHooks.BonusExp(ThisValue);
    }

    /// <summary>
    /// Hands over the value without the hero's gain and hides the item with no flight.
    /// </summary>
    public void BackupItem()
    {
        BattleManager.BackupExp(ThisValue);
        gameObject.SetActive(false);
    }

    // ---- arrival --------------------------------------------------------------------------------------------

    private float DrawValue()
    {
        var v = ThisData.values;
        // No values give 0, one value is used as it stands, and two or more draw at random between
        // the first two.
        if (v is not { Length: > 0 }) return 0f;
        return v.Length >= 2 ? Engine.Random.Range(v[0], v[1]) : v[0];
    }

    public virtual void ActiveItem()
    {
        if (ThisData.itemType == EnumBase.ItemDropType.Exp)
        {
            if (_allowBonusExp) BonusExpItem(false);
            return;
        }
        switch (Kind)
        {
            case EnumBase.ItemsDrop.Gold1:
            case EnumBase.ItemsDrop.Gold2:
            case EnumBase.ItemsDrop.Gold3:
                // The cast drops the fraction: a draw of 7.9 pays 7 gold.
                StageHooks.BonusGold((int)DrawValue());
                StageHooks.PlaySound(EnumBase.Sounds.sfx_ui_collection);
                break;
            case EnumBase.ItemsDrop.Health:
                Heal();
                break;
            case EnumBase.ItemsDrop.Explode:
                EventBus.Emit("BattleExplodeItemActive");
                StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_explode);
                break;
            case EnumBase.ItemsDrop.Magnet:
                // Reaches DropItem on the subscribed items, which starts the lying gems flying.
                EventBus.Emit("BattleMagnetItemActive");
                StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_get_magnet);
                ShowLevelUpLater().Forget();
                break;
            case EnumBase.ItemsDrop.Freeze:
                // Set before the event, so its listeners can read the new duration.
                StageHooks.FreezeTime = DrawValue();
                EventBus.Emit("BattleFreezeItemActive");
                StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_ice);
                break;
            case EnumBase.ItemsDrop.BossChest:
                if (!StageHooks.IsFeatureOpen(EnumBase.Features.BattleBossChest)) StageHooks.InitFeature(EnumBase.Features.BattleBossChest);
                break;
        }
    }

    /// <summary>
    /// Static and not a coroutine of the item, so the wait outlasts the item's hiding. Cancelling
    /// the battle token ends it quietly.
    /// </summary>
    private static async Task ShowLevelUpLater()
    {
        try
        {
            await EngineTask.Delay(0.5f, StageHooks.BattleToken());
            StageHooks.ShowLevelUpFromMagnet();
        }
        catch (OperationCanceledException) { }
    }

    private void Heal()
    {
        var hero = StageHooks.Hero();
        // A dead hero is not healed, so a late pick-up cannot revive it.
        if (hero is null || hero.CurrentHealth <= 0f) return;
        float amount = DrawValue() + StageHooks.HeroHealthConsumableBonus() + (BattleContext.StageInfo?.HealthBonusFromCandy ?? 0f);
        if (amount < 0f) amount = 0f;
        if (amount == 0f) return;
        // Type 1 heals the amount itself, type 2 a percentage of maximum health: 20 with a maximum
        // of 500 heals 100. The bonuses are added before this, so they count as percentage points
        // under type 2.
        float heal = ThisData.valueType switch
        {
            (EnumBase.StatTypes)1 => amount,
            (EnumBase.StatTypes)2 => amount * hero.MaxHealth / 100f,
            _ => 0f,
        };
        StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_get_hp);
        hero.HealthChange(heal, true, EnumBase.HealChangeTypes.Normal);
    }
}
