using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Tools;

/// <summary>
/// The administration panel: loads the cloud backup of a given account into this device's profile, pushes this
/// profile back to that same account, and writes a test mail into that account's box. It works only with the
/// services' admin key, takes only ids of the strict form, and writes only to the account it loaded.
/// </summary>
public sealed class AdminController : Component
{
    public const string TemplatePath = "Prefabs/UI/Tools/AdminPanel";

    public InputField? UserId, AdminKey;
    public Label? Status;

    /// <summary>The account whose backup was loaded last: the only one a push may write.</summary>
    public string? LoadedAccount { get; private set; }

    /// <summary>Opens the panel (tester tools only).</summary>
    public static AdminController? Open()
    {
        if (!TesterSwitch.ToolsOpen) return null;
        var template = Resources.Load<GameObject>(TemplatePath);
        return template is null ? null : Instantiate(template).GetComponent<AdminController>();
    }

    private string? CheckedId()
    {
        string id = UserId?.text.Trim() ?? "";
        if (!CloudPaths.IsAccountKey(id))
        {
            Say("Not an account id");
            return null;
        }
        string key = AdminKey?.text ?? "";
        if (key.Length == 0)
        {
            Say("The admin key is required");
            return null;
        }
        GameCloud.Auth.UseAdminKey(key);
        return id;
    }

    public async Task GetDataFromUserId()
    {
        if (!TesterSwitch.ToolsOpen || CheckedId() is not { } id) return;
        var load = await FirebaseStorageManager.GetDataAdmin(id);
        if (load.Loaded) LoadedAccount = id;
        Say(load.Loaded ? "Loaded " + id : $"Could not load {id}: {load.Reason}");
    }

    public async Task PushData()
    {
        if (!TesterSwitch.ToolsOpen || CheckedId() is not { } id) return;
        if (id != LoadedAccount)
        {
            Say("Load this account first; only a loaded account is written");
            return;
        }
        bool pushed = await FirebaseStorageManager.PushData(id);
        Say(pushed ? "Pushed to " + id : "The push to " + id + " failed");
    }

    /// <summary>The test mail (100 gold, 100 gems, 5 of booster item 10001) into the loaded account's box.</summary>
    public async Task PushMailTest()
    {
        if (!TesterSwitch.ToolsOpen || CheckedId() is not { } id) return;
        if (id != LoadedAccount)
        {
            Say("Load this account first; only a loaded account is written");
            return;
        }
        var rewards = GameSystems.GenerateRewards(
            new[] { EnumBase.ResourceTypes.Money, EnumBase.ResourceTypes.Money, EnumBase.ResourceTypes.Items }, new string?[] { "1", "2", "10001" }, new long[] { 100, 100, 5 });
        var written = await Player.MailBoxManager.CreateMail(id, EnumBase.MailBoxTypes.Normal, TestMailSubject, "Test content", rewards, 0, null);
        Say(written.Ok ? "Test mail written to " + id : $"The test mail to {id} failed: {written.Status}");
    }

    public const string TestMailSubject = "MurvelTest";

    private void Say(string text)
    {
        if (Status is not null) Status.text = text;
        GameSystems.ShowSimpleMessage(text);
    }

    public void Close()
    {
        GameCloud.Auth.UseAdminKey(null);
        Destroy(gameObject);
    }

    public static void Register()
    {
        if (!TemplateRegistry.Exists(TemplatePath)) TemplateRegistry.Register(TemplatePath, Build);
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("AdminPanel", 60, new Vector2(900, 900));
        var c = root.AddComponent<AdminController>();
        Ui.ShadowText(panel.transform, "Title", "Administration", 52, Ui.Top, new Vector2(0, -60), new Vector2(700, 80));
        Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90)), UiArt.Close, c.Close);
        c.UserId = Field(panel, "UserId", "Account id", new Vector2(0, -200));
        c.AdminKey = Field(panel, "AdminKey", "Admin key", new Vector2(0, -320));
        // A key is a secret: masked as it is typed, like a password, and as long as a server's key may be.
        c.AdminKey.contentType = InputField.ContentType.Password;
        c.AdminKey.characterLimit = 128;
        ToolWidgets.SmallButton(panel.transform, "Load", "Load backup", Ui.Top, new Vector2(-200, -460), new Vector2(360, 100), () => c.GetDataFromUserId().Forget(), UiArt.GoButton);
        ToolWidgets.SmallButton(panel.transform, "Push", "Push backup", Ui.Top, new Vector2(200, -460), new Vector2(360, 100), () => c.PushData().Forget());
        ToolWidgets.SmallButton(panel.transform, "Mail", "Send test mail", Ui.Top, new Vector2(0, -580), new Vector2(360, 100), () => c.PushMailTest().Forget());
        c.Status = Ui.Text(Ui.Rect(panel.transform, "Status", Ui.Top, new Vector2(0, -720), new Vector2(800, 140)), "", 34, Palette.Muted);
        return root;
    }

    private static InputField Field(RectTransform panel, string name, string hint, Vector2 pos)
    {
        var rt = Ui.Rect(panel.transform, name, Ui.Top, pos, new Vector2(760, 100));
        Ui.Image(rt, UiArt.Field, raycast: true);
        var text = Ui.Text(Ui.Fill(rt.transform, "Text", 18), "", 38, Palette.Ink, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var placeholder = Ui.Text(Ui.Fill(rt.transform, "Placeholder", 18), hint, 34, Palette.Muted, TextAnchor.MiddleLeft, bold: false, wrap: false);
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = 64;
        return field;
    }
}
