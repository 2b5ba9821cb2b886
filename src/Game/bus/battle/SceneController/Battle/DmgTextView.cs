using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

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
