/*
 * Builds the tower and its health bar in code and registers each builder under a prefab path.
 * RegisterAll has to run before either path is requested. The tower builder hands its image, ring
 * and bar anchor to TowerController, which uses the same HpBarPath constant to set up its bar.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Bus.Combat.Tower;

/// <summary>The defended tower's template (body, turning range ring, health-bar anchor) and its health bar.</summary>
public static class TowerTemplates
{
    public const string Tower1Path = "Prefabs/Towers/Tower1";
    public const float BodyRadius = 0.55f;

    public static void RegisterAll()
    {
        TemplateRegistry.Register(Tower1Path, static () =>
        {
            // Tagged as the hero's side: the enemies' own attacks hit it as they hit the hero.
            var go = new GameObject("Tower1") { tag = "MainHero", layer = (int)EnumBase.Layers.Character };
            var image = new GameObject("TowerImage");
            image.transform.SetParent(go.transform, false);
            // Scaled on the child, so the collider on the root keeps its radius of 0.55.
            image.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            var sr = image.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/Objects/Tower");
            sr.sortingLayerName = "Characters";

            var range = new GameObject("TowerRange");
            range.transform.SetParent(go.transform, false);
            // Starts invisible; TowerController.ScaleRangeImage later grows it to the detect
            // range.
            range.transform.localScale = Vector3.Zero;
            var ring = range.AddComponent<SpriteRenderer>();
            ring.SetSprite("Images/Objects/TowerRange");
            ring.sortingLayerName = "Default";

            var hpBarPos = new GameObject("HpBarPos");
            hpBarPos.transform.SetParent(go.transform, false);
            hpBarPos.transform.localPosition = new Vector3(0f, -0.45f, 0f);

            // A solid body that never yields: the crowd is pushed out of it and every bump is felt.
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            // Without this a kinematic body gets no collision callbacks from other kinematic
            // bodies, and contact damage depends on those callbacks.
            rb.useFullKinematicContacts = true;
            go.AddComponent<CircleCollider2D>().radius = BodyRadius;

            var tower = go.AddComponent<TowerController>();
            tower._towerImage = image;
            tower._towerRange = range;
            tower._hpBarPos = hpBarPos.transform;
            return go;
        });

        TemplateRegistry.Register(TowerController.HpBarPath, static () => HpBar(new Color(0.35f, 0.68f, 0.98f, 1f)));
    }

    private static GameObject HpBar(Color fillColor)
    {
        const float width = 1.6f, height = 0.16f;
        var root = new GameObject("BattleTowerHpBar");
        var back = root.AddComponent<SpriteRenderer>();
        back.sprite = SpriteCatalog.White;
        // The extra 0.06 leaves a border of 0.03 on each side of the fill.
        back.size = new Vector2(width + 0.06f, height + 0.06f);
        back.color = new Color(0.1f, 0.11f, 0.17f, 0.9f);
        back.sortingLayerName = "WorldUI";
        var pivot = new GameObject("FillPivot");
        pivot.transform.SetParent(root.transform, false);
        // The pivot sits on the bar's left edge at -0.8 and the fill is moved back by 0.8, so it
        // is centred at full size. Scaling the pivot in x then shortens the bar from the right: at
        // 0.5 the fill spans -0.8 to 0.
        pivot.transform.localPosition = new Vector3(-width / 2f, 0f, 0f);
        var fill = new GameObject("Fill");
        fill.transform.SetParent(pivot.transform, false);
        fill.transform.localPosition = new Vector3(width / 2f, 0f, 0f);
        var fr = fill.AddComponent<SpriteRenderer>();
        fr.sprite = SpriteCatalog.White;
        fr.size = new Vector2(width, height);
        fr.color = fillColor;
        fr.sortingLayerName = "WorldUI";
        // Draws the fill above the backing, which shares its sorting layer.
        fr.sortingOrder = 1;
        // The controller is given the pivot, not the fill sprite; scaling the fill itself would
        // shrink it towards its centre.
        root.AddComponent<HPBarController>()._fillImage = pivot.transform;
        return root;
    }
}
