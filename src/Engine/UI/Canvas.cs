using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the screen. A root canvas fills the screen (scaled by its
/// <see cref="CanvasScaler"/>); a nested canvas with <see cref="overrideSorting"/> draws and
/// receives the pointer in its own sorting slot. Higher <see cref="sortingOrder"/> is on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    [NonSerialized] internal int registration;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>For nested canvases: sort on their own instead of inside the parent canvas.</summary>
    public bool overrideSorting { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Sorts on its own: a root canvas or an overriding nested one.</summary>
    internal bool SortsOnOwn => overrideSorting || isRootCanvas;

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Error($"Canvas on '{name}' needs an object made with GameObject.CreateUI");
    }

    protected override void OnEnable()
    {
        UISystem.current.Register(this);
        ApplyScreen();
    }

    protected override void OnDisable() => UISystem.current.Unregister(this);

    /// <summary>Fits a root canvas to the screen: centred, scaled, sized in reference units.</summary>
    internal void ApplyScreen()
    {
        if (transform is not RectTransform rt || !isRootCanvas) return;
        var screen = UISystem.current.ScreenSize;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler is not null && scaler.enabled ? scaler.ComputeScale(screen) : 1f;
        if (s <= 0 || float.IsNaN(s)) s = 1f;
        scaleFactor = s;
        var size = screen / s;
        if (rt.localScale.X != s || rt.localScale.Y != s) rt.localScale = new Vector3(s, s, 1);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var center = new Vector3(screen * 0.5f, 0);
        if (rt.position != center) rt.position = center;
    }

    /// <summary>Creates a root canvas with a scaler for the game's portrait reference resolution.</summary>
    public static Canvas Create(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var go = GameObject.CreateUI(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.ApplyScreen();
        return canvas;
    }
}

/// <summary>
/// Scales a root canvas from a reference resolution: the log-space blend of the width and height
/// ratios (0 matches width, 1 matches height), so a resized window keeps proportions.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public float ComputeScale(Vector2 screen)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected override void OnEnable() => gameObject.GetComponent<Canvas>()?.ApplyScreen();
}

/// <summary>Fades, disables and lets the pointer through a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether selectables on the object are interactable as far as groups decide.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }
}
