using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;

namespace Game.Core;

/// <summary>
/// The one builder every screen composes its tree with. Rects take an explicit anchor and default their pivot to it;
/// a sprite with a border draws 9-sliced; labels shrink to fit down to half their size; motions run in real time, so
/// they play while the game is paused (time scale 0).
/// </summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The backdrop opacity of a screen over the home screen.</summary>
    public const float DimAlpha = 0.75f;

    public static string L(string key) => TextFormatting.GetLocalize(key);

    // ---- rects ----

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Set(anchor, anchor, pivot ?? anchor, pos, size);
        return rt;
    }

    /// <summary>A child filling its parent, inset on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Set(Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        return rt;
    }

    // ---- graphics ----

    /// <summary>An image of a recipe sprite; a sprite with a border draws 9-sliced.</summary>
    public static Image Image(RectTransform rt, string? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite is null ? null : Resources.Load<Sprite>(sprite);
        if (img.sprite is { } s && s.border != Vector4.Zero) img.type = ImageType.Sliced;
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A picture of a recipe sprite, drawn whole (never 9-sliced) and keeping its aspect inside the rect.</summary>
    public static Image Picture(RectTransform rt, string? sprite, Color? color = null)
    {
        var img = Image(rt, sprite, color);
        img.type = ImageType.Simple;
        img.preserveAspect = sprite is not null;
        return img;
    }

    /// <summary>A square icon keeping its sprite's aspect, pivoted at its centre.</summary>
    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, float size)
    {
        var img = Image(Rect(parent, name, anchor, pos, new Vector2(size, size), Center), sprite);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A label; with <paramref name="fit"/> it shrinks to fit its box, down to half its size.</summary>
    public static Label Text(RectTransform rt, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = true, bool wrap = true, bool fit = true)
    {
        var l = rt.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color ?? Color.white;
        l.alignment = align;
        l.bold = bold;
        l.enableWordWrapping = wrap;
        if (fit) Fit(l, size * 0.5f);
        l.raycastTarget = false;
        return l;
    }

    /// <summary>Lets a label shrink to <paramref name="min"/> when its text does not fit.</summary>
    public static Label Fit(Label l, float min)
    {
        l.enableAutoSizing = true;
        l.fontSizeMin = min;
        l.fontSizeMax = l.fontSize;
        return l;
    }

    /// <summary>A label over a dark drop shadow (the shadow is the parent, so both move together).</summary>
    public static Label ShadowText(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool fit = true)
    {
        var shadowRt = Rect(parent, name, anchor, pos + new Vector2(0, -4), box);
        var shadow = Text(shadowRt, text, size, Palette.Shadow, align, fit: fit);
        var front = Text(Fill(shadowRt.transform, "Text"), text, size, color, align, fit: fit);
        front.rectTransform.anchoredPosition = new Vector2(0, 4);
        shadowRt.gameObject.AddComponent<LabelShadow>().Bind(shadow, front);
        return front;
    }

    // ---- buttons ----

    public static Button Button(RectTransform rt, string sprite, Action? onClick = null)
    {
        var img = Image(rt, sprite, raycast: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.transition = SelectableTransition.Scale;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button with a caption that shrinks to fit inside the button's face.</summary>
    public static (Button Button, Label Caption) Button(RectTransform rt, string sprite, string caption, float fontSize = 44, Action? onClick = null)
    {
        var b = Button(rt, sprite, onClick);
        var capRt = Rect(rt.transform, "Caption", Center, new Vector2(0, 4), rt.sizeDelta - new Vector2(24, 16));
        var label = Text(capRt, caption, fontSize, Color.white, wrap: true);
        return (b, label);
    }

    // ---- screens ----

    /// <summary>
    /// A screen root: its own canvas, the dim backdrop (child 0, takes every tap; a button when a tap outside closes
    /// the screen) and the panel (child 1, as the screen base expects). With a panel size the panel is a centred
    /// panel sprite; without one it is a bare rect filling the screen.
    /// </summary>
    public static (GameObject Root, Image Background, RectTransform Panel) ScreenRoot(string name, int order, Vector2? panelSize,
        float dimAlpha = DimAlpha, bool tapOutsideCloses = false)
    {
        var root = Canvas.Create(name, order).gameObject;
        var background = DimBackground(root.transform, dimAlpha, tapOutsideCloses);
        RectTransform panel;
        if (panelSize is { } size)
        {
            panel = Rect(root.transform, "Panel", Center, Vector2.Zero, size);
            Image(panel, UiArt.Panel, raycast: true);
        }
        else
        {
            panel = Fill(root.transform, "Panel");
        }
        return (root, background, panel);
    }

    /// <summary>A full-screen backdrop that takes taps, with a button when taps on it close the screen.</summary>
    public static Image DimBackground(Transform root, float alpha = DimAlpha, bool button = false)
    {
        var bg = Fill(root, "Background");
        var img = Image(bg, null, Palette.Dim.WithAlpha(alpha), raycast: true);
        if (button)
        {
            var b = bg.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            b.transition = SelectableTransition.None;
        }
        return img;
    }

    // ---- motions (real time) ----

    /// <summary>Fades a graphic's opacity; the tween belongs to the graphic and dies with it.</summary>
    public static Tween Fade(Graphic graphic, float to, float duration) =>
        Tweens.To(graphic, static g => g.color.a, static (g, a) => g.color = g.color.WithAlpha(a), to, duration).SetUpdate(true);

    public static Tween Scale(Transform target, float to, float duration, Ease ease = Ease.Unset)
    {
        var t = target.DOScale(new Vector3(to, to, 1f), duration).SetUpdate(true);
        return ease == Ease.Unset ? t : t.SetEase(ease);
    }

    public static Tween MoveY(RectTransform target, float to, float duration) =>
        Tweens.To(target, static r => r.anchoredPosition.Y, static (r, y) => r.anchoredPosition = r.anchoredPosition with { Y = y }, to, duration).SetUpdate(true);

    public static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.color = graphic.color.WithAlpha(alpha);
    }

    public static void SetActive(Component? c, bool on)
    {
        if (c is not null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    /// <summary>Alpha of a button that cannot be pressed, with its icon and caption.</summary>
    public const float UnusableAlpha = 0.45f;

    /// <summary>Enables a button or disables it so that it looks it: faded and greyed, icon and caption too.</summary>
    public static void SetUsable(Button? button, bool usable)
    {
        if (button is null) return;
        button.interactable = usable;
        var group = button.GetComponent<CanvasGroup>() ?? button.gameObject.AddComponent<CanvasGroup>();
        group.alpha = usable ? 1f : UnusableAlpha;
        if (button.targetGraphic is { } g) g.color = usable ? Color.white : new Color(0.6f, 0.6f, 0.6f, 1f);
    }
}

/// <summary>Keeps a shadow label's text equal to its front label's, without its colour tags.</summary>
public sealed partial class LabelShadow : Component
{
    private Label? _shadow, _front;
    private string? _seen;

    public void Bind(Label shadow, Label front) { _shadow = shadow; _front = front; _seen = null; }

    protected override void LateUpdate()
    {
        if (_shadow is null || _front is null) return;
        // The same string compares by reference first: an unchanged text costs one check, not a parse.
        if (!string.Equals(_seen, _front.text))
        {
            _seen = _front.text;
            var plain = StripColor(_seen);
            if (_shadow.text != plain) _shadow.text = plain;
        }
        var c = _shadow.color;
        float a = Palette.Shadow.a * _front.color.a;
        if (c.a != a) _shadow.color = new Color(c.r, c.g, c.b, a);
    }

    /// <summary>The text without its colour tags; the text itself when it has none.</summary>
    public static string StripColor(string rich) =>
        rich.Contains("color", StringComparison.Ordinal) ? ColorTags().Replace(rich, "") : rich;

    [System.Text.RegularExpressions.GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial System.Text.RegularExpressions.Regex ColorTags();
}
