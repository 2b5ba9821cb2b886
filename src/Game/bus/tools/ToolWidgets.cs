using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Tools;

/// <summary>The few plain widgets the tester panels are made of: switches, number fields, small buttons and a scrolled column.</summary>
internal static class ToolWidgets
{
    public const float RowHeight = 76;
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>A check box with its name, top-left anchored at <paramref name="pos"/>.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 pos, float width)
    {
        var row = Ui.Rect(parent, name, Ui.TopLeft, pos, new Vector2(width, RowHeight - 8));
        var box = Ui.Rect(row.transform, "Box", Ui.Left, new Vector2(0, 0), new Vector2(60, 60));
        var boxImage = Ui.Image(box, UiArt.Slot, raycast: true);
        var mark = Ui.Icon(box.transform, "Check", UiArt.Check, Ui.Center, Vector2.Zero, 48);
        mark.color = Palette.Positive;
        var label = Ui.Rect(row.transform, "Label", Ui.Left, new Vector2(72, 0), new Vector2(width - 76, RowHeight - 8), Ui.Left);
        Ui.Text(label, name, 30, Palette.Text, TextAnchor.MiddleLeft, wrap: false);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = mark;
        return toggle;
    }

    /// <summary>A whole-number field with a hint.</summary>
    public static InputField NumberField(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string hint)
    {
        var rt = Ui.Rect(parent, name, anchor, pos, size);
        Ui.Image(rt, UiArt.Field, raycast: true);
        var text = Ui.Text(Ui.Fill(rt.transform, "Text", 14), "", 32, Palette.Ink, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var placeholder = Ui.Text(Ui.Fill(rt.transform, "Placeholder", 14), hint, 28, Palette.Muted, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 19;
        return field;
    }

    /// <summary>A field's text as a 64-bit whole number; null when it is not one.</summary>
    public static long? ReadLong(InputField? field) =>
        field is not null && long.TryParse(field.text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;

    /// <summary>A small captioned button.</summary>
    public static (Button Button, Label Caption) SmallButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        Action onClick, string sprite = UiArt.BlueButton) =>
        Ui.Button(Ui.Rect(parent, name, anchor, pos, size), sprite, caption, 30, onClick);

    /// <summary>A vertically scrolled, clipped column; rows added to the returned content stack downwards.</summary>
    public static RectTransform ScrollColumn(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var view = Ui.Rect(parent, name, Ui.Top, pos, size, Ui.Top);
        Ui.Image(view, UiArt.PanelLight, new Color(1, 1, 1, 0.1f), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        scroll.content = content;
        scroll.viewport = view;
        return content;
    }

    /// <summary>Grows a column's content to hold <paramref name="rows"/> rows.</summary>
    public static void SetRows(RectTransform content, int rows) => content.sizeDelta = new Vector2(0, rows * RowHeight + 8);

    /// <summary>A row button of a column: an optional icon and a name.</summary>
    public static (Button Button, Image Icon, Label Name) ListRow(RectTransform content, int index, string name)
    {
        var rt = GameObject.CreateUI("Row" + index, content).rectTransform!;
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4 - index * RowHeight), new Vector2(-16, RowHeight - 6));
        var button = Ui.Button(rt, UiArt.Cell);
        button.transition = SelectableTransition.ColorTint;
        var icon = Ui.Icon(rt.transform, "Icon", UiArt.Star, Ui.Left, new Vector2(40, 0), 56);
        var label = Ui.Rect(rt.transform, "Name", Ui.Left, new Vector2(80, 0), new Vector2(560, RowHeight - 10), Ui.Left);
        var text = Ui.Text(label, name, 28, Palette.Text, TextAnchor.MiddleLeft, wrap: false);
        return (button, icon, text);
    }
}
