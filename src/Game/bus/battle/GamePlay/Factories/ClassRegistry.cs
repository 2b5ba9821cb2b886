using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// A closed table of factories for classes named after a configuration id ("Passive_28" names <c>Passive28</c>).
/// Ids may come from restored save data, so only registered classes can be made: an unknown id is logged
/// and refused, never looked up among the assembly's types.
/// </summary>
public sealed class ClassRegistry<T> where T : class
{
    private readonly Dictionary<string, Func<string, int, T>> _factories = new(StringComparer.Ordinal);
    private readonly string _kind;

    public ClassRegistry(string kind) => _kind = kind;

    /// <summary>The class name an id stands for: the id without its underscores.</summary>
    public static string ClassNameOf(string id) => id.Replace("_", "", StringComparison.Ordinal);

    /// <summary>Adds (or replaces) the factory of a class; it receives the id and level it is made for.</summary>
    public void Register(string className, Func<string, int, T> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[className] = factory;
    }

    public bool IsRegistered(string? id) => id is not null && _factories.ContainsKey(ClassNameOf(id));

    /// <summary>A new object for the id, or null with an error line when no class of that name is registered.</summary>
    public T? Create(string? id, int level = 1)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Error($"[{_kind}] cannot create an object for an empty id");
            return null;
        }
        if (!_factories.TryGetValue(ClassNameOf(id), out var factory))
        {
            Log.Error($"[{_kind}] no class \"{ClassNameOf(id)}\" is registered for id \"{id}\"");
            return null;
        }
        return factory(id, level);
    }

    public void Clear() => _factories.Clear();
}

/// <summary>A passive card as the run's relic set-up and the attack set-up use it.</summary>
public interface IPassiveBase
{
    string? Id { get; }
    int Level { get; }
    int LevelMax { get; }
    /// <summary>Loads the configuration and the level's data; activates it when asked.</summary>
    void InitData(string id, int level, bool isActive);
    void LoadDataLevel(int level);
    void Active();
    /// <summary>Effect kind → values the attack set-up adds to the hero's attacks when the passive's chance succeeds.</summary>
    Dictionary<EnumBase.EffectTypes, List<float>>? EffectsBonus { get; }
    /// <summary>The numbers of the passive's description at its level, in placeholder order.</summary>
    float[]? MainParams => null;
    /// <summary>Takes the passive's stat modifiers off the hero.</summary>
    void RemovePassive() { }
}

/// <summary>A lab card as the hero's stat build uses it.</summary>
public interface ILabCardBase
{
    void InitStats();
    /// <summary>Stat kind → modifier, or null when the card has no stat part.</summary>
    Dictionary<RPGStatType, RPGStatModifier>? GetStatMods();
    float[]? MainParams => null;
    int Level => 1;
    string? Id => null;
    /// <summary>The card's battle effect, once at the battle start.</summary>
    void Active() { }
}

/// <summary>A risky card as the hero owns it: every pick stacks its whole package once more.</summary>
public interface IRiskyCard
{
    float[]? MainParams { get; }
    int ActiveTimes { get; set; }
    string? RiskyCardId { get; set; }
    void InitData(string id);
    void Active();
    void RemoveCard();
}

/// <summary>The registries the combat content fills at start-up (its managers register their classes here).</summary>
public static class ClassRegistries
{
    public static readonly ClassRegistry<IPassiveBase> Passives = new("PassiveManager");
    public static readonly ClassRegistry<ILabCardBase> LabCards = new("LabCardManager");
    public static readonly ClassRegistry<IRiskyCard> RiskyCards = new("RiskyCardManager");
    public static readonly ClassRegistry<object> Boosters = new("BoosterManager");

    static ClassRegistries() => RegisterContent();

    /// <summary>Back to the shipped classes only (a test that swapped in its own puts them back).</summary>
    public static void RestoreDefaults()
    {
        Passives.Clear();
        LabCards.Clear();
        RiskyCards.Clear();
        RegisterContent();
    }

    private static void RegisterContent()
    {
        Combat.Passives.PassiveManager.RegisterAll(Passives);
        Combat.Cards.LabCardManager.RegisterAll(LabCards);
        Combat.Cards.RiskyCardManager.RegisterAll(RiskyCards);
    }
}
