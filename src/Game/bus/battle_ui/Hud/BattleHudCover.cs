using Engine;
using Engine.UI;

namespace Game.Bus.BattleUi;

/// <summary>
/// Hides the HUD while a battle screen is open: the screen's dimmed backdrop shows the battle behind it, but no
/// counter, skill slot or button of the HUD peeks out around its panel or under its title.
/// </summary>
public sealed class BattleHudCover : Component
{
    private CanvasGroup? _group;

    public bool Covered { get; private set; }

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Apply(false);
    }

    protected override void LateUpdate() => Apply(BattleUiScreens.AnyOpen);

    private void Apply(bool covered)
    {
        if (_group is null || (covered == Covered && _group.alpha == (covered ? 0f : 1f))) return;
        Covered = covered;
        _group.alpha = covered ? 0f : 1f;
        _group.blocksRaycasts = !covered;
        _group.interactable = !covered;
    }
}
