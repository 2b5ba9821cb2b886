using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A full-screen dimmed layer behind a dialog: it takes every pointer event that reaches it, so
/// nothing underneath is pressed, scrolled or dragged, and reports taps outside the dialog.
/// </summary>
public sealed class ModalLayer : Component, IPointerClickHandler, IPointerDownHandler, IScrollHandler, IDragHandler
{
    public readonly UIEvent onClickOutside = new();

    public Image? image => gameObject.GetComponent<Image>();

    /// <summary>Adds the layer under the parent, behind its other children, stretched over it.</summary>
    public static ModalLayer Create(RectTransform parent, float dimAlpha = 0.6f, bool asFirstSibling = true)
    {
        var go = GameObject.CreateUI("ModalLayer", parent);
        var rt = go.rectTransform!;
        rt.StretchToParent();
        // Wider than the parent so it still covers the screen when the parent is a panel.
        rt.sizeDelta = new Vector2(20000, 20000);
        var img = go.AddComponent<Image>();
        img.color = new Color(0, 0, 0, dimAlpha);
        img.raycastTarget = true;
        var layer = go.AddComponent<ModalLayer>();
        if (asFirstSibling) rt.SetAsFirstSibling();
        return layer;
    }

    public void OnPointerClick(PointerEventData e) => onClickOutside.Invoke();
    public void OnPointerDown(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
}
