/*
 * Builds the pet objects in code and picks which pet goes into battle. EnsureRegistered stores one
 * factory per pet id under a prefab-like path; a factory run assembles the body, the look child
 * and two closed magnet circles, and links them to the controller, whose InitPet and skill later
 * set their size and open them.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Combat.Pets;

/// <summary>The three pet templates (look, skeleton, two magnet circles) and the battle start's pet hook.</summary>
public static class PetTemplates
{
    public const string MagnetTag = "PetMagnet";
    /// <summary>
    /// Radius of a fresh circle; it stays in force when the pet's skill has no range row.
    /// </summary>
    public const float DefaultRange = 2f;

    private static bool s_registered;

    public static void EnsureRegistered()
    {
        // Repeated calls do nothing, so each path is registered once.
        if (s_registered) return;
        s_registered = true;
        Register<Pet1Controller>(1);
        Register<Pet2Controller>(2);
        Register<Pet3Controller>(3);
    }

    /// <summary>The pet the battle brings: the selected one, else the first the player owns (0: none).</summary>
    public static int PetForBattle()
    {
        // 0 stands for no selection, which is why it falls through to the owned list.
        int selected = PlayerData.BattleData.PetIdSelected;
        if (selected != 0) return selected;
        var owned = PlayerData.InventoryData?.PetIdOwned;
        return owned is { Count: > 0 } ? owned[0] : 0;
    }

    private static void Register<T>(int id) where T : PetBaseController, new()
    {
        TemplateRegistry.Register("Prefabs/Pets/Pet" + id, () =>
        {
            var go = new GameObject("Pet" + id);
            var rb = go.AddComponent<Rigidbody2D>();
            // Kinematic, so forces and gravity do not move the pet; its move system places it.
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.freezeRotation = true;

            var look = new GameObject("CharacterObject");
            look.transform.SetParent(go.transform, false);
            var sr = look.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/Pets/" + id);
            sr.sortingLayerName = "Characters";
            // Sits on the look child because InitAnimSkel searches CharacterObject first. The data
            // name and starting animation are set before Initialize, which builds the skeleton
            // from them.
            var skel = look.AddComponent<SkeletonAnimation>();
            skel.dataName = "Pet" + id;
            skel.startingAnimation = "Run";
            skel.Initialize(true);

            var pet = go.AddComponent<T>();
            pet._petId = id;
            pet.CharacterObject = look;
            pet._magnetRange = Circle(go, "MagnetRange", true);
            // Has no ring of its own: the skill gives both circles the same radius, so the first
            // circle's ring shows the reach of both.
            pet._superMagnetRange = Circle(go, "SuperMagnetRange", false);
            return go;
        });
    }

    private static CircleCollider2D Circle(GameObject pet, string name, bool withLook)
    {
        var go = new GameObject(name) { tag = MagnetTag, layer = (int)EnumBase.Layers.Magnet };
        go.transform.SetParent(pet.transform, false);
        // Zero scale keeps the circle closed until a cast tweens it to 1.
        go.transform.localScale = Vector3.Zero;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = DefaultRange;
        if (withLook)
        {
            var ring = new GameObject("Pulse");
            ring.transform.SetParent(go.transform, false);
            // The ring picture is one unit in radius, so scaling it by the radius makes it match
            // the collider. SetCircle repeats this when the range changes.
            ring.transform.localScale = new Vector3(DefaultRange, DefaultRange, 1f);
            var sr = ring.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/Pets/MagnetPulse");
            sr.sortingLayerName = "Effects";
        }
        return circle;
    }
}
