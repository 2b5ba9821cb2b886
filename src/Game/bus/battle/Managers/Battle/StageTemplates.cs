using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The battle templates of the stage: enemies, bosses, crate, ruin, pick-ups, map, tower and warning markers,
/// each drawn by its own recipe sprite. Registering again replaces the builders with the same ones.
/// </summary>
public static class StageTemplates
{
    public static readonly string CubeBoxPath = "Prefabs/Enemies/CubeBox1";
    public static readonly string WarningArrowPath = "Prefabs/Objects/WarningArrow";
    public static readonly string WarningQuarterCirclePath = "Prefabs/Objects/WarningQuarterCircle";

    /// <summary>World size of one floor cell of the stage map (its tiles are drawn at this size).</summary>
    public const float MapCellSize = 3f;

    public static void RegisterAll()
    {
        Enemy<Enemy1>("Prefabs/Enemies/Enemy1", "Images/Enemies/Slime", 1f);
        Enemy<Skeleton3Controller>("Prefabs/Enemies/Enemy2", "Images/Enemies/Skeleton", 1f);
        Enemy<E01Controller>("Prefabs/Enemies/Enemy3", "Images/Enemies/Imp", 1f);
        Enemy<CubeBox>(CubeBoxPath, "Images/Objects/Crate", 1f);
        Enemy<RuinBaseController>("Prefabs/Enemies/Ruin1", "Images/Objects/Ruin", 1.4f);
        // The enemies with skills, the mini-bosses and bosses among them, and what their skills show.
        Game.Bus.Combat.EnemySkills.EnemySkillTemplates.RegisterAll();

        Pickup(EnumBase.ItemsDrop.Exp1, "Images/Pickups/ExpSmall", "ItemDropExp");
        Pickup(EnumBase.ItemsDrop.Exp2, "Images/Pickups/ExpMedium", "ItemDropExp");
        Pickup(EnumBase.ItemsDrop.Exp3, "Images/Pickups/ExpLarge", "ItemDropExp");
        Pickup(EnumBase.ItemsDrop.Gold1, "Images/Pickups/Coin", "ItemDropGold");
        Pickup(EnumBase.ItemsDrop.Gold2, "Images/Pickups/CoinStack", "ItemDropGold");
        Pickup(EnumBase.ItemsDrop.Gold3, "Images/Pickups/GoldBag", "ItemDropGold");
        Pickup(EnumBase.ItemsDrop.Health, "Images/Pickups/Heart", "Untagged");
        Pickup(EnumBase.ItemsDrop.Explode, "Images/Pickups/Bomb", "Untagged");
        Pickup(EnumBase.ItemsDrop.Magnet, "Images/Pickups/Magnet", "Untagged");
        Pickup(EnumBase.ItemsDrop.Freeze, "Images/Pickups/Snowflake", "Untagged");
        Pickup(EnumBase.ItemsDrop.BossChest, "Images/Pickups/BossChest", "Untagged");

        TemplateRegistry.Register("Prefabs/Maps/Map1", static () =>
        {
            var go = new GameObject("Map1");
            // Cells large enough that the laid window (7 x 11 cells) covers the camera's view with room to spare
            // for the half second between refreshes.
            var grid = go.AddComponent<TileGrid>();
            grid.cellSize = MapCellSize;
            var map = go.AddComponent<Map1>();
            map._tileMap = grid;
            // Plain grass most often; flowers, a rock and a bare patch now and then.
            map.Tiles = new List<TileVariant>
            {
                new("Images/Tiles/Floor1"), new("Images/Tiles/Floor2"), new("Images/Tiles/Floor3"),
                new("Images/Tiles/Floor1"), new("Images/Tiles/Floor2"), new("Images/Tiles/Floor3"),
                new("Images/Tiles/Floor1"), new("Images/Tiles/Floor2"), new("Images/Tiles/Floor4"),
                new("Images/Tiles/Floor5"), new("Images/Tiles/Floor6"),
            };
            map.MaxTiles = map.Tiles.Count;
            return go;
        });

        Game.Bus.Combat.Tower.TowerTemplates.RegisterAll();
        Game.Bus.BattleUi.GuideArrowTemplates.RegisterAll();

        TemplateRegistry.Register(WarningArrowPath, static () =>
        {
            var go = new GameObject("WarningArrow");
            Sprite(go, "Images/Fx/WarningArrow", "Effects", 1f);
            go.AddComponent<WarningArrowController>();
            return go;
        });

        TemplateRegistry.Register(WarningQuarterCirclePath, static () =>
        {
            var go = new GameObject("WarningQuarterCircle");
            Sprite(go, "Images/Fx/WarningQuarter", "Effects", 1f);
            go.AddComponent<WarningQuarterCircleController>();
            return go;
        });
    }

    private static void Enemy<T>(string path, string sprite, float scale) where T : EnemyBaseController, new()
    {
        TemplateRegistry.Register(path, () =>
        {
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]) { tag = "Enemy", layer = (int)EnumBase.Layers.Character };
            var anim = new GameObject("Anim");
            anim.transform.SetParent(go.transform, false);
            Sprite(anim, sprite, "Characters", scale);
            go.AddComponent<T>().AnimObject = anim;
            // A solid body: the physics step pushes the crowd apart (and out of the hero) after the registry moves it,
            // and the hero feels the bump. Crates and ruins are not shoved about by the crowd.
            var rb = go.AddComponent<Rigidbody2D>();
            bool fixedInPlace = typeof(T) == typeof(CubeBox) || typeof(RuinBaseController).IsAssignableFrom(typeof(T));
            rb.bodyType = fixedInPlace ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            rb.mass = 0.0001f;
            rb.freezeRotation = true;
            // The moving crowd is stepped as one batch; crates and ruins stand apart as ordinary bodies.
            rb.crowd = !fixedInPlace;
            go.AddComponent<CircleCollider2D>().radius = 0.4f * scale;
            return go;
        });
    }

    private static void Pickup(EnumBase.ItemsDrop kind, string sprite, string tag)
    {
        TemplateRegistry.Register("Prefabs/Drops/" + kind, () =>
        {
            var go = new GameObject(kind.ToString()) { tag = tag, layer = (int)EnumBase.Layers.BattleItemDrop };
            Sprite(go, sprite, "Pickups", 1f);
            go.AddComponent<ItemDropController>()._itemId = (int)kind;
            // A body the hero's collection circle can touch.
            go.AddComponent<CircleCollider2D>().isTrigger = true;
            go.AddComponent<PickupBody>();
            return go;
        });
    }

    private static void Sprite(GameObject go, string sprite, string layer, float scale)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SetSprite(sprite);
        sr.sortingLayerName = layer;
        go.transform.localScale = new Vector3(scale, scale, 1f);
    }
}
