using Game.Bus.Battle;
using Game.Bus.Shell;
using Game.Bus.Shop;

namespace Game.Bus.Progression;

/// <summary>The heroes' and pets' part of the composition root: their screens, the hero offers and the two permanent packs.</summary>
public static class HeroesWiring
{
    public static void Install()
    {
        HeroScreenBuilders.Register();
    }

    /// <summary>The heroes' statics of a run back to a fresh process's.</summary>
    public static void Reset()
    {
        CharacterFeatureManager.Reset();
        PetManager.Reset();
        CharacterManager.HeroIdForViewPopup = null;
    }
}
