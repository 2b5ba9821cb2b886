using Engine;

namespace Game.Bus.Shell;

/// <summary>
/// The shell's templates built in code: the overlay canvas, the message box, one toast and the attribution object.
/// Layout stays minimal until the UI toolkit's widgets replace the stand-in images and buttons.
/// </summary>
public static class ShellTemplates
{
    public const string OverviewCanvasPath = "Prefabs/UI/Features/OverviewCanvas";
    public const string MessageBoxPath = "Prefabs/UI/Features/MessageBox";
    public const string SimpleMessagePath = "Prefabs/UI/Objects/SimpleMessageTemplate";
    public const string AttributionPath = "Prefabs/AppsFlyerObject";

    /// <summary>Registers the templates in the current runtime (once per runtime).</summary>
    public static void RegisterAll()
    {
        Add(OverviewCanvasPath, BuildOverviewCanvas);
        Add(MessageBoxPath, BuildMessageBox);
        Add(SimpleMessagePath, BuildToast);
        Add(AttributionPath, () => new GameObject("AppsFlyerObject"));
    }

    private static void Add(string path, Func<GameObject> builder)
    {
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, builder);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go;
    }

    private static GameObject BuildOverviewCanvas()
    {
        var root = new GameObject("OverviewCanvas");
        var toasts = Child(root, "SimpleMessages");
        var loading = Child(root, "Loading");
        var bg = Child(loading, "Background").AddComponent<ShellImage>();
        var icon = Child(loading, "Icon").AddComponent<ShellImage>();
        var icon2 = Child(loading, "Icon2").AddComponent<ShellImage>();
        bg.alpha = icon.alpha = icon2.alpha = 0;
        var waiting = Child(root, "Waiting");
        var c = root.AddComponent<OverviewCanvas>();
        c.ParentSimpleMessage = toasts.transform;
        c._loadingObject = loading;
        c._backgroundImgLoading = bg;
        c._iconImgLoading = icon;
        c._iconImgLoading2 = icon2;
        c._waitingPurchase = waiting;
        loading.SetActive(false);
        waiting.SetActive(false);
        return root;
    }

    /// <summary>Background first, panel second, as every screen template has them.</summary>
    public static (GameObject root, ShellImage background, GameObject panel) ScreenFrame(string name, bool backgroundButton)
    {
        var root = new GameObject(name);
        var bg = Child(root, "Background");
        var image = bg.AddComponent<ShellImage>();
        if (backgroundButton) bg.AddComponent<ShellButton>();
        var panel = Child(root, "Panel");
        return (root, image, panel);
    }

    private static GameObject BuildMessageBox()
    {
        var (root, _, panel) = ScreenFrame("MessageBox", backgroundButton: true);
        var group = Child(panel, "Buttons");
        var accept = Child(group, "Accept").AddComponent<ShellButton>();
        var cancel = Child(group, "Cancel").AddComponent<ShellButton>();
        var item = Child(panel, "Item");
        var box = root.AddComponent<MessageBoxController>();
        box.AcceptButton = accept;
        box.CancelButton = cancel;
        box.GroupButton = group;
        box.ItemContentGroup = item;
        box.CloseOnBackKey = false;
        return root;
    }

    private static GameObject BuildToast()
    {
        var root = new GameObject("SimpleMessage");
        var bg = Child(root, "Background").AddComponent<ShellImage>();
        bg.alpha = 0.5f;
        root.AddComponent<SimpleMessageController>()._background = bg;
        return root;
    }

    /// <summary>A plain feature screen template (background, panel, one close button) for screens without their own builder.</summary>
    public static void RegisterPlainScreen<T>(Game.Core.EnumBase.Features feature, bool clickBackgroundToExit = true) where T : FeatureBaseController, new()
    {
        Add(GameSystems.FeatureTemplatePath(feature), () =>
        {
            var (root, _, panel) = ScreenFrame(feature.ToString(), clickBackgroundToExit);
            var close = Child(panel, "Close").AddComponent<ShellButton>();
            var c = root.AddComponent<T>();
            c.FeatureType = feature;
            c.ClickBackgroundToExit = clickBackgroundToExit;
            c._closeButtons.Add(close);
            return root;
        });
    }
}
