/*
 * Keeps the older builder calls usable by translating them to Ui, Palette and UiArt, with no
 * changing state of its own. Sprite names, colours, sorting order and alpha are aliases, so a
 * change at their source reaches callers here too. Img, Text and Btn place their element through
 * Rect and let Ui create the graphic; Img and Btn then override how the sprite is drawn.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>The battle screens' old builder, now forwarding to <see cref="Ui"/>: centred pivots, explicit slicing.</summary>
[Obsolete("Build with Game.Core.Ui, Palette and UiArt.", DiagnosticId = Ui.OldKitDiagnostic)]
public static class BattleUiKit
{
    public const string PanelSprite = UiArt.FramedPanel;
    public const string ButtonSprite = UiArt.AccentButton;
    public const string GreenButtonSprite = UiArt.GoButton;
    public const int ScreenSortingOrder = BattleUiScreens.SortingOrder;

    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Cream = Palette.Text;
    public static readonly Color Dim = Palette.Dim;

    /// <summary>
    /// A null anchor means the parent's centre. The pivot stays centred even with another anchor,
    /// so pos is where the rect's middle lands relative to that anchor.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        Ui.Rect(parent, name, anchor ?? Ui.Center, pos, size, Ui.Center);

    public static RectTransform Stretch(Transform parent, string name) => Ui.Fill(parent, name);

    public static Image Img(Transform parent, string name, string? sprite, Color color, Vector2 pos, Vector2 size, bool sliced = false)
    {
        var img = Ui.Image(Rect(parent, name, pos, size), sprite, color);
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        // A sliced sprite must stretch to its box, so aspect is kept only for unsliced ones; with
        // no sprite the image is a plain colour block filling the whole size.
        img.preserveAspect = !sliced && sprite is not null;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        Ui.Text(Rect(parent, name, pos, box), text, size, color, align, bold, wrap: true);

    public static (Button Button, Label Caption) Btn(Transform parent, string name, string caption, Vector2 pos, Vector2 size, string sprite = ButtonSprite, float fontSize = 44)
    {
        // The cast below relies on Ui.Button having set an Image as the target graphic; null or
        // another graphic type would throw.
        var (button, label) = Ui.Button(Rect(parent, name, pos, size), sprite, caption, fontSize);
        ((Image)button.targetGraphic!).type = ImageType.Sliced;
        return (button, label);
    }

    public static GameObject ScreenRoot(string name, float dimAlpha, out Image background, out RectTransform panel)
    {
        var (root, bg, p) = Ui.ScreenRoot(name, ScreenSortingOrder, null, dimAlpha);
        background = bg;
        panel = p;
        return root;
    }

    public static string L(string key) => Ui.L(key);

    public static Tween ScaleTo(Transform t, float scale, float seconds, Ease ease = Ease.OutQuad) => Ui.Scale(t, scale, seconds, ease);

    public static void SetActive(Component? c, bool on) => Ui.SetActive(c, on);

    public const float UnusableAlpha = Ui.UnusableAlpha;

    public static void SetUsable(Button? button, bool usable) => Ui.SetUsable(button, usable);
}
