using Engine;
using Engine.UI;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>
/// Binds the label on its object to a text key; with <see cref="IsHotReload"/> it follows language changes.
/// </summary>
public class Localizes : Component
{
    public const string LanguageChangedEvent = "SettingLanguageChanged";

    public string LangKey = "";
    public bool IsRichTextLabel;
    public bool IsHotReload;

    private Label? _textComponent;
    private Label? _richTextLabel;

    protected override void Awake()
    {
        _textComponent = GetComponent<Label>();
        // The toolkit has one label kind that renders rich text; a rich-text binding fills the same label.
        if (IsRichTextLabel) _richTextLabel = _textComponent;
        ApplyText();
        if (IsHotReload) EventBus.AddListener(LanguageChangedEvent, ApplyText, this);
    }

    public void ApplyText()
    {
        string text = DataManager.Localization?.GetContent(LangKey) ?? Localizations.MissPrefix + LangKey;
        if (_textComponent is not null) _textComponent.text = text;
        if (_richTextLabel is not null && !ReferenceEquals(_richTextLabel, _textComponent)) _richTextLabel.text = text;
    }

    /// <summary>
    /// Every label, shown or not (open screens, popups, pooled rows), that holds a text as the table gave it out
    /// takes the current language's text of the same key. Texts composed from a key's text (numbers filled in) are
    /// left to their screens, which redraw on <see cref="LanguageChangedEvent"/>.
    /// </summary>
    public static void RelabelShown()
    {
        var table = DataManager.Localization;
        if (table is null) return;
        foreach (var label in FindObjectsOfType<Label>(includeInactive: true))
            if (Localizations.KeyOf(label.text) is { } key) label.text = table.GetContent(key);
    }

    protected override void OnDestroy()
    {
        if (IsHotReload) EventBus.RemoveListener(LanguageChangedEvent, (Action)ApplyText);
    }
}
