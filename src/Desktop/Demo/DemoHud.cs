/*
 * Draws a sample HUD by hand whenever the render system collects its screen sources. Awake loads
 * the sprites and prepares the timer strings; OnEnable and OnDisable register and remove the
 * component, so it draws only while enabled. Amounts, level and captions are constants, while the
 * timer and the experience bar follow Time.time. Y grows upwards, so H minus a value is measured
 * from the top edge, and the panels are added before what lies on them.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Desktop.Demo;

/// <summary>A fixed HUD drawn straight into the screen list (the UI toolkit takes this role later).</summary>
internal sealed class DemoHud : Component, IScreenDrawSource
{
    private Sprite? _panel, _button, _buttonGreen, _coin, _gem, _barFrame, _barFill, _orb;
    /// <summary>
    /// One string per second for ten minutes, built once so that drawing the timer formats nothing.
    /// The index wraps, so second 600 shows 00:00 again.
    /// </summary>
    private readonly string[] _timer = new string[600];

    public int ScreenOrder => 0;

    protected override void Awake()
    {
        _panel = Resources.Load<Sprite>("Images/UI/Panel");
        _button = Resources.Load<Sprite>("Images/UI/Button");
        _buttonGreen = Resources.Load<Sprite>("Images/UI/ButtonGreen");
        _coin = Resources.Load<Sprite>("Images/Money/Gold");
        _gem = Resources.Load<Sprite>("Images/Money/Gem");
        _orb = Resources.Load<Sprite>("Images/Pickups/ExpOrb");
        _barFrame = Resources.Load<Sprite>("Images/UI/BarFrame");
        _barFill = Resources.Load<Sprite>("Images/UI/BarFill");
        // Integer division gives the minutes: 135 becomes 02:15, which is also where the timer
        // starts.
        for (int i = 0; i < _timer.Length; i++) _timer[i] = $"{i / 60:00}:{i % 60:00}";
    }

    protected override void OnEnable() => RenderSystem.Current.AddScreenSource(this);

    protected override void OnDisable() => RenderSystem.Current.RemoveScreenSource(this);

    public void CollectScreen(DrawList s)
    {
        // One missing sprite hides the whole HUD, and the code below can use the fields without
        // further checks.
        if (_panel is null || _button is null || _buttonGreen is null || _coin is null || _gem is null || _barFrame is null || _barFill is null || _orb is null) return;
        float W = Screen.width, H = Screen.height;
        var white = Color.white;
        var half = new Vector2(0.5f, 0.5f);

        // Top bar: currencies left, timer centre, pause right.
        Sliced(s, _panel, new Vector2(W * 0.5f, H - 95), new Vector2(W - 40, 150), white, 1.0f);
        Icon(s, _coin, new Vector2(90, H - 95), 84);
        s.AddText("1,250", new Vector2(140, H - 95), 50, white, TextAlignment.Left, TextVerticalAlignment.Middle, bold: true);
        Icon(s, _gem, new Vector2(340, H - 95), 84);
        s.AddText("85", new Vector2(390, H - 95), 50, white, TextAlignment.Left, TextVerticalAlignment.Middle, bold: true);
        int secs = (int)Time.time + 135;
        // The Add calls return a reference to the command, so outline and pivot are set on it
        // after it is added. Each reference is used up before the next Add.
        ref var timer = ref s.AddText(_timer[secs % _timer.Length], new Vector2(W * 0.5f + 150, H - 95), 64, Color.FromHex("#fde68a"), TextAlignment.Center, TextVerticalAlignment.Middle, bold: true);
        timer.OutlineColor = Color.FromHex("#1a1c2c");
        timer.OutlineWidth = 3;
        Sliced(s, _button, new Vector2(W - 110, H - 95), new Vector2(110, 110), white, 0.8f);
        // Two tinted bars form the pause sign, each 14 to one side of the button's centre at W -
        // 110.
        s.AddSprite(SpriteCatalog.White!, new Vector2(W - 124, H - 95), new Vector2(14, 44), Color.FromHex("#1a1c2c")).Pivot = half;
        s.AddSprite(SpriteCatalog.White!, new Vector2(W - 96, H - 95), new Vector2(14, 44), Color.FromHex("#1a1c2c")).Pivot = half;

        // Experience bar under it.
        float fill = 0.35f + 0.3f * (0.5f + 0.5f * MathF.Sin(Time.time * 0.8f));
        float barW = W - 200, barX = 150;
        ref var frame = ref s.AddSliced(_barFrame, new Vector2(barX, H - 215), new Vector2(barW, 48), white, 1f);
        frame.Pivot = new Vector2(0, 0.5f);
        // The pivot at the left edge keeps the bar's start in place while its width changes, inset
        // by 6 at both ends. With W = 1080 the frame is 880 wide, and a fill between 0.35 and 0.65
        // makes the bar about 304 to 564 wide.
        ref var bar = ref s.AddSliced(_barFill, new Vector2(barX + 6, H - 215), new Vector2((barW - 12) * fill, 38), white, 1f);
        bar.Pivot = new Vector2(0, 0.5f);
        Icon(s, _orb, new Vector2(100, H - 215), 90);
        ref var lv = ref s.AddText("Lv 7", new Vector2(barX + barW * 0.5f, H - 215), 34, white, TextAlignment.Center, TextVerticalAlignment.Middle, bold: true);
        lv.OutlineColor = Color.FromHex("#1a1c2c");
        lv.OutlineWidth = 2.5f;

        // Bottom: skill buttons.
        Sliced(s, _buttonGreen, new Vector2(W * 0.5f - 230, 170), new Vector2(380, 150), white, 1.1f);
        Label(s, "AUTO", new Vector2(W * 0.5f - 230, 178));
        Sliced(s, _button, new Vector2(W * 0.5f + 230, 170), new Vector2(380, 150), white, 1.1f);
        Label(s, "SKILL", new Vector2(W * 0.5f + 230, 178));
    }

    private static void Label(DrawList s, string text, Vector2 at)
    {
        ref var t = ref s.AddText(text, at, 62, Color.white, TextAlignment.Center, TextVerticalAlignment.Middle, bold: true);
        t.OutlineColor = Color.FromHex("#1a1c2c");
        t.OutlineWidth = 3.5f;
    }

    private static void Sliced(DrawList s, Sprite sprite, Vector2 centre, Vector2 size, Color c, float borderScale)
    {
        ref var cmd = ref s.AddSliced(sprite, centre, size, c, borderScale);
        cmd.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void Icon(DrawList s, Sprite sprite, Vector2 centre, float size)
    {
        // The size is the height, and the width follows the sprite's proportions: a 64 by 32
        // sprite at 84 is drawn 168 wide. The sprite's own pivot lands on the given point, so it
        // is centred only if that pivot is.
        float aspect = (float)sprite.rect.width / sprite.rect.height;
        s.AddSprite(sprite, centre, new Vector2(size * aspect, size), Color.white).Pivot = sprite.pivot;
    }
}
