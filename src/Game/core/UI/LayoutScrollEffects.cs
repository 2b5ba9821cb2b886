using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Core;

public static partial class Extensions
{
    /// <summary>Scroll view to its start horizontally and its top vertically.</summary>
    public static void ScrollToTop(this ScrollRect scrollRect) => scrollRect.normalizedPosition = new Vector2(0, 1);

    public static void ScrollToBottom(this ScrollRect scrollRect) => scrollRect.normalizedPosition = new Vector2(0, 0);

    /// <summary>
    /// Slides <paramref name="contentPanel"/> so that item <paramref name="targetIndex"/> comes to the top: its local y
    /// goes to the summed heights of the items before it (layout spacing and padding not counted), in 0.1 s.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is past the list.</exception>
    public static Tween SnapTo(this ScrollRect? scrollRect, RectTransform contentPanel, IReadOnlyList<RectTransform> rectItemList, int targetIndex)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate();
        float endValue = 0f;
        for (int i = 0; i < targetIndex; i++) endValue += rectItemList[i].sizeDelta.Y;
        return contentPanel.DOLocalMoveY(endValue, endValue == 0f ? 0f : 0.1f, snapping: true);
    }
}

/// <summary>Keeps its object at the world position of <see cref="target"/> every frame.</summary>
public class FollowObject : Component
{
    public Transform? target;

    public void SetTarget(Transform? t) => target = t;

    protected override void Update()
    {
        if (target == null) return;
        transform.position = target!.position;
    }
}

/// <summary>Clears its particle effects whenever it is enabled, so a pooled effect shows nothing from its last use.</summary>
public class ClearParticleWhenDisable : Component
{
    public ParticleEmitter[]? _particles;

    protected override void OnEnable()
    {
        if (_particles is null) return;
        foreach (var p in _particles) p.Clear();
    }
}

/// <summary>Drops the recorded points of its trails whenever it is enabled, so a reused object draws no streak from its old place.</summary>
public class ClearTrailRedererWhenDisable : Component
{
    public TrailRenderer[]? _trails;

    protected override void OnEnable()
    {
        if (_trails is null) return;
        foreach (var t in _trails) t.Clear();
    }
}

/// <summary>
/// A layout element whose preferred size follows <see cref="ContentToGrowWith"/> up to a maximum, so a box grows
/// with its content and then stays at the cap. Minimum and flexible sizes come from the standard layout element
/// of the same object.
/// </summary>
public class LayoutElementExtension : LayoutComponent, ILayoutElement
{
    public float MaxHeight = 100f;
    public float MaxWidth = 100f;
    public RectTransform? ContentToGrowWith;
    public int LayoutPriority = 10;
    private LayoutElement? m_LayoutElement;
    private float m_Preferredheight;
    private float m_Preferredwidth;

    public float minWidth => m_LayoutElement?.minWidth ?? -1f;
    public float preferredWidth => m_Preferredwidth;
    public float flexibleWidth => m_LayoutElement?.flexibleWidth ?? -1f;
    public float minHeight => m_LayoutElement?.minHeight ?? -1f;
    public float preferredHeight => m_Preferredheight;
    public float flexibleHeight => m_LayoutElement?.flexibleHeight ?? -1f;
    public int layoutPriority => LayoutPriority;

    public void CalculateLayoutInputHorizontal()
    {
        m_LayoutElement ??= gameObject.GetComponent<LayoutElement>();
        m_Preferredwidth = MathF.Min(ContentToGrowWith?.sizeDelta.X ?? 0f, MaxWidth);
    }

    public void CalculateLayoutInputVertical()
    {
        m_LayoutElement ??= gameObject.GetComponent<LayoutElement>();
        m_Preferredheight = MathF.Min(ContentToGrowWith?.sizeDelta.Y ?? 0f, MaxHeight);
    }

    public override void CalculateLayout()
    {
        CalculateLayoutInputHorizontal();
        CalculateLayoutInputVertical();
    }

    public override void SetLayout() { }
}

/// <summary>Rebuilds the layout of its own rectangle at the end of the frame, once groups and fitters have had their say.</summary>
public class RebuildUILayoutHelper : Component
{
    public void RebuildLayout() => StartCoroutine(RebuildAtEndOfFrame());

    private IEnumerator RebuildAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        LayoutRebuilder.ForceRebuildLayoutImmediate(transform as RectTransform);
    }
}
