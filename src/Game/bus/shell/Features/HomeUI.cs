/*
 * Keeps older screen code compiling by passing each call on to Ui, with the colours taken from
 * Palette. It holds no layout logic of its own; the differences are fixed arguments, such as the
 * text fitting turned off, and a shorter result from ScreenRoot. Uses are reported under their own
 * diagnostic id, so they can be suppressed without hiding other obsolete warnings.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>The home screens' old builder, now forwarding to <see cref="Ui"/>; its labels keep their fixed size.</summary>
[Obsolete("Build with Game.Core.Ui, Palette and UiArt.", DiagnosticId = Ui.OldKitDiagnostic)]
public static class HomeUI
{
    /// <summary>
    /// These colours are copied once when the class is initialised, under names that differ in
    /// part: Cream is Palette.Text.
    /// </summary>
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Cream = Palette.Text;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Muted = Palette.Muted;

    public static readonly Vector2 Center = Ui.Center;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        Ui.Rect(parent, name, anchor, pos, size, pivot);

    public static RectTransform Fill(Transform parent, string name, float inset = 0) => Ui.Fill(parent, name, inset);

    public static Image Image(RectTransform rt, string? sprite, Color? color = null, bool raycast = false) => Ui.Image(rt, sprite, color, raycast);

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, float size) =>
        Ui.Icon(parent, name, sprite, anchor, pos, size);

    /// <summary>
    /// Passes fit: false, so moving a caller to Ui.Text without that argument may change how long
    /// texts are sized.
    /// </summary>
    public static Label Text(RectTransform rt, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        Ui.Text(rt, text, size, color, align, bold, fit: false);

    public static Label ShadowText(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter) =>
        Ui.ShadowText(parent, name, text, size, anchor, pos, box, color, align, fit: false);

    public static Button Button(RectTransform rt, string sprite, Action? onClick = null) => Ui.Button(rt, sprite, onClick);

    /// <summary>
    /// Uses the shared dim strength and drops the middle value of Ui.ScreenRoot, so a caller that
    /// needs it has to call Ui directly.
    /// </summary>
    public static (GameObject root, RectTransform panel) ScreenRoot(string name, int sortingOrder, Vector2 panelSize, bool backgroundButton)
    {
        var (root, _, panel) = Ui.ScreenRoot(name, sortingOrder, panelSize, Ui.DimAlpha, backgroundButton);
        return (root, panel);
    }
}
