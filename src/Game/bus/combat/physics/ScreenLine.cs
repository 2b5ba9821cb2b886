using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Combat.Physics;

/// <summary>
/// The battle's screen line: a closed edge along the borders of the camera's view, made a child of the main camera
/// so it moves with the view. Bouncing attacks cast their ray against it. It lies on the object layer, which makes
/// no contacts at all, so neither the crowd nor the hero nor any attack is ever paired with it.
/// </summary>
public static class ScreenLine
{
    public const string Tag = "ScreenLine";
    public const int PointCount = 5;

    /// <summary>The template: a trigger edge tagged "ScreenLine" on the object layer, shaped by <see cref="Resize"/>.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("ScreenLine") { tag = Tag, layer = (int)EnumBase.Layers.Object };
        go.AddComponent<EdgeCollider2D>().isTrigger = true;
        return go;
    }

    /// <summary>
    /// Takes the object layer out of every contact pair. It holds the screen line alone; rays still see it, since
    /// queries read no collision matrix.
    /// </summary>
    public static void KeepOutOfContacts()
    {
        for (int layer = 0; layer < 32; layer++) Physics2D.IgnoreLayerCollision((int)EnumBase.Layers.Object, layer);
    }

    /// <summary>
    /// Shapes the edge as the closed rectangle of a view of that world size, centred on its object:
    /// (−w/2, −h/2), (−w/2, h/2), (w/2, h/2), (w/2, −h/2) and back to the first. The points go through the caller's
    /// buffer of <see cref="PointCount"/>, so a resize allocates nothing.
    /// </summary>
    public static void Resize(EdgeCollider2D edge, Vector2 viewSize, Vector2[] buffer)
    {
        float w = viewSize.X / 2f, h = viewSize.Y / 2f;
        buffer[0] = new Vector2(-w, -h);
        buffer[1] = new Vector2(-w, h);
        buffer[2] = new Vector2(w, h);
        buffer[3] = new Vector2(w, -h);
        buffer[4] = new Vector2(-w, -h);
        edge.SetPoints(buffer.AsSpan(0, PointCount));
    }
}
