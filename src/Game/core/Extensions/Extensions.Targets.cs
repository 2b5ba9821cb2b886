using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>
/// The overlap queries of the 2D physics world that the target queries need. Buffered forms write at most
/// <c>results.Length</c> colliders from index 0 and return how many they wrote; they never write null.
/// </summary>
public interface IOverlapQuery2D
{
    int OverlapCircle(Vector2 point, float radius, int layerMask, Component[] results);

    int OverlapCapsule(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle, int layerMask, Component[] results);

    /// <summary>The first collider found with the default layers, or null.</summary>
    Component? OverlapCircle(Vector2 point, float radius);
}

/// <summary>The target queries answered by the engine's physics world.</summary>
public sealed class PhysicsOverlapQuery : IOverlapQuery2D
{
    private Collider2D[] _scratch = new Collider2D[64];

    public int OverlapCircle(Vector2 point, float radius, int layerMask, Component[] results)
    {
        if (results is Collider2D[] direct) return Physics2D.OverlapCircleNonAlloc(point, radius, direct, layerMask);
        return Copy(Physics2D.OverlapCircleNonAlloc(point, radius, Scratch(results.Length), layerMask), results);
    }

    public int OverlapCapsule(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle, int layerMask, Component[] results)
    {
        if (results is Collider2D[] direct) return Physics2D.OverlapCapsuleNonAlloc(point, size, direction, angle, direct, layerMask);
        return Copy(Physics2D.OverlapCapsuleNonAlloc(point, size, direction, angle, Scratch(results.Length), layerMask), results);
    }

    public Component? OverlapCircle(Vector2 point, float radius) => Physics2D.OverlapCircle(point, radius);

    private Collider2D[] Scratch(int length)
    {
        if (_scratch.Length != length) _scratch = new Collider2D[length];
        return _scratch;
    }

    private int Copy(int count, Component[] results)
    {
        Array.Copy(_scratch, results, count);
        return count;
    }
}

public static partial class Extensions
{
    private static IOverlapQuery2D? s_overlap;

    /// <summary>The physics world the target queries ask; installed by the physics layer at start-up (or by a test).</summary>
    public static IOverlapQuery2D OverlapQueries
    {
        get => s_overlap ??= new PhysicsOverlapQuery();
        set => s_overlap = value;
    }

    /// <summary>
    /// The transform of the nearest collider in the circle (3D squared distance; ties keep the earlier hit),
    /// skipping <paramref name="targetThrough"/> and objects tagged <paramref name="tagThrough"/>. Allocates nothing.
    /// </summary>
    public static Transform? GetNearestTarget(this Transform transform, float radius, int layer, Component[] hitColliders, string? tagThrough, Transform? targetThrough)
    {
        Vector3 origin = transform.position;
        int count = OverlapQueries.OverlapCircle(new Vector2(origin.X, origin.Y), radius, layer, hitColliders);
        if (count == 0) return null;
        bool filterTag = !string.IsNullOrEmpty(tagThrough);
        float best = float.PositiveInfinity;
        Transform? result = null;
        for (int i = 0; i < count; i++)
        {
            var hit = hitColliders[i];
            var hitTransform = hit.transform;
            if (targetThrough is not null && ReferenceEquals(hitTransform, targetThrough)) continue;
            if (filterTag && hit.gameObject.CompareTag(tagThrough!)) continue;
            float d = Vector3.DistanceSquared(origin, hitTransform.position);
            if (d < best)
            {
                best = d;
                result = hitTransform;
            }
        }
        return result;
    }

    /// <summary>The <typeparamref name="T"/> of every hit in the circle not tagged <paramref name="tagThrough"/>; null when nothing overlaps.</summary>
    public static List<T>? GetTargetsCircle<T>(this Transform transform, float radius, int layer, Component[] hitColliders, string? tagThrough) where T : class
    {
        Vector3 origin = transform.position;
        int count = OverlapQueries.OverlapCircle(new Vector2(origin.X, origin.Y), radius, layer, hitColliders);
        return Collect<T>(hitColliders, count, tagThrough);
    }

    /// <summary>As <see cref="GetTargetsCircle{T}"/> for a capsule of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static List<T>? GetTargetsCapsule<T>(this Transform transform, Vector2 size, CapsuleDirection2D direction, float angle, int layer, Component[] hitColliders, string? tagThrough) where T : class
    {
        Vector3 origin = transform.position;
        int count = OverlapQueries.OverlapCapsule(new Vector2(origin.X, origin.Y), size, direction, angle, layer, hitColliders);
        return Collect<T>(hitColliders, count, tagThrough);
    }

    /// <summary>The <typeparamref name="T"/> of the first collider in the circle (default layers), or null.</summary>
    public static T? GetTarget<T>(this Transform transform, float radius) where T : class
    {
        Vector3 origin = transform.position;
        var hit = OverlapQueries.OverlapCircle(new Vector2(origin.X, origin.Y), radius);
        return hit is null ? null : hit.GetComponent<T>();
    }

    // Null (nothing overlapped) is kept distinct from an empty list (overlaps, none qualified).
    private static List<T>? Collect<T>(Component[] hitColliders, int count, string? tagThrough) where T : class
    {
        if (count == 0) return null;
        bool filterTag = !string.IsNullOrEmpty(tagThrough);
        var list = new List<T>();
        for (int i = 0; i < count; i++)
        {
            var hit = hitColliders[i];
            if (filterTag && hit.gameObject.CompareTag(tagThrough!)) continue;
            var target = hit.GetComponent<T>();
            if (target is not null) list.Add(target);
        }
        return list;
    }
}
