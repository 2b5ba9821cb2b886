using Engine;

namespace Tessivar.Libraries.Modules.Pooling;

/// <summary>Instances of one template in creation order.</summary>
public class PoolingDataModel
{
    private FreeSlots? _free;

    public List<GameObject> GObject { get; set; } = new();

    internal FreeSlots Free => _free is { } f && f.Follows(GObject) ? f : _free = new FreeSlots(GObject);

    /// <summary>Where a capped pool with every instance up takes the next one to show again.</summary>
    internal int NextReshown;
}

/// <summary>Instances of one template and their components of type T, position by position.</summary>
public class PoolingDataModel<T> where T : class
{
    private FreeSlots? _free;

    public List<GameObject> GObject { get; set; } = new();

    internal FreeSlots Free => _free is { } f && f.Follows(GObject) ? f : _free = new FreeSlots(GObject);

    public List<T> Controller { get; set; } = new();
}

/// <summary>One instance of a list-kept pool.</summary>
public class PoolingDataModelList<T> where T : class
{
    public GameObject GObject { get; set; } = null!;
    public T? Controller { get; set; }

    /// <summary>True only when the take that returned this entry created its instance, or is the first to hand out a reserved one.</summary>
    public bool IsNewCreate { get; set; }

    /// <summary>Whether a take has handed this entry out (a reserved entry has not, until its first take).</summary>
    internal bool HandedOut { get; set; } = true;
}

/// <summary>What a detail take returns: a value (a crowd's spawner takes hundreds a second).</summary>
public readonly struct PoolingDataModelDetail<T> where T : class
{
    public GameObject GObject { get; init; }
    public T? Controller { get; init; }
    public bool IsNewCreate { get; init; }
}

internal static class PoolUtil
{
    /// <summary>Destroyed by something other than the pool.</summary>
    public static bool IsGone(GameObject? go) => go is null || go.IsDestroyed;

    public static bool IsGone<T>(T? component) where T : class =>
        component is null || (component is EngineObject eo && eo.IsDestroyed);

    public static bool IsFree(GameObject go) => !go.IsDestroyed && !go.activeSelf;

    /// <summary>The engine turns about Z only; a rotation is read as its Z angle in degrees.</summary>
    public static float ZAngle(System.Numerics.Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);

    /// <summary>A copy of <paramref name="source"/> placed at a world pose under <paramref name="parent"/>.</summary>
    public static GameObject Copy(GameObject source, System.Numerics.Vector3 pos, System.Numerics.Quaternion rot, Transform? parent) =>
        EngineObject.Instantiate(source, pos, ZAngle(rot), parent);

    /// <summary>Sets the active flag, then the world pose, then the parent (keeping the world pose).</summary>
    public static void Reuse(GameObject go, System.Numerics.Vector3 pos, System.Numerics.Quaternion rot, Transform? parent, bool isShowObject)
    {
        go.SetActive(isShowObject);
        var t = go.transform;
        t.position = pos;
        t.angle = ZAngle(rot);
        if (parent is not null) t.SetParent(parent, true);
    }
}
