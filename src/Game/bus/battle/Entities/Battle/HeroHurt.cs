using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The hero's own hurt reads apart from the damage it deals: its damage numbers have their own colour, and each loss
/// of health flashes the screen's edge briefly, so a player in a crowd knows at a glance that it is being hit.
/// </summary>
public static class HeroHurt
{
    /// <summary>The source of the hero's own numbers: fighters' sources are their (positive) object ids.</summary>
    public const int Source = -1;

    /// <summary>Amber: apart from the white and red of hits dealt and the green of heals.</summary>
    public static readonly Color NumberColor = new(1f, 0.63f, 0.1f, 1f);

    public const string FlashSprite = "Images/UI/WarningVignette";

    /// <summary>Adds the edge flash to a battle screen's canvas, over the play field and under its buttons.</summary>
    public static HeroHurtFlash AddFlash(Transform canvas)
    {
        var image = Ui.Fill(canvas, "HurtFlash").gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(FlashSprite);
        image.raycastTarget = false;
        image.enabled = false;
        var flash = image.gameObject.AddComponent<HeroHurtFlash>();
        flash.Image = image;
        return flash;
    }
}

/// <summary>The brief edge flash of <see cref="HeroHurt"/>: it watches the hero's health and fades out in real time.</summary>
public sealed class HeroHurtFlash : Component
{
    public const float Seconds = 0.25f;
    public const float PeakAlpha = 0.6f;

    public Image? Image;
    private PlayerController? _hero;
    private float _lastHealth, _left;

    protected override void Update()
    {
        var hero = BattleBaseController.PlayerController;
        if (!ReferenceEquals(hero, _hero))
        {
            _hero = hero;
            _lastHealth = hero?.CurrentHealth ?? 0f;
        }
        if (hero is not null)
        {
            if (hero.CurrentHealth < _lastHealth - 0.01f) _left = Seconds;
            _lastHealth = hero.CurrentHealth;
        }
        if (Image is null) return;
        if (_left <= 0f)
        {
            Image.enabled = false;
            return;
        }
        _left -= Time.unscaledDeltaTime;
        Image.enabled = true;
        Image.color = new Color(1f, 0.15f, 0.1f, PeakAlpha * Math.Max(0f, _left) / Seconds);
    }
}
