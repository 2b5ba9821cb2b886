using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>One kind of floor tile: the sprite drawn in a cell.</summary>
public sealed class TileVariant
{
    public TileVariant(string spritePath) => SpritePath = spritePath;

    public string SpritePath { get; }
}

/// <summary>
/// A grid of square cells holding at most one tile each, on the battle plane. Laid cells are drawn by child
/// sprite renderers taken from a small free list, so a window that follows the hero allocates nothing once warm.
/// </summary>
public sealed class TileGrid : Component
{
    public float cellSize = 1f;
    public int sortingLayer = SortingLayer.NameToID("Ground");

    private readonly Dictionary<(int, int, int), (TileVariant Tile, SpriteRenderer? View)> _cells = new();
    private readonly Stack<SpriteRenderer> _free = new();

    public int TileCount => _cells.Count;

    public (int X, int Y, int Z) WorldToCell(Vector3 world)
    {
        var local = world - transform.position;
        return ((int)MathF.Floor(local.X / cellSize), (int)MathF.Floor(local.Y / cellSize), 0);
    }

    public Vector3 CellCenter((int X, int Y, int Z) c) =>
        transform.position + new Vector3((c.X + 0.5f) * cellSize, (c.Y + 0.5f) * cellSize, 0f);

    public bool HasTile((int, int, int) cell) => _cells.ContainsKey(cell);

    public TileVariant? GetTile((int, int, int) cell) => _cells.TryGetValue(cell, out var e) ? e.Tile : null;

    /// <summary>Puts a tile in the cell, or clears it when <paramref name="tile"/> is none.</summary>
    public void SetTile((int X, int Y, int Z) cell, TileVariant? tile)
    {
        if (_cells.TryGetValue(cell, out var old))
        {
            if (ReferenceEquals(old.Tile, tile)) return;
            if (old.View is not null)
            {
                old.View.gameObject.SetActive(false);
                _free.Push(old.View);
            }
            _cells.Remove(cell);
        }
        if (tile is null) return;
        var view = TakeView();
        view.SetSprite(tile.SpritePath);
        // Mirroring by cell breaks up the repeat of a few variants; the same cell always looks the same.
        uint h = CellHash(cell.X, cell.Y);
        view.flipX = (h & 1) != 0;
        view.flipY = (h & 2) != 0;
        view.transform.position = CellCenter(cell);
        view.gameObject.SetActive(true);
        _cells[cell] = (tile, view);
    }

    private static uint CellHash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 73856093u ^ (uint)y * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            return h ^ (h >> 15);
        }
    }

    private SpriteRenderer TakeView()
    {
        if (_free.Count > 0) return _free.Pop();
        var go = new GameObject("Tile");
        go.transform.SetParent(transform, false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayer = sortingLayer;
        return sr;
    }
}

/// <summary>
/// The endless floor: every half second lays random tiles in a window around the hero's cell and clears the
/// ring just outside it; on the final boss's arrival the window grows once and the floor stops following.
/// </summary>
public class MapBaseController : Component
{
    public int MaxTiles = 6;
    public List<TileVariant> Tiles = new();
    public TileGrid? _tileMap;
    public MapInfo MapInformation;
    private (int x, int y) _tileInRange = (4, 6);
    private float _delayTimeUpdateMap = 0.5f;
    private WaitForSeconds? _waitTimeUpdateMapBackground;
    public Coroutine? UpdateCoroutine;

    public virtual (int x, int y) TileInRange { get => _tileInRange; set => _tileInRange = value; }

    public virtual float DelayTimeUpdateMap { get => _delayTimeUpdateMap; set => _delayTimeUpdateMap = value; }

    protected override void Awake()
    {
        MapInformation = new MapInfo(0, MaxTiles);
        _waitTimeUpdateMapBackground = new WaitForSeconds(DelayTimeUpdateMap);
        _tileMap ??= GetComponent<TileGrid>();
        EventBus.AddListener("BattleFinalBossApper", FinalBossApper, this);
    }

    protected override void OnEnable() => UpdateCoroutine = StartCoroutine(UpdateMapBackground());

    private IEnumerator UpdateMapBackground()
    {
        while (true)
        {
            UpdateTileInMap();
            yield return _waitTimeUpdateMapBackground;
        }
    }

    public void UpdateTileInMap()
    {
        var map = _tileMap;
        var hero = BattleContext.Player;
        if (map is null || hero is null || Tiles.Count == 0) return;
        var (cx, cy, cz) = map.WorldToCell(hero.position);
        var (X, Y) = TileInRange;
        int variants = Math.Min(MapInformation.MaxTiles, Tiles.Count);
        for (int xo = -X - 1; xo <= X; xo++)
        {
            for (int yo = -Y - 1; yo <= Y; yo++)
            {
                var cell = (cx + xo, cy + yo, cz);
                if (xo <= -X || xo >= X || yo <= -Y || yo >= Y) map.SetTile(cell, null);
                else if (!map.HasTile(cell)) map.SetTile(cell, Tiles[Engine.Random.Range(0, variants)]);
            }
        }
    }

    public void FinalBossApper()
    {
        if (UpdateCoroutine is not null)
        {
            StopCoroutine(UpdateCoroutine);
            UpdateCoroutine = null;
        }
        TileInRange = (7, 9);
        UpdateTileInMap();
    }
}

/// <summary>The battle's one map component; it adds nothing to the base.</summary>
public class Map1 : MapBaseController { }

public readonly record struct MapInfo(int Id, int MaxTiles);
