/*
 * Covers the camera's view with a fixed pool of tile sprites and re-places them whenever the view
 * centre enters another tile cell. Awake loads the sprites and builds the pool; LateUpdate does
 * the re-placing and takes each cell's look from Hash. Because the look depends only on world cell
 * coordinates, a cell left behind looks the same when the hero returns.
 */
using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// A ground of tiles that always covers the camera's view: the grid moves in whole tiles with the view and each
/// world cell keeps its own tile variant and decoration, so the ground looks endless and fixed under the hero.
/// </summary>
public sealed class BattleGround : Component
{
    public const float TileSize = 2f;
    /// <summary>
    /// Awake sizes the pool from Columns and Rows and LateUpdate walks it with them, so neither may
    /// change after Awake. 10 by 16 tiles of size 2 cover 20 by 32 world units.
    /// </summary>
    public int Columns = 10;
    public int Rows = 16;
    public string[] TileSprites = ["Images/Battle/Grass", "Images/Battle/Grass2"];
    public string[] Decorations = ["Images/Battle/Flowers", "Images/Battle/Rock"];

    private SpriteRenderer[] _tiles = [];
    private SpriteRenderer[] _decor = [];
    private Sprite?[] _tileSprites = [];
    private Sprite?[] _decorSprites = [];
    /// <summary>
    /// Starts at a value no real view reaches, so the first LateUpdate lays the whole grid.
    /// </summary>
    private (int X, int Y) _cell = (int.MinValue, int.MinValue);

    protected override void Awake()
    {
        _tileSprites = TileSprites.Select(p => Resources.Load<Sprite>(p)).ToArray();
        _decorSprites = Decorations.Select(p => Resources.Load<Sprite>(p)).ToArray();
        int n = Columns * Rows;
        _tiles = new SpriteRenderer[n];
        _decor = new SpriteRenderer[n];
        int ground = SortingLayer.NameToID("Ground");
        for (int i = 0; i < n; i++)
        {
            var tile = new GameObject("Tile");
            tile.transform.SetParent(transform);
            _tiles[i] = tile.AddComponent<SpriteRenderer>();
            _tiles[i].sortingLayer = ground;
            var decor = new GameObject("Decor");
            decor.transform.SetParent(tile.transform);
            _decor[i] = decor.AddComponent<SpriteRenderer>();
            _decor[i].sortingLayer = ground;
            _decor[i].sortingOrder = 1;
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var c = cam is null ? Vector2.Zero : cam.viewCenter;
        // Floor keeps cells equal in width across zero: x = -0.5 gives cell -1, where a plain cast
        // would give 0.
        var cell = ((int)MathF.Floor(c.X / TileSize), (int)MathF.Floor(c.Y / TileSize));
        if (cell == _cell) return;
        _cell = cell;
        int i = 0;
        for (int y = 0; y < Rows; y++)
        for (int x = 0; x < Columns; x++, i++)
        {
            int wx = cell.Item1 + x - Columns / 2, wy = cell.Item2 + y - Rows / 2;
            uint h = Hash(wx, wy);
            var tile = _tiles[i];
            tile.transform.position = new Vector3((wx + 0.5f) * TileSize, (wy + 0.5f) * TileSize, 0f);
            tile.sprite = _tileSprites.Length > 0 ? _tileSprites[h % (uint)_tileSprites.Length] : null;
            tile.flipX = (h & 16) != 0;
            tile.flipY = (h & 32) != 0;
            var decor = _decor[i];
            // About one cell in seven is decorated. Each shift starts at different hash bits, so
            // variant, flips, decoration and offset do not simply follow one another.
            bool decorated = _decorSprites.Length > 0 && (h >> 8) % 7 == 0;
            decor.enabled = decorated;
            if (!decorated) continue;
            decor.sprite = _decorSprites[(h >> 12) % (uint)_decorSprites.Length];
            decor.transform.localPosition = new Vector3(((h >> 16) % 100) / 100f - 0.5f, ((h >> 24) % 100) / 100f - 0.5f, 0f);
        }
    }

    private static uint Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 73856093u ^ (uint)y * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return h;
        }
    }
}
