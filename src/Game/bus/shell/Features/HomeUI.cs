using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Bus.Shell;

/// <summary>Small builders the home and shared-screen templates compose their trees with.</summary>
public static class HomeUI
{
    public static readonly Color Ink = Color.FromHex("#1a1c2c");
    public static readonly Color Cream = Color.FromHex("#fff7e0");
    public static readonly Color Gold = Color.FromHex("#fde68a");
    public static readonly Color Muted = Color.FromHex("#c7cbe6");

    public static readonly Vector2 Center = new(0.5f, 0.5f);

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

    /// <summary>An image of a recipe sprite; bordered sprites draw 9-sliced.</summary>
    public static Image Image(RectTransform rt, string? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite is null ? null : Resources.Load<Sprite>(sprite);
        if (img.sprite is { } s && s.border != Vector4.Zero) img.type = ImageType.Sliced;
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, float size)
    {
        var img = Image(Rect(parent, name, anchor, pos, new Vector2(size, size), Center), sprite);
        img.preserveAspect = true;
        return img;
    }

    public static Label Text(RectTransform rt, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var l = rt.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color ?? Color.white;
        l.alignment = align;
        l.bold = bold;
        l.raycastTarget = false;
        return l;
    }

    /// <summary>A label with a dark drop shadow under it (the shadow is the parent, so both move together).</summary>
    public static Label ShadowText(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var shadowRt = Rect(parent, name, anchor, pos + new Vector2(0, -4), box);
        var shadow = Text(shadowRt, text, size, new Color(0.06f, 0.07f, 0.12f, 0.85f), align);
        var front = Text(Fill(shadowRt.transform, "Text"), text, size, color, align);
        front.rectTransform.anchoredPosition = new Vector2(0, 4);
        shadowRt.gameObject.AddComponent<LabelShadow>().Bind(shadow, front);
        return front;
    }

    public static Button Button(RectTransform rt, string sprite, Action? onClick = null)
    {
        var img = Image(rt, sprite, raycast: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.transition = SelectableTransition.Scale;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A screen root: its own canvas, the dim background (child 0) and the panel (child 1), as the screen base expects.</summary>
    public static (GameObject root, RectTransform panel) ScreenRoot(string name, int sortingOrder, Vector2 panelSize, bool backgroundButton)
    {
        var canvas = Canvas.Create(name, sortingOrder);
        var root = canvas.gameObject;
        var bg = Fill(root.transform, "Background");
        Image(bg, null, new Color(0.03f, 0.04f, 0.1f, 0.75f), raycast: true);
        bg.gameObject.AddComponent<ShellImage>();
        if (backgroundButton) bg.gameObject.AddComponent<ShellButton>();
        var panel = Rect(root.transform, "Panel", Center, Vector2.Zero, panelSize);
        Image(panel, HomeArt.Panel, raycast: true);
        return (root, panel);
    }
}

/// <summary>Keeps a shadow label's text equal to its front label's.</summary>
public sealed class LabelShadow : Component
{
    private Label? _shadow, _front;

    public void Bind(Label shadow, Label front) { _shadow = shadow; _front = front; }

    protected override void LateUpdate()
    {
        if (_shadow is null || _front is null) return;
        if (_shadow.text != Strip(_front.text)) _shadow.text = Strip(_front.text);
        var c = _shadow.color;
        float a = 0.85f * _front.color.a;
        if (c.a != a) _shadow.color = new Color(c.r, c.g, c.b, a);
    }

    private static string Strip(string rich) => System.Text.RegularExpressions.Regex.Replace(rich, "<color=[^>]*>|</color>", "");
}
