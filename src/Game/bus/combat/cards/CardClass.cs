namespace Game.Bus.Combat.Cards;

/// <summary>An entry of a closed card table: the class's own name and a factory for a fresh one.</summary>
internal static class CardClass
{
    public static (string Name, Func<TCard> Make) Of<TCard>() where TCard : class, new() =>
        (typeof(TCard).Name, static () => new TCard());
}
