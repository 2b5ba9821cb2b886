using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The hero's look: the hurt flash tints the body, running bobs it, death lays it down. The facing is the body's
/// x scale, which the fighter base sets.
/// </summary>
public sealed class HeroView : Component
{
    private static readonly Color HurtTint = new(1f, 0.36f, 0.36f, 1f);
    private const float BobHeight = 0.09f;
    private const float BobSpeed = 14f;

    public CharacterBaseController? Fighter;
    public SpriteRenderer? Body;
    public Color BaseTint = Color.white;
    private float _phase;

    protected override void LateUpdate()
    {
        if (Fighter is null || Body is null) return;
        Body.color = Fighter.IsHurtFlash ? HurtTint : BaseTint;
        var t = Body.transform;
        if (Fighter.CurrentAnim == EnumBase.Anims.Die)
        {
            t.localAngle = 90f;
            t.localPosition = new Vector3(0f, 0.2f, 0f);
            Body.color = new Color(BaseTint.r * 0.6f, BaseTint.g * 0.6f, BaseTint.b * 0.6f, 1f);
            return;
        }
        t.localAngle = 0f;
        if (Fighter.CurrentAnim == EnumBase.Anims.Run)
        {
            _phase += Time.deltaTime * BobSpeed;
            float bob = MathF.Abs(MathF.Sin(_phase));
            t.localPosition = new Vector3(0f, bob * BobHeight, 0f);
            t.localScale = new Vector3(1f + (1f - bob) * 0.05f, 1f - (1f - bob) * 0.05f, 1f);
        }
        else
        {
            _phase = 0f;
            t.localPosition = Vector3.Zero;
            t.localScale = Vector3.One;
        }
    }
}
