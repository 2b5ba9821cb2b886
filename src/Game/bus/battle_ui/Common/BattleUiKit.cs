using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;

namespace Game.Bus.BattleUi;

/// <summary>Builders shared by the battle screens: rects, panels, labels, buttons and real-time scale tweens.</summary>
public static class BattleUiKit
{
    public const string PanelSprite = "Images/UI/Panel";
    public const string ButtonSprite = "Images/UI/Button";
    public const string GreenButtonSprite = "Images/UI/ButtonGreen";
    public const int ScreenSortingOrder = 200;

    public static readonly Color Ink = Color.FromHex("#1a1c2c");
    public static readonly Color Gold = Color.FromHex("#fbbf24");
    public static readonly Color Cream = Color.FromHex("#fff7e0");
    public static readonly Color Dim = new(0.04f, 0.05f, 0.1f, 1f);

    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Set(a, a, new Vector2(0.5f, 0.5f), pos, size);
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.StretchToParent();
        return rt;
    }

    public static Image Img(Transform parent, string name, string? sprite, Color color, Vector2 pos, Vector2 size, bool sliced = false)
    {
        var img = Rect(parent, name, pos, size).gameObject.AddComponent<Image>();
        if (sprite is not null) img.sprite = Resources.Load<Sprite>(sprite);
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.preserveAspect = !sliced && sprite is not null;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Rect(parent, name, pos, box).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.bold = bold;
        label.enableWordWrapping = true;
        label.enableAutoSizing = true;
        label.fontSizeMin = size * 0.5f;
        label.fontSizeMax = size;
        label.raycastTarget = false;
        return label;
    }

    public static (Button Button, Label Caption) Btn(Transform parent, string name, string caption, Vector2 pos, Vector2 size, string sprite = ButtonSprite, float fontSize = 44)
    {
        var img = Img(parent, name, sprite, Color.white, pos, size, sliced: true);
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = SelectableTransition.Scale;
        var label = Text(img.transform, "Caption", caption, fontSize, Color.white, new Vector2(0, 4), size - new Vector2(24, 16));
        return (button, label);
    }

    /// <summary>A feature screen's root: its own canvas, child 0 the dimmed background, child 1 the panel.</summary>
    public static GameObject ScreenRoot(string name, float dimAlpha, out Image background, out RectTransform panel)
    {
        var root = GameObject.CreateUI(name);
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = ScreenSortingOrder;
        background = Stretch(root.transform, "Background").gameObject.AddComponent<Image>();
        background.color = new Color(Dim.r, Dim.g, Dim.b, dimAlpha);
        background.raycastTarget = true; // swallows taps meant for the battle
        panel = Stretch(root.transform, "Panel");
        return root;
    }

    public static string L(string key) => TextFormatting.GetLocalize(key);

    /// <summary>Scales in real time, so it runs while the battle is paused.</summary>
    public static Tween ScaleTo(Transform t, float scale, float seconds, Ease ease = Ease.OutQuad) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, new Vector3(scale, scale, 1f), seconds).SetEase(ease).SetUpdate(true).SetTarget(t);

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
