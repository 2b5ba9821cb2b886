using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// Keeps the battle's heads-up display fixed on screen: it sits at the view's centre and scales with the
/// camera's size, so its children are laid out once, in units of a view 20 high.
/// </summary>
public sealed class BattleHud : Component
{
    public const float LayoutHeight = 20f;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var c = cam.viewCenter;
        transform.position = new Vector3(c.X, c.Y, 0f);
        float s = cam.orthographicSize * 2f / LayoutHeight;
        transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>A point of the HUD layout (view 20 high, origin at the centre) in reference pixels.</summary>
    public static Vector2 LayoutToReference(Vector2 layout)
    {
        float width = LayoutHeight * Screen.ReferenceWidth / Screen.ReferenceHeight;
        return new Vector2((layout.X / width + 0.5f) * Screen.ReferenceWidth, (layout.Y / LayoutHeight + 0.5f) * Screen.ReferenceHeight);
    }
}

/// <summary>Shows a damage number's text and colour on its world text.</summary>
public sealed class DmgTextView : Component
{
    public DmgTextController? Number;
    public WorldText? Text;

    protected override void LateUpdate()
    {
        if (Number is null || Text is null) return;
        Text.text = Number.Text;
        Text.color = Number.TextColor;
    }
}
