/*
 * Builds the object trees for the settings and account link screens and hands their controls to
 * the controllers. Register ties each build function to the feature's template path. BuildSettings
 * stacks its rows with a running offset that Slider, Switch and RowButton pass by reference to
 * Row, which creates the shared part and moves the offset on. The builders set positions, looks
 * and references, while the values, most listeners and the changing captions come from the
 * controllers. Controller fields must be filled here before the controllers' set-up uses them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>The looks of the settings and account link screens.</summary>
public static class SettingsScreenBuilder
{

    public static void Register()
    {
        Add(EnumBase.Features.Settings, BuildSettings);
        Add(EnumBase.Features.AccountLinkInfo, BuildAccountLink);
    }

    private static void Add(EnumBase.Features feature, Func<GameObject> build)
    {
        string path = GameSystems.FeatureTemplatePath(feature);
        // A path that already has a template is left alone, so calling Register again does not
        // replace it.
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, build);
    }

    private static Label Title(RectTransform panel, string key)
    {
        var ribbon = Ui.Rect(panel.transform, "Title", Ui.Top, new Vector2(0, 40), new Vector2(640, 130));
        Ui.Image(ribbon, UiArt.Ribbon);
        return Ui.ShadowText(ribbon.transform, "Text", Ui.L(key), 52, Ui.Center, new Vector2(0, 8), new Vector2(560, 96));
    }

    /// <summary>
    /// The button gets no click listener here; it is added to the controller's _closeButtons list
    /// instead, and a button left out of that list would have no link to the controller.
    /// </summary>
    private static Button Close(FeatureBaseController c, RectTransform panel)
    {
        var close = Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-16, -16), new Vector2(96, 96)), UiArt.Close);
        c._closeButtons.Add(close);
        return close;
    }

    private static GameObject BuildSettings()
    {
        var (root, _, panel) = Ui.ScreenRoot("Settings", 25, new Vector2(900, 1560), tapOutsideCloses: true);
        var c = root.AddComponent<SettingsController>();
        c.FeatureType = EnumBase.Features.Settings;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        Title(panel, "#settings");
        Close(c, panel);

        // Tabs: the settings, and the gift code (shown when the remote configuration allows it).
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        // The shared group lets one tab be on at a time. Settings starts on, which matches the
        // gift page being hidden at the end of this method.
        c._settingsTabButton = Tab(panel, "SettingsTab", "#settings", new Vector2(-200, -170), group, true);
        c._giftCodeTabButton = Tab(panel, "GiftCodeTab", "#gift_code", new Vector2(200, -170), group, false);

        var page = Ui.Rect(panel.transform, "SettingsPage", Ui.Top, new Vector2(0, -260), new Vector2(820, 1260));
        c._settingsTab = page.gameObject;
        // The top offset of the next row, going down as it becomes more negative. Each row helper
        // lowers it by 136, so the seven rows leave it at -952 and the account row is placed at
        // -972.
        float y = 0;
        Slider(page, EnumBase.SettingTypes.Music, "#music", ref y);
        Slider(page, EnumBase.SettingTypes.Sound, "#sound", ref y);
        Switch(page, EnumBase.SettingTypes.Vibrate, "#vibrate", ref y);
        Switch(page, EnumBase.SettingTypes.Notifications, "#notifications", ref y);
        RowButton(page, EnumBase.SettingTypes.Language, "#language", Ui.L("#language"), ref y);
        // Built with an empty caption because the row's Start fills in the current control type
        // through Relabel.
        RowButton(page, EnumBase.SettingTypes.Control, "#control", "", ref y);
        RowButton(page, EnumBase.SettingTypes.SyncData, "#sync_data", Ui.L("#sync"), ref y);

        var account = Ui.Rect(page.transform, "Account", Ui.Top, new Vector2(0, y - 20), new Vector2(820, 110));
        Ui.Image(account, UiArt.PanelLight, new Color(1, 1, 1, 0.12f));
        Ui.Text(Ui.Rect(account.transform, "Label", Ui.Left, new Vector2(30, 0), new Vector2(220, 90)), Ui.L("#account"), 38, Palette.Muted, TextAnchor.MiddleLeft);
        var idRt = Ui.Rect(account.transform, "Id", Ui.Center, new Vector2(-20, 0), new Vector2(240, 80));
        c._accountIdButton = Ui.Button(idRt, UiArt.Pill);
        // The dashes remain on screen until ShowAccountId finds an id long enough to shorten.
        c._accountId = Ui.Text(Ui.Fill(idRt.transform, "Text", 8), "------", 38, Palette.Accent);
        c._accountLinkButton = Ui.Button(Ui.Rect(account.transform, "Link", Ui.Right, new Vector2(-20, 0), new Vector2(230, 84)), UiArt.BlueButton, Ui.L("#link"), 36).Button;
        // Makes room for the account row of 110 plus spacing: the offset goes from -952 to -1102,
        // and the version line lands at -1122, still within the page height of 1260.
        y -= 150;

        var versionRt = Ui.Rect(page.transform, "Version", Ui.Top, new Vector2(0, y - 20), new Vector2(520, 70));
        c._activeCheatButton = Ui.Button(versionRt, UiArt.Pill);
        c._activeCheatButton.targetGraphic!.color = Color.clear; // the hidden switch: the version text itself
        c._versionText = Ui.Text(Ui.Fill(versionRt.transform, "Text"), "", 32, Palette.Muted);
        // Sits on the same line as the version text; SettingsController decides whether it is
        // visible.
        c._disableCheatButton = Ui.Button(Ui.Rect(page.transform, "CheatOff", Ui.Top, new Vector2(330, y - 20), new Vector2(150, 70)), UiArt.GrayButton, "Cheat off", 28).Button;

        var gift = Ui.Rect(panel.transform, "GiftCodePage", Ui.Top, new Vector2(0, -260), new Vector2(820, 600));
        Ui.Text(Ui.Rect(gift.transform, "Hint", Ui.Top, new Vector2(0, -20), new Vector2(760, 120)), Ui.L("#gift_code_hint"), 38, Palette.Text);
        var field = Ui.Rect(gift.transform, "Field", Ui.Top, new Vector2(0, -180), new Vector2(700, 100));
        // The background has to take the pointer, or a tap on the empty part of the field would
        // not reach the input.
        Ui.Image(field, UiArt.Field, raycast: true);
        var text = Ui.Text(Ui.Fill(field.transform, "Text", 18), "", 40, Palette.Ink, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var hint = Ui.Text(Ui.Fill(field.transform, "Placeholder", 18), Ui.L("#gift_code"), 36, Palette.Muted, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        // Typing is held to 32 letters and digits, so spaces and dashes cannot be entered in a
        // code.
        input.characterLimit = 32;
        input.contentType = InputField.ContentType.Alphanumeric;
        c._giftCodeField = input;
        c._giftCodeClaimButton = Ui.Button(Ui.Rect(gift.transform, "Claim", Ui.Top, new Vector2(0, -330), new Vector2(360, 120)), UiArt.GreenButton, Ui.L("#claim"), 46).Button;
        // Starts hidden because the settings tab is the one selected; ShowTab reveals it when the
        // other tab is turned on.
        gift.gameObject.SetActive(false);
        c._giftCodeTab = gift.gameObject;
        return root;
    }

    private static Toggle Tab(RectTransform panel, string name, string key, Vector2 pos, ToggleGroup group, bool on)
    {
        var rt = Ui.Rect(panel.transform, name, Ui.Top, pos, new Vector2(380, 100));
        var img = Ui.Image(rt, UiArt.SecondaryButton, raycast: true);
        // The toggle shows this image only while it is on, laid over the plain one. The caption is
        // created after it so that it draws on top of both.
        var selected = Ui.Image(Ui.Fill(rt.transform, "Selected"), UiArt.PrimaryButton);
        Ui.Text(Ui.Fill(rt.transform, "Caption", 10), Ui.L(key), 40);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = img;
        t.graphic = selected;
        t.group = group;
        // Sets the first state without raising the change event.
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>
    /// Creates what every row shares: background, icon, label and the element with its type. It
    /// returns the row so the caller can add its own control. The type's name serves as both the
    /// object name and the icon's file name, so renaming an enum member also changes the picture
    /// that is looked up.
    /// </summary>
    private static (RectTransform Row, SettingElementController Element) Row(RectTransform page, EnumBase.SettingTypes type, string key, ref float y)
    {
        var row = Ui.Rect(page.transform, type.ToString(), Ui.Top, new Vector2(0, y), new Vector2(820, 120));
        Ui.Image(row, UiArt.PanelLight, new Color(1, 1, 1, 0.12f));
        var e = row.gameObject.AddComponent<SettingElementController>();
        e._settingType = type;
        // Each row its own picture; a row that switches (sound, vibration, notifications) has an "off" one too.
        string icon = "Images/Settings/" + type;
        // The pair is ordered on, then off, as the element's Icon method expects. Rows without an
        // off picture repeat the same path, which keeps the length at two.
        e._iconsImage = type is EnumBase.SettingTypes.Music or EnumBase.SettingTypes.Sound or EnumBase.SettingTypes.Vibrate or EnumBase.SettingTypes.Notifications
            ? [icon, icon + "Off"]
            : [icon, icon];
        e._iconImage = Ui.Icon(row.transform, "Icon", icon, Ui.Left, new Vector2(60, 0), 70);
        Ui.Text(Ui.Rect(row.transform, "Label", Ui.Left, new Vector2(110, 0), new Vector2(260, 100)), Ui.L(key), 40, Palette.Text, TextAnchor.MiddleLeft);
        // A row height of 120 plus a gap of 16.
        y -= 136;
        return (row, e);
    }

    /// <summary>
    /// The track holds separate areas for the fill and the handle, which the slider moves as the
    /// value changes. Only the knob among the images made here is explicitly set to take the
    /// pointer.
    /// </summary>
    private static void Slider(RectTransform page, EnumBase.SettingTypes type, string key, ref float y)
    {
        var (row, e) = Row(page, type, key, ref y);
        var track = Ui.Rect(row.transform, "Slider", Ui.Right, new Vector2(-40, 0), new Vector2(400, 40));
        Ui.Image(track, UiArt.BarFrame);
        var fillArea = Ui.Fill(track.transform, "FillArea", 6);
        var fill = Ui.Fill(fillArea.transform, "Fill");
        Ui.Image(fill, UiArt.BarFill);
        var handleArea = Ui.Fill(track.transform, "HandleArea");
        var handle = Ui.Rect(handleArea.transform, "Handle", Ui.Left, Vector2.Zero, new Vector2(64, 64), Ui.Center);
        var knob = Ui.Image(handle, UiArt.Knob, raycast: true);
        var s = track.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = knob;
        // The range from 0 to 1 is the scale in which the volume is stored, since the element
        // copies the slider's value into the settings unchanged.
        s.minValue = 0;
        s.maxValue = 1;
        e._slideControl = s;
    }

    private static void Switch(RectTransform page, EnumBase.SettingTypes type, string key, ref float y)
    {
        var (row, e) = Row(page, type, key, ref y);
        var box = Ui.Rect(row.transform, "Toggle", Ui.Right, new Vector2(-60, 0), new Vector2(80, 80));
        var boxImage = Ui.Image(box, UiArt.Slot, raycast: true);
        var mark = Ui.Icon(box.transform, "Check", UiArt.Check, Ui.Center, Vector2.Zero, 64);
        mark.color = Palette.Positive;
        var t = box.gameObject.AddComponent<Toggle>();
        t.targetGraphic = boxImage;
        // The check mark is the toggle's graphic, so it shows and hides with the state while the
        // box stays visible.
        t.graphic = mark;
        e._toggleControl = t;
    }

    private static void RowButton(RectTransform page, EnumBase.SettingTypes type, string key, string caption, ref float y)
    {
        var (row, e) = Row(page, type, key, ref y);
        var (button, label) = Ui.Button(Ui.Rect(row.transform, "Button", Ui.Right, new Vector2(-30, 0), new Vector2(300, 96)), UiArt.BlueButton, caption, 38);
        e._buttonControl = button;
        // The label is handed over as well as the button, because Relabel rewrites the caption
        // when the choice or the language changes.
        e._buttonText = label;
    }

    private static GameObject BuildAccountLink()
    {
        var (root, _, panel) = Ui.ScreenRoot("AccountLinkInfo", 26, new Vector2(860, 760), tapOutsideCloses: true);
        var c = root.AddComponent<AccountLinkInfoController>();
        c.FeatureType = EnumBase.Features.AccountLinkInfo;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        Title(panel, "#account");
        Close(c, panel);
        // The name and the sign-in caption start empty; UpdateUI fills them according to whether
        // someone is signed in.
        c._mailName = Ui.Text(Ui.Rect(panel.transform, "Name", Ui.Top, new Vector2(0, -220), new Vector2(760, 90)), "", 44, Palette.Accent);
        (c.loginGoogleButton, c.loginGoogleText) = Ui.Button(Ui.Rect(panel.transform, "SignIn", Ui.Top, new Vector2(0, -350), new Vector2(640, 130)), UiArt.GreenButton, "", 40);
        // Built visible; the controller's first UpdateUI hides it when there is no user.
        c.logoutGoogle = Ui.Button(Ui.Rect(panel.transform, "Logout", Ui.Bottom, new Vector2(0, 60), new Vector2(360, 120)), UiArt.SecondaryButton, Ui.L("#logout"), 44).Button;
        return root;
    }
}
