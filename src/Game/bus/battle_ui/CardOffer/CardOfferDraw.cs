using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>One owned weapon or passive as the offer sees it.</summary>
public readonly record struct OwnedSkill(string Id, int Level, int LevelMax, bool IsSpecial = false)
{
    public bool IsMaxed => Level >= LevelMax;
}

/// <summary>
/// What the draw needs of the hero and the player at the moment the weights are built. The screen fills it from
/// the battle hero; tests fill it directly. Lists keep the hero's dictionary order.
/// </summary>
public sealed class CardOfferHero
{
    public List<OwnedSkill> Weapons { get; } = new();
    public List<OwnedSkill> Passives { get; } = new();
    /// <summary>Risky card id → the times it was taken.</summary>
    public Dictionary<string, int> RiskyCards { get; } = new(StringComparer.Ordinal);
    public int MaxWeaponSlot { get; set; } = 6;
    public int MaxPassiveSlot { get; set; } = 6;
    public int Level { get; set; } = 1;
    public float Luck { get; set; }
    /// <summary>The id of the battle's hero row (its skill-rate bonuses).</summary>
    public string? HeroId { get; set; }
    public string? StageId { get; set; }
    /// <summary>Whether the risky-card feature is unlocked for the player.</summary>
    public bool RiskyUnlocked { get; set; }

    public OwnedSkill? Weapon(string id) => Find(Weapons, id);

    public OwnedSkill? Passive(string id) => Find(Passives, id);

    private static OwnedSkill? Find(List<OwnedSkill> list, string id)
    {
        foreach (var s in list) if (s.Id == id) return s;
        return null;
    }
}

/// <summary>A bucket of same-kind entries of one level row.</summary>
public sealed class SkillRateModel
{
    public EnumBase.SkillTypes SkillType;
    public float Rate;
    public List<StageSkillRateLevelDetailDataModel> SkillList = new();
}

/// <summary>One dealt card: a kind and a skill id (empty for the face-down risky card).</summary>
public readonly record struct OfferCard(EnumBase.SkillTypes Kind, string Id)
{
    public bool IsFaceDownRisky => Kind == EnumBase.SkillTypes.RiskyCard && Id.Length == 0;
}

/// <summary>
/// The level-up offer's pool and weighted draws: the group bonuses, the pool of skills, the weighted buckets of
/// the hero's level, the fourth-card roll by Luck, the deal of a hand and the risky second phase. Every random
/// number comes from <see cref="Engine.Random"/>, so a seeded run deals the same hands.
/// </summary>
public sealed class CardOfferDraw
{
    public const string WeaponPrefix = "Weapon";
    public const string PassivePrefix = "Passive";
    public const string RiskyPrefix = "Risky";

    private readonly Dictionary<int, float> _groupBonus = new();
    private SkillGroupDataModel[] _skillGroup = [];
    private readonly List<SkillRateModel> _skillLevelRate = new();
    private readonly List<string> _mechanicIdSpawned = new();
    private CardOfferHero _hero = new();

    /// <summary>Cards in the current hand, 3 or 4; 3 on a fresh offer.</summary>
    public int NumberSlot { get; private set; } = 3;
    public int HeroLevel { get; private set; }
    public bool IsRiskyCardCreated { get; private set; }
    /// <summary>Why the buckets could not be built (no stage row, no band for the level), or null.</summary>
    public string? ConfigFault { get; private set; }

    public IReadOnlyDictionary<int, float> GroupBonus => _groupBonus;
    public IReadOnlyList<SkillRateModel> Buckets => _skillLevelRate;
    public IReadOnlyList<string> DealtIds => _mechanicIdSpawned;

    /// <summary>Rebuilds the group bonuses, the pool and the weighted buckets for the hero as it is now.</summary>
    public void LoadSkillGroup(CardOfferHero hero)
    {
        _hero = hero;
        _skillGroup = DataManager.SkillGroup?.GetAll() ?? [];
        _groupBonus.Clear();
        foreach (var g in _skillGroup) _groupBonus[g.groupId] = 0f;
        BonusRateForGroup();
        InitRateData();
    }

    private void BonusRateForGroup()
    {
        var bonus = DataManager.SkillBonusRate;
        void AddFor(string id, int level)
        {
            var row = bonus?.GetById(id) ?? default;
            foreach (var d in row.groupDetails ?? [])
                if (level >= d.requirePickGroup) AddGroup(d.bonusGroupId, d.bonusGroupValue);
        }
        foreach (var w in _hero.Weapons) AddFor(w.Id, w.Level);
        foreach (var p in _hero.Passives) AddFor(p.Id, p.Level);
        foreach (var (id, times) in _hero.RiskyCards) AddFor(id, times);
        var heroRow = DataManager.HeroBonusSkillRate?.GetById(_hero.HeroId) ?? default;
        foreach (var d in heroRow.details ?? []) AddGroup(d.bonusGroupId, d.bonusGroupValue);
    }

    private void AddGroup(int groupId, float value)
    {
        // The validation reports unknown groups; at run time an unknown group still counts, it just matches no skill.
        _groupBonus[groupId] = _groupBonus.GetValueOrDefault(groupId) + value;
    }

    /// <summary>The ids that may be offered, without duplicates, in the order they were gathered.</summary>
    public List<string> BuildPool()
    {
        var pool = new List<string>();
        foreach (var w in DataManager.WeaponDetails?.dataGroups ?? []) if (w.isActive && w.availableInPool && w.id is not null) pool.Add(w.id);
        foreach (var p in DataManager.PassiveDetails?.dataGroups ?? []) if (p.isActive && p.availableInPool && p.id is not null) pool.Add(p.id);
        foreach (var r in DataManager.RiskyCards?.dataGroups ?? []) if (r.isActive && r.availableInPool && r.id is not null) pool.Add(r.id);
        pool.AddRange(PlayerData.InventoryData.SkillIdOwned);
        pool.AddRange(PlayerData.SkillUpgradeData.SkillUpgrades.Keys);

        var heroes = DataManager.HeroesData?.dataGroups ?? [];
        var signature = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in heroes)
            if (h.isActive && h.defaultWeapons is { Length: > 0 } dw && dw[0] is not null) signature.Add(dw[0]);
        var activeWeapons = new HashSet<string?>((DataManager.WeaponDetails?.dataGroups ?? []).Where(w => w.isActive).Select(w => w.id));
        var items = PlayerData.InventoryData.Items;
        foreach (var m in DataManager.SkillItemMapping?.dataGroups ?? [])
            if (m.id is not null && !signature.Contains(m.id) && items.GetValueOrDefault(m.itemId) > 0 && activeWeapons.Contains(m.id))
                pool.Add(m.id);
        foreach (var w in _hero.Weapons) if (!w.IsMaxed) pool.Add(w.Id);
        foreach (var p in _hero.Passives) if (!p.IsMaxed) pool.Add(p.Id);

        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in _hero.Weapons) if (w.IsMaxed) removed.Add(w.Id);
        foreach (var p in _hero.Passives) if (p.IsMaxed) removed.Add(p.Id);
        string selected = PlayerData.BattleData.HeroIdSelected;
        foreach (var h in heroes)
        {
            // A hero bought with real money keeps its signature weapon to itself.
            if (h.moneyType is EnumBase.MoneyTypes.None or EnumBase.MoneyTypes.Gem or EnumBase.MoneyTypes.Ads) continue;
            if (h.id == selected) continue;
            if (h.defaultWeapons is { Length: > 0 } d && d[0] is not null) removed.Add(d[0]);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return pool.Where(id => !removed.Contains(id) && seen.Add(id)).ToList();
    }

    private void InitRateData()
    {
        _skillLevelRate.Clear();
        ConfigFault = null;
        HeroLevel = _hero.Level;
        var pool = new HashSet<string>(BuildPool(), StringComparer.Ordinal);
        var found = DataManager.StageSkillRate.FirstOrDefault(r => r.stageId == _hero.StageId);
        if (found.stageId is null)
        {
            ConfigFault = $"no StageSkillRate row for stage '{_hero.StageId}'";
            Log.Error("[CardOffer] " + ConfigFault);
            return;
        }
        var row = found.CloneJson();
        foreach (var band in row.levels ?? [])
        {
            if (band?.level is not { Length: >= 2 } range || range[0] > HeroLevel || HeroLevel > range[1]) continue;
            var entries = (band.levelDetails ?? []).Where(e => e?.skillId is not null && pool.Contains(e.skillId)).ToList();
            AddBucket(EnumBase.SkillTypes.Weapon, WeaponPrefix, band.levelRate, entries);
            AddBucket(EnumBase.SkillTypes.Passive, PassivePrefix, band.levelRate, entries);
            AddBucket(EnumBase.SkillTypes.RiskyCard, RiskyPrefix, band.levelRate, entries);
        }
        if (_skillLevelRate.Count == 0)
        {
            ConfigFault = $"stage '{_hero.StageId}' offers nothing at hero level {HeroLevel}";
            Log.Warning("[CardOffer] " + ConfigFault);
        }
        AdjustRates();
    }

    private void AddBucket(EnumBase.SkillTypes kind, string prefix, float rate, List<StageSkillRateLevelDetailDataModel> entries)
    {
        var list = entries.Where(e => e.skillId!.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (list.Count > 0) _skillLevelRate.Add(new SkillRateModel { SkillType = kind, Rate = rate, SkillList = list });
    }

    private void AdjustRates()
    {
        float luck = _hero.Luck;
        var bonus = DataManager.SkillBonusRate;
        foreach (var bucket in _skillLevelRate)
            foreach (var e in bucket.SkillList)
            {
                string id = e.skillId!;
                var b = bonus?.GetById(id);
                if (b is { skillId: not null } row)
                {
                    if (row.requiredPickSelf < 1 || OwnedCount(id) >= row.requiredPickSelf) e.rate += row.bonusSelf;
                    e.rate += luck * row.luckBonus;
                }
                foreach (var g in _skillGroup)
                    if ((g.details ?? []).Any(d => d.skillId == id)) e.rate += _groupBonus.GetValueOrDefault(g.groupId);
            }
    }

    private int OwnedCount(string id)
    {
        if (_hero.Weapon(id) is { } w) return w.Level;
        if (_hero.Passive(id) is { } p) return p.Level;
        return _hero.RiskyCards.GetValueOrDefault(id);
    }

    /// <summary>The fourth-card roll: a positive Luck L gives four cards when L ≥ a draw from 0 to 99.</summary>
    public void CreateRate4Slot()
    {
        float luck = _hero.Luck;
        if (luck <= 0f) return;
        int x = Engine.Random.Range(0, 100);
        NumberSlot = luck >= x ? 4 : 3;
    }

    /// <summary>
    /// Deals one hand. A place whose every eligible kind has nothing left to give ends the hand, so the hand
    /// may be shorter than <see cref="NumberSlot"/> (or empty when the buckets are).
    /// </summary>
    public List<OfferCard> FillMechanicNew()
    {
        IsRiskyCardCreated = false;
        _mechanicIdSpawned.Clear();
        CreateRate4Slot();
        var hand = new List<OfferCard>();
        var exhausted = new HashSet<EnumBase.SkillTypes>();
        var eligible = new List<SkillRateModel>();
        for (int place = 0; place < NumberSlot; place++)
        {
            OfferCard? card = null;
            while (card is null)
            {
                eligible.Clear();
                foreach (var b in _skillLevelRate)
                {
                    if (exhausted.Contains(b.SkillType)) continue;
                    if (b.SkillType == EnumBase.SkillTypes.RiskyCard && (!_hero.RiskyUnlocked || IsRiskyCardCreated)) continue;
                    eligible.Add(b);
                }
                if (eligible.Count == 0) return hand;
                var kind = eligible[eligible.Select(b => b.Rate).ToList().GetRate()].SkillType;
                card = kind switch
                {
                    EnumBase.SkillTypes.Weapon => DealSkill(kind),
                    EnumBase.SkillTypes.Passive => DealSkill(kind),
                    _ => DealRisky(),
                };
                // A kind that failed once fails for the rest of the hand: candidates only shrink as cards are dealt.
                if (card is null) exhausted.Add(kind);
            }
            hand.Add(card.Value);
        }
        return hand;
    }

    private OfferCard? DealSkill(EnumBase.SkillTypes kind)
    {
        var bucket = _skillLevelRate.FirstOrDefault(b => b.SkillType == kind);
        if (bucket is null || bucket.SkillList.Count == 0) return null;
        bool weapon = kind == EnumBase.SkillTypes.Weapon;
        var owned = weapon ? _hero.Weapons : _hero.Passives;
        bool full = owned.Count >= (weapon ? _hero.MaxWeaponSlot : _hero.MaxPassiveSlot);
        var candidates = bucket.SkillList
            .Where(e => !_mechanicIdSpawned.Contains(e.skillId!) && (!full || owned.Any(o => o.Id == e.skillId)))
            .ToList();
        if (candidates.Count == 0) return null;
        var pick = candidates[candidates.Select(e => e.rate).ToList().GetRate()];
        _mechanicIdSpawned.Add(pick.skillId!);
        return new OfferCard(kind, pick.skillId!);
    }

    private OfferCard? DealRisky()
    {
        if (IsRiskyCardCreated) return null;
        IsRiskyCardCreated = true;
        return new OfferCard(EnumBase.SkillTypes.RiskyCard, "");
    }

    /// <summary>
    /// The risky phase: up to <see cref="NumberSlot"/> face-up risky cards from the first risky bucket, none twice;
    /// the dealt entries leave the bucket until the next <see cref="LoadSkillGroup"/>.
    /// </summary>
    public List<OfferCard> FillRiskyCardPhase2()
    {
        var hand = new List<OfferCard>();
        var owned = PlayerData.InventoryData.SkillIdOwned;
        bool any = (DataManager.RiskyCards?.dataGroups ?? []).Any(r => r.isActive && (r.availableInPool || owned.Contains(r.id ?? "")));
        if (!any) return hand;
        var bucket = _skillLevelRate.FirstOrDefault(b => b.SkillType == EnumBase.SkillTypes.RiskyCard);
        if (bucket is null) return hand;
        for (int place = 0; place < NumberSlot && bucket.SkillList.Count > 0; place++)
        {
            int i = bucket.SkillList.Select(e => e.rate).ToList().GetRate();
            hand.Add(new OfferCard(EnumBase.SkillTypes.RiskyCard, bucket.SkillList[i].skillId!));
            bucket.SkillList.RemoveAt(i);
        }
        return hand;
    }
}
