using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Per-runtime UI state: the screen size, the canvases, the draw and hit order of graphics, and
/// the layout pass that runs after LateUpdate. The host sets the screen size and collects the
/// draw list after each frame.
/// </summary>
public sealed class UISystem : EngineSystem, IScreenDrawSource
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _order = new();
    private readonly List<LayoutComponent> _layouts = new();
    private int _registrations;
    private Vector2 _appliedScreen;

    public static UISystem current => Runtime.Current.GetSystem<UISystem>();

    /// <summary>Runs after gameplay systems so that the UI sees their results.</summary>
    public override int Order => 100;

    /// <summary>Size of the logical screen the canvases cover, in screen units (y up).</summary>
    public Vector2 ScreenSize => new(Screen.width, Screen.height);

    /// <summary>Canvases draw after other screen sources of a lower order.</summary>
    public int ScreenOrder => 0;

    /// <summary>Graphics in draw order from the last rebuild (last = top-most).</summary>
    public IReadOnlyList<Graphic> DrawOrder => _order;

    /// <summary>Changes the logical screen size and refits the canvases now.</summary>
    public void SetScreenSize(int width, int height)
    {
        Screen.SetLogicalSize(width, height);
        RefitCanvases();
    }

    private void RefitCanvases()
    {
        _appliedScreen = ScreenSize;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].ApplyScreen();
    }

    protected override void OnAttach()
    {
        RenderSystem.Current.AddScreenSource(this);
        // Any UI takes the pointer: the event system starts with the first canvas.
        Runtime.GetSystem<EventSystem>();
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutComponent l) { if (!_layouts.Contains(l)) _layouts.Add(l); }

    internal void Unregister(LayoutComponent l) => _layouts.Remove(l);

    public override void EarlyUpdate()
    {
        if (ScreenSize != _appliedScreen) RefitCanvases();
    }

    public override void LateStep() => RunLayout();

    /// <summary>Sizes fitted elements bottom-up, then places children top-down.</summary>
    public void RunLayout()
    {
        var list = _layouts;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++) list[i].depth = Depth(list[i].transform);
        list.Sort(static (a, b) => b.depth != a.depth ? b.depth.CompareTo(a.depth) : a.Phase.CompareTo(b.Phase));
        for (int i = 0; i < list.Count; i++) if (list[i].isActiveAndEnabled) list[i].CalculateLayout();
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].isActiveAndEnabled) list[i].SetLayout();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>Rebuilds the draw/hit order: canvases by sorting order, then hierarchy order.</summary>
    public void RebuildOrder()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled && c.SortsOnOwn) _sorted.Add(c);
        }
        // Insertion sort: stable and allocation-free for the handful of canvases.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(_sorted[j], c) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        _order.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var state = InheritedState(c.transform);
            Visit(c.transform, c, state, true);
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration);

    private struct VisitState
    {
        public float alpha;
        public bool blocks;
        public bool clipped;
        public Rect clip;
    }

    // A nested sorting canvas still takes fades, pass-through and clipping from above.
    private static VisitState InheritedState(Transform start)
    {
        var s = new VisitState { alpha = 1f, blocks = true };
        bool groupsCut = false;
        for (var p = start.parent; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (!comp.isActiveAndEnabled) continue;
                if (comp is CanvasGroup g && !groupsCut)
                {
                    s.alpha *= g.alpha;
                    s.blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) groupsCut = true;
                }
                else if (comp is IClipper clipper && p is RectTransform prt)
                {
                    var r = clipper.ClipRect(prt);
                    s.clip = s.clipped ? RectMath.Intersect(s.clip, r) : r;
                    s.clipped = true;
                }
            }
        }
        return s;
    }

    private void Visit(Transform t, Canvas canvas, VisitState s, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        if (!isCanvasRoot)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas nested && nested.enabled && nested.overrideSorting) return;

        Rect childClip = default;
        bool childClipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is CanvasGroup g && g.enabled)
            {
                s.alpha = g.ignoreParentGroups ? g.alpha : s.alpha * g.alpha;
                s.blocks = g.ignoreParentGroups ? g.blocksRaycasts : s.blocks && g.blocksRaycasts;
            }
            else if (comp is IClipper clipper && comp.enabled && t is RectTransform rt)
            {
                var r = clipper.ClipRect(rt);
                childClip = childClipped ? RectMath.Intersect(childClip, r) : (s.clipped ? RectMath.Intersect(s.clip, r) : r);
                childClipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
            {
                gr.inheritedAlpha = s.alpha;
                gr.groupBlocks = s.blocks;
                gr.clipped = s.clipped;
                gr.clipWorld = s.clip;
                gr.canvas = canvas;
                _order.Add(gr);
            }
        }
        if (childClipped) { s.clipped = true; s.clip = childClip; }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], canvas, s, false);
    }

    /// <summary>Adds the canvases' graphics to the screen list in draw order, with their clips.</summary>
    public void CollectScreen(DrawList screen)
    {
        RebuildOrder();
        var order = _order;
        bool open = false;
        Rect current = default;
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            if (g.inheritedAlpha <= 0f) continue;
            if (g.clipped != open || (open && g.clipWorld != current))
            {
                if (open) screen.PopClip();
                if (g.clipped) screen.PushClip(g.clipWorld);
                open = g.clipped;
                current = g.clipWorld;
            }
            g.Populate(screen);
        }
        if (open) screen.PopClip();
    }

    /// <summary>Top-most graphic under a world point (screen pixels, y up) that takes the pointer.</summary>
    internal Graphic? RaycastTop(Vector2 world)
    {
        var order = _order;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.raycastTarget || !g.groupBlocks || !g.isActiveAndEnabled) continue;
            if (g.clipped && !RectMath.ContainsInclusive(g.clipWorld, world)) continue;
            if (g.HitTest(world)) return g;
        }
        return null;
    }

    /// <summary>All pointer targets under a world point, top-most first.</summary>
    public void RaycastAll(Vector2 world, List<Graphic> results)
    {
        results.Clear();
        var order = _order;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.raycastTarget || !g.groupBlocks || !g.isActiveAndEnabled) continue;
            if (g.clipped && !RectMath.ContainsInclusive(g.clipWorld, world)) continue;
            if (g.HitTest(world)) results.Add(g);
        }
    }
}
