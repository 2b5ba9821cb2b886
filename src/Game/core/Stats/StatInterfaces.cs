/*
 * Optional abilities of a stat, discovered by type test: the stat collection checks for them
 * before modifying or scaling a stat, and a linker before subscribing to one.
 */
namespace Game.Core;

/// <summary>Raises <see cref="OnValueChange"/> when its value may have changed.</summary>
public interface IStatValueChange
{
    event EventHandler? OnValueChange;
}

public interface IStatModifiable
{
    float StatModifierValue { get; }
    void AddModifier(RPGStatModifier mod);
    void RemoveModifier(RPGStatModifier mod);
    void ClearModifiers();
    /// <summary>
    /// The collection calls this after an add, remove or clear only when its update argument is
    /// true, so several edits can precede one update.
    /// </summary>
    void UpdateModifiers();
    List<RPGStatModifier> GetStatModifiers();
    List<T> GetStatModifiers<T>() where T : RPGStatModifier;
}

public interface IStatScalable
{
    /// <summary>
    /// Scaling a whole collection passes the same level to each stat implementing this; others are
    /// logged and skipped.
    /// </summary>
    void ScaleStat(int level);
}

public interface IStatLinkable
{
    float StatLinkerValue { get; }
    void AddLinker(RPGStatLinker linker);
    void RemoveLinker(RPGStatLinker linker);
    void ClearLinkers();
    void UpdateLinkers();
}

public interface IStatCurrentValueChange
{
    event EventHandler? OnCurrentValueChange;
}
