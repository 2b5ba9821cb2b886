using System.Numerics;

namespace Engine;

/// <summary>
/// Live items kept in enable order. Removal leaves a hole that a later compaction closes, keeping the
/// order, so equal sort keys draw in the same order every frame.
/// </summary>
internal sealed class RegistrationList<T> where T : class, IRenderRegistered
{
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    /// <summary>Slots up to this bound may hold items (holes are null).</summary>
    public int Bound => _count;

    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        if (_count == _items.Length)
        {
            if (_holes > 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        item.RenderSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], item)) return;
        _items[slot] = null;
        item.RenderSlot = -1;
        _holes++;
        if (_holes > 32 && _holes > _count / 4) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var it = _items[r];
            if (it is null) continue;
            it.RenderSlot = w;
            _items[w++] = it;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>
/// Collects what is visible into a <see cref="RenderFrame"/>: sprites and world text through the main
/// camera (culled and sorted by layer, order, then enable order), world sources, then the screen
/// sources in their order. The host calls <see cref="Collect"/> after each loop step; headless nothing
/// collects unless a test asks, so the game pays nothing for drawing without a window.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly RegistrationList<SpriteRenderer> _sprites = new();
    private readonly RegistrationList<WorldText> _texts = new();
    private readonly RegistrationList<Camera> _cameras = new();
    private readonly List<IWorldDrawSource> _worldSources = new();
    private readonly List<IScreenDrawSource> _screenSources = new();
    private bool _screenSourcesDirty;

    public static RenderSystem Current => Runtime.Current.GetSystem<RenderSystem>();

    public RenderFrame Frame { get; } = new();

    /// <summary>Skip world items wholly outside the camera view.</summary>
    public bool Culling { get; set; } = true;

    public int SpriteRendererCount => _sprites.Count;

    public int WorldTextCount => _texts.Count;

    internal void Register(SpriteRenderer r) => _sprites.Add(r);
    internal void Unregister(SpriteRenderer r) => _sprites.Remove(r);
    internal void Register(WorldText t) => _texts.Add(t);
    internal void Unregister(WorldText t) => _texts.Remove(t);
    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);

    public void AddWorldSource(IWorldDrawSource source)
    {
        if (!_worldSources.Contains(source)) _worldSources.Add(source);
    }

    public void RemoveWorldSource(IWorldDrawSource source) => _worldSources.Remove(source);

    public void AddScreenSource(IScreenDrawSource source)
    {
        if (_screenSources.Contains(source)) return;
        _screenSources.Add(source);
        _screenSourcesDirty = true;
    }

    public void RemoveScreenSource(IScreenDrawSource source) => _screenSources.Remove(source);

    /// <summary>Re-sorts the screen sources after one changed its order.</summary>
    public void ScreenOrderChanged() => _screenSourcesDirty = true;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < _cameras.Bound; i++)
            {
                var c = _cameras[i];
                if (c is null) continue;
                bool tagged = c.gameObject.CompareTag(Camera.MainCameraTag);
                if (best is null || (tagged && !bestTagged) || (tagged == bestTagged && c.depth < best.depth))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    public RenderFrame Collect()
    {
        var frame = Frame;
        var world = frame.World;
        var screen = frame.Screen;
        world.Clear();
        screen.Clear();
        frame.FrameCount = Runtime.Time.frameCount;

        var cam = MainCamera;
        frame.Camera = cam;
        if (cam is not null)
        {
            frame.Background = cam.backgroundColor;
            var view = cam.viewRect;
            frame.View = view;
            CollectSprites(world, view);
            CollectTexts(world, view);
            for (int i = 0; i < _worldSources.Count; i++)
            {
                try { _worldSources[i].CollectWorld(world, cam); }
                catch (Exception e) { Log.Exception(e, $"world draw source {_worldSources[i].GetType().Name}"); }
            }
            world.Sort();
        }

        if (_screenSourcesDirty)
        {
            _screenSources.Sort(static (a, b) => a.ScreenOrder.CompareTo(b.ScreenOrder));
            _screenSourcesDirty = false;
        }
        for (int i = 0; i < _screenSources.Count; i++)
        {
            try { _screenSources[i].CollectScreen(screen); }
            catch (Exception e) { Log.Exception(e, $"screen draw source {_screenSources[i].GetType().Name}"); }
            screen.CloseClips();
        }
        return frame;
    }

    // How far ahead the walk asks for a renderer, then its transform, then the transform's parent, then the parent's row
    // in the crowd's tables (an enemy's image hangs on a crowd member, whose position is there, met out of slot order):
    // a battle's renderers lie far apart in memory (thousands of enemies, each read once a frame), and each of the four
    // waits on memory while the ones asked for earlier arrive together.
    private const int AheadRenderer = 12, AheadTransform = 8, AheadParent = 4, AheadCrowd = 2;

    private void CollectSprites(DrawList world, Rect view)
    {
        bool cull = Culling;
        int bound = _sprites.Bound;
        bool prefetch = CacheHints.Enabled && bound > 256;
        for (int i = 0; i < bound; i++)
        {
            if (prefetch) PrefetchAhead(i, bound);
            var r = _sprites[i];
            if (r is null) continue;
            r.isVisible = false;
            var sprite = r.sprite;
            if (sprite is null || sprite.IsDestroyed || r.color.a <= 0f || r.forceRenderingOff) continue;
            var t = r.transform;
            var scale = t.lossyScale;
            var baseSize = r.size;
            var size = new Vector2(baseSize.X * scale.X, baseSize.Y * scale.Y);
            if (size.X == 0 || size.Y == 0) continue;
            var p3 = t.position;
            var pos = new Vector2(p3.X, p3.Y);
            if (cull)
            {
                // Unturned, the quad reaches the larger share of its size either side of the pivot (a flip mirrors the
                // pivot): the ground's tiles a row or column past the view are left out. Turned, a disc round the pivot
                // holds it whatever its rotation and pivot.
                float reachX, reachY;
                if (t.angle == 0f)
                {
                    var pivot = sprite.pivot;
                    reachX = MathF.Abs(size.X) * MathF.Max(pivot.X, 1f - pivot.X);
                    reachY = MathF.Abs(size.Y) * MathF.Max(pivot.Y, 1f - pivot.Y);
                }
                else reachX = reachY = MathF.Abs(size.X) + MathF.Abs(size.Y);
                if (pos.X + reachX < view.xMin || pos.X - reachX > view.xMax || pos.Y + reachY < view.yMin || pos.Y - reachY > view.yMax) continue;
            }
            r.isVisible = true;
            bool fx = r.flipX ^ (size.X < 0), fy = r.flipY ^ (size.Y < 0);
            size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
            if (r.drawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
            {
                float borderScale = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / sprite.pixelsPerUnit;
                ref var c = ref world.AddSliced(sprite, pos, size, r.color, borderScale, t.angle, r.sortingLayer, r.sortingOrder);
                c.FlipX = fx;
                c.FlipY = fy;
            }
            else
            {
                world.AddSprite(sprite, pos, size, r.color, t.angle, fx, fy, r.sortingLayer, r.sortingOrder);
            }
        }
    }

    /// <summary>Asks the cache for the rows <see cref="CollectSprites"/> reads a few renderers later; a prefetch never faults.</summary>
    private void PrefetchAhead(int i, int bound)
    {
        if (i + AheadRenderer < bound) CacheHints.Prefetch(_sprites[i + AheadRenderer]);
        if (i + AheadTransform < bound && _sprites[i + AheadTransform] is { } near) CacheHints.Prefetch(near.TransformOrNull);
        if (i + AheadParent < bound && _sprites[i + AheadParent]?.TransformOrNull is { } t) CacheHints.Prefetch(t.parent);
        if (i + AheadCrowd < bound && _sprites[i + AheadCrowd]?.TransformOrNull is { } own)
        {
            var member = own.parent ?? own;
            member.crowdWorld?.PrefetchCrowdSlot(member.crowdIndex);
        }
    }

    private readonly PileCounter _piles = new();

    private void CollectTexts(DrawList world, Rect view)
    {
        bool cull = Culling;
        _piles.Clear(_texts.Count);
        for (int i = 0; i < _texts.Bound; i++)
        {
            var w = _texts[i];
            if (w is null || w.color.a <= 0f) continue;
            var chars = w.Characters;
            if (chars.IsEmpty) continue;
            var t = w.transform;
            var p3 = t.position;
            var pos = new Vector2(p3.X, p3.Y);
            float k = MathF.Abs(t.lossyScale.Y);
            float size = w.fontSize * k;
            if (size <= 0) continue;
            if (cull)
            {
                // Generous bound: long labels are rare and cheap to keep.
                float reach = size * (2f + chars.Length * 0.7f);
                if (pos.X + reach < view.xMin || pos.X - reach > view.xMax || pos.Y + reach < view.yMin || pos.Y - reach > view.yMax) continue;
            }
            if (w.pileLimit > 0 && !_piles.Take(pos, w.fontSize, w.pileLimit)) continue;
            ref var c = ref world.AddText(chars, pos, size, w.color, w.alignment, w.verticalAlignment, w.bold, w.sortingLayer, w.sortingOrder);
            c.Text = w.TextString;
            c.Rotation = t.angle;
            c.OutlineColor = w.outlineColor;
            c.OutlineWidth = w.outlineWidth * k;
        }
    }
}
