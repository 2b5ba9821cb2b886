/*
 * Keeps an editable string with a caret position and mirrors it into a label, a placeholder and a
 * caret image. Focus comes from a click or ActivateInputField, passes through the event system's
 * selection and lands in OnSelect or OnDeselect, which flip _focused. While that is set, Type and
 * Key edit _text and _caret; Show then updates the label before PlaceCaret measures it, and change
 * listeners run last.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Single-line text entry: focus by clicking, characters and editing keys from the event system,
/// a caret, a length limit, a content filter, and submit on Enter.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>What the field accepts; <see cref="ContentType.Password"/> accepts anything and shows one mask character per character.</summary>
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    public const char MaskCharacter = '*';

    private string _text = "";
    [NonSerialized] private bool _focused;
    /// <summary>
    /// Index of the gap between characters, from 0 to _text.Length. Code that shortens the text
    /// must bring it back into that range, or Insert and Remove throw.
    /// </summary>
    [NonSerialized] private int _caret;
    [NonSerialized] private Image? _caretImage;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    public Label? textComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }
    /// <summary>0 = no limit.</summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; }
    public bool readOnly { get; set; }
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public bool isFocused => _focused;
    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes the empty string and text over the limit is cut: "abcdef" with a limit of 4 is
    /// stored as "abcd". The content filter applies to typed characters, not here.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text raises no event, yet the display is refreshed, since the label or placeholder
        // may have been assigned after the text.
        if (value == _text) { Show(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    // What the label draws: the text, or its mask (the text itself never reaches a label or a draw list).
    private string Shown => contentType == ContentType.Password ? new string(MaskCharacter, _text.Length) : _text;

    private void Show()
    {
        if (textComponent is not null && !textComponent.IsDestroyed) textComponent.text = Shown;
        if (placeholder is not null && !placeholder.IsDestroyed) placeholder.enabled = _text.Length == 0;
        PlaceCaret();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
        if (!_focused) OnSelect();
    }

    public void DeactivateInputField()
    {
        if (ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        PlaceCaret();
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        // Cleared before the listeners run, so one that deactivates the field again finds it
        // unfocused and onEndEdit is not raised twice.
        _focused = false;
        PlaceCaret();
        onEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    internal void Type(char c)
    {
        if (!_focused || readOnly || char.IsControl(c)) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        if (!Accepts(c)) return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        Show();
        onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Judges one character against the text and caret as they stand before insertion. In an
    /// integer field holding "12", '-' is accepted with the caret at 0, giving "-12", and refused
    /// at 1.
    /// </summary>
    private bool Accepts(char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.')) || (c == '-' && _caret == 0 && !_text.Contains('-')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    internal void Key(UIKey key)
    {
        if (!_focused) return;
        // A key whose guard fails matches no case and does nothing. Read-only blocks the two
        // deletions, while caret movement, Enter and Escape still work.
        switch (key)
        {
            case UIKey.Backspace when !readOnly && _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                Show();
                onValueChanged.Invoke(_text);
                break;
            case UIKey.Delete when !readOnly && _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                Show();
                onValueChanged.Invoke(_text);
                break;
            case UIKey.Left: _caret = Math.Max(0, _caret - 1); PlaceCaret(); break;
            case UIKey.Right: _caret = Math.Min(_text.Length, _caret + 1); PlaceCaret(); break;
            case UIKey.Home: _caret = 0; PlaceCaret(); break;
            case UIKey.End: _caret = _text.Length; PlaceCaret(); break;
            case UIKey.Enter:
                // Submit listeners run before the field gives up focus, so onSubmit comes ahead of
                // onEndEdit. Escape skips the submit but keeps the edited text.
                onSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case UIKey.Escape:
                DeactivateInputField();
                break;
        }
    }

    // The caret is a thin image beside the text component, placed after the caret's character.
    private void PlaceCaret()
    {
        if (textComponent is null || textComponent.IsDestroyed) return;
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            if (!_focused) return;
            var go = GameObject.CreateUI("Caret", textComponent.transform);
            _caretImage = go.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        _caretImage.gameObject.SetActive(_focused);
        if (!_focused) return;
        _caretImage.color = caretColor;
        var label = textComponent;
        float size = label.fontSizeUsed;
        var tm = TextMeasure.Current;
        // Measures what is drawn, not _text: a password's mask has one character per character, so
        // the same caret index fits both.
        float x = tm.Measure(Shown.AsSpan(0, Math.Min(_caret, _text.Length)), size, label.bold).X;
        // The first run's left edge already includes the label's alignment; empty text has no
        // runs, so the rect's left edge serves instead.
        float startX = label.runs.Count > 0 ? label.runs[0].Rect.xMin : label.rectTransform.rect.xMin;
        var rt = _caretImage.rectTransform;
        // The caret's width is 8% of the font size but at least 2: size 36 gives 2.88, size 20
        // gives 2.
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f),
            new Vector2(startX + x, label.rectTransform.rect.center.Y), new Vector2(MathF.Max(2, size * 0.08f), tm.LineHeight(size)));
    }

    /// <summary>
    /// Times from 0 to 0.5 s give 0 and show the caret, 0.5 to 1 s give 1 and hide it, so a full
    /// cycle takes one second.
    /// </summary>
    protected override void LateUpdate()
    {
        // Blink at two hertz on real time.
        if (_focused && _caretImage is not null && !_caretImage.IsDestroyed)
            _caretImage.enabled = ((int)(Time.unscaledTime * 2f) & 1) == 0;
    }
}
