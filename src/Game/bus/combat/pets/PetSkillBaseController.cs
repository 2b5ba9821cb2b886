/*
 * Turns a pet's skill row into hero bonuses and a repeating cast. PetController calls
 * LoadSkillData and then StartSkill; the first fills the value table, range and cooldown that the
 * coroutine behind the second depends on. Each round of that coroutine goes through ActiveSkill to
 * ExecuteSkill, where the concrete pets run MagnetPulse. The pulse locks the pet's movement, and
 * the lock is lifted by EndSkill, reached either from the skeleton's Complete event or from a
 * timer. The concrete classes differ in what they read at load and what they add to the pulse.
 */
using System.Collections;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat.Pets;

/// <summary>
/// A pet's skill: its stat bonuses for the hero, given once at load, and the cast it repeats on its cooldown.
/// Every pet casts a magnet pulse: both circles open from nothing to full size in one second.
/// </summary>
public abstract class PetSkillBaseController : IPetSkill
{
    /// <summary>Seconds standing for "never" when a cooldown is absent or 0.</summary>
    public const float NeverCooldown = 2147483648f;
    /// <summary>
    /// Seconds before the first cooldown starts, so the first cast comes 0.1 s plus one full
    /// cooldown after StartSkill.
    /// </summary>
    public const float FirstWait = 0.1f;
    public const float PulseSeconds = 1f;

    /// <summary>
    /// MagnetPulse plays the first entry and CompleteAnim ends the cast on the last. With the
    /// single entry "Skill" both are the same animation.
    /// </summary>
    public List<string> SkillAnims = new() { "Skill" };
    public List<string> SkillAnimEvents = new();
    public WaitForSeconds? SkillCooldown;
    /// <summary>
    /// Null when the skill has no range row; LoadRanges then leaves the circles at the radius they
    /// were built with.
    /// </summary>
    public float[]? Range;
    public PetBaseController? CharController;
    public int SkillId;
    public PetSkillModel SkillData;
    public Dictionary<M, float[]> SkillDataValues = new();
    protected Dictionary<RPGStatType, RPGStatModifier>? _statMods;

    /// <summary>The cooldown the wait was made of (read by tests and the tester panel).</summary>
    public float CooldownSeconds { get; private set; } = NeverCooldown;

    /// <summary>Whether a cast is under way (movement locked until the last skill animation completes).</summary>
    public bool IsCasting { get; private set; }

    public virtual float[]? MainParams => GetMainParams();

    public virtual Dictionary<RPGStatType, RPGStatModifier>? StatMods { get => _statMods; set => _statMods = value; }

    public virtual float[]? GetMainParams() => null;

    /// <summary>
    /// Must run before StartSkill, and after the pet's InitAnimSkel: without a SkeletonAnimation at
    /// this point no handlers are attached, and no animation can end a cast.
    /// </summary>
    public virtual void LoadSkillData(int skillId, PetBaseController pet)
    {
        CharController = pet;
        if (pet.SkeletonAnimation is { } skel)
        {
            // Removing before adding keeps one subscription when the same skill object is loaded
            // again; a doubled handler would run EndSkill twice for one animation.
            skel.AnimationState.Complete -= CompleteAnim;
            skel.AnimationState.Complete += CompleteAnim;
            skel.AnimationState.Event -= HandleEvent;
            skel.AnimationState.Event += HandleEvent;
        }
        SkillId = skillId;
        SkillData = DataManager.PetSkill?.GetById(skillId) ?? default;
        SkillDataValues = new Dictionary<M, float[]>();
        // The first row of a mechanic type wins; later rows of the same type are ignored. A row
        // without values is kept as an empty array, hence the length checks by the readers.
        foreach (var d in SkillData.detail ?? []) SkillDataValues.TryAdd(d.types, d.values ?? []);
        // Needs SkillDataValues filled, so it comes after the loop above.
        BonusStatForCharacter();
        Range = SkillDataValues.TryGetValue(M.range, out var range) ? range : null;
        // A missing row, an empty row and a first value of 0 all give NeverCooldown. A 0 taken
        // literally would make the loop cast without a pause.
        CooldownSeconds = SkillDataValues.TryGetValue(M.cooldown, out var cd) && cd.Length > 0 && cd[0] != 0f ? cd[0] : NeverCooldown;
        SkillCooldown = new WaitForSeconds(CooldownSeconds);
    }

    public void StartSkill() => CharController?.StartCoroutine(SkillLoop());

    private IEnumerator SkillLoop()
    {
        yield return new WaitForSeconds(FirstWait);
        while (true)
        {
            // Counted from the start of the previous cast, since ActiveSkill returns at once and
            // does not wait for the animation or the pulse.
            yield return SkillCooldown;
            // The pet is checked only when a cooldown runs out. If it is gone or inactive then,
            // the loop ends for good, and only another StartSkill begins casting again.
            if (CharController == null || !CharController.gameObject.activeInHierarchy) yield break;
            ActiveSkill();
        }
    }

    /// <summary>
    /// The stats row lists stat types as numbers, and the row MechanicRow.StatValues(i) describes
    /// entry i. Its first value picks the kind and its second is the amount: [1, 10] gives a flat
    /// add of 10, while [0, 10] gives a 10 percent modifier. Without a stats row nothing is
    /// changed.
    /// </summary>
    public virtual void BonusStatForCharacter()
    {
        if (!SkillDataValues.TryGetValue(M.stats, out var stats) || stats.Length == 0) return;
        StatMods = new Dictionary<RPGStatType, RPGStatModifier>();
        for (int i = 0; i < stats.Length; i++)
        {
            var type = (RPGStatType)(int)stats[i];
            var values = SkillDataValues.TryGetValue(MechanicRow.StatValues(i), out var v) ? v : [];
            float amount = MechanicRow.At(values, 1);
            RPGStatModifier mod = MechanicRow.At(values, 0) == 1f ? new RPGStatModTotalAdd(amount) : new RPGStatModTotalPercent(amount);
            // A stat listed twice keeps its first modifier only.
            StatMods.TryAdd(type, mod);
        }
        var hero = BattleBaseController.PlayerController;
        bool attackSpeed = false;
        foreach (var (type, mod) in StatMods)
        {
            hero?.BonusStats(type, mod, 0f, true);
            attackSpeed |= type == RPGStatType.AttackSpeed;
        }
        // Sent once, after the whole loop, so listeners find every bonus already handed over.
        if (attackSpeed) EventBus.Emit("BattleUpdateStats_AtkSpeed");
    }

    public virtual void ActiveSkill()
    {
        if (CharController is null) return;
        CharController.States.IsKill = true;
        ExecuteSkill();
    }

    public virtual void ExecuteSkill() { }

    public void RegisterSkillAction(Action<TrackEntry>? action)
    {
        // A null action or an unloaded skill is ignored. As above, removing first keeps a repeated
        // registration from calling the action twice.
        if (action is null || CharController is null) return;
        CharController.SkillAction -= action;
        CharController.SkillAction += action;
    }

    public void RegisterSkillEndAnim(Action<TrackEntry>? action)
    {
        if (action is null || CharController is null) return;
        CharController.SkillEndAction -= action;
        CharController.SkillEndAction += action;
    }

    /// <summary>
    /// Runs for every completed animation of the pet, looping "Run" included, so the name check is
    /// what keeps other animations from ending a cast. EndAnimExecute still sees them all.
    /// </summary>
    public virtual void CompleteAnim(TrackEntry entry)
    {
        EndAnimExecute(entry);
        if (SkillAnims.Count > 0 && entry.AnimationName == SkillAnims[^1]) EndSkill();
    }

    public virtual void EndAnimExecute(TrackEntry entry) { }

    public virtual void HandleEvent(TrackEntry entry, AnimationEvent e) => EventExecute(entry, e);

    public virtual void EventExecute(TrackEntry entry, AnimationEvent e) { }

    /// <summary>
    /// Clears the cast flag even without a pet, then goes back to a looping animation and unlocks
    /// movement, undoing what MagnetPulse set.
    /// </summary>
    public virtual void EndSkill()
    {
        IsCasting = false;
        if (CharController is null) return;
        CharController.SkeletonAnimation?.AnimationState.SetAnimation(0, CharController.AnimsName[1], true);
        CharController.ChangeAnim(EnumBase.Anims.Run, true);
        CharController.CanMove(true);
    }

    /// <summary>The pulse of all three pets: stand still, play the skill, open both circles for one second.</summary>
    protected void MagnetPulse()
    {
        var pet = CharController;
        if (pet is null) return;
        pet.CanMove(false);
        IsCasting = true;
        if (pet.SkeletonAnimation is { } skel && SkillAnims.Count > 0 && skel.SkeletonData is not null)
            skel.AnimationState.SetAnimation(0, SkillAnims[0], false);
        else
            // Nothing would ever end the cast without skeleton data: it ends after the pulse instead.
            pet.InvokeFunction(PulseSeconds, EndSkill);
        // Opened on both paths above; the circles close by their own tween, whether or not the
        // skill animation has ended.
        Open(pet._magnetRange);
        Open(pet._superMagnetRange);
    }

    private static void Open(CircleCollider2D? circle)
    {
        if (circle is null) return;
        var t = circle.transform;
        // The collider's reach is its radius times this scale, so a radius of 2 grows from 0 to 2
        // units. Back at zero scale, it catches nothing until the next cast.
        t.DOScale(1f, PulseSeconds).OnComplete(() => t.localScale = System.Numerics.Vector3.Zero);
    }

    /// <summary>
    /// Call after the base LoadSkillData, which sets Range and CharController. Both circles take
    /// the first range value, and setting it also closes them.
    /// </summary>
    protected void LoadRanges()
    {
        if (Range is not { Length: > 0 } || CharController is null) return;
        CharController.SetMagetRange(Range[0]);
        CharController.SetSuperMagnetRange(Range[0]);
    }
}

public sealed class Pet1Skill1Controller : PetSkillBaseController
{
    public override void LoadSkillData(int skillId, PetBaseController pet)
    {
        base.LoadSkillData(skillId, pet);
        LoadRanges();
    }

    public override void ExecuteSkill() => MagnetPulse();
}

public sealed class Pet2Skill1Controller : PetSkillBaseController
{
    public override void LoadSkillData(int skillId, PetBaseController pet)
    {
        base.LoadSkillData(skillId, pet);
        LoadRanges();
    }

    public override void ExecuteSkill() => MagnetPulse();
}

/// <summary>The third pet's pulse may also raise the hero's experience gain by 50 for 3 s.</summary>
public sealed class Pet3Skill1Controller : PetSkillBaseController
{
    public const float BoostSeconds = 3f;
    public const float BoostAmount = 50f;

    public float _x2ExpRate;
    /// <summary>
    /// One modifier object serves every cast of this skill, so repeated boosts hand the hero the
    /// same instance.
    /// </summary>
    public readonly RPGStatModTotalAdd _statMod = new(0f);

    public override void LoadSkillData(int skillId, PetBaseController pet)
    {
        base.LoadSkillData(skillId, pet);
        LoadRanges();
        // A chance in percent, rolled anew at each cast by IsBonusExp.
        _x2ExpRate = MechanicRow.At(SkillDataValues.TryGetValue(M.custom_values_1, out var v) ? v : null, 0);
        _statMod.Value = BoostAmount;
    }

    public override void ExecuteSkill()
    {
        if (CharController is null) return;
        MagnetPulse();
        if (IsBonusExp()) BattleBaseController.PlayerController?.BonusStats(RPGStatType.ExpGain, _statMod, BoostSeconds, true);
    }

    /// <summary>
    /// Turns the percent into a share before the roll: 25 becomes 0.25.
    /// </summary>
    public bool IsBonusExp() => (_x2ExpRate / 100f).IsSuccessWithRate();
}
