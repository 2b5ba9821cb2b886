/*
 * Places an object in the hierarchy: it stores a local pose and a parent link, and derives world
 * values by walking up the parents. World setters convert through the parent and end in the local
 * setters, which tell the physics crowd and call OnTransformChanged. SetParent keeps child lists,
 * scene roots, template marks and active state in step. While crowdWorld is set, x and y live in
 * the physics batch, so code here must read LocalPos and not _localPosition; LeaveCrowd writes
 * them back.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation (about Z, degrees) and scale relative to the parent. The world values are
/// derived on demand; hierarchies in this game are shallow, so no cached matrices are kept.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Null for a root, whose object is then listed in its scene's roots instead of a parent's
    /// children.
    /// </summary>
    private Transform? _parent;
    internal readonly List<Transform> children = new(0);
    /// <summary>
    /// In the crowd, x and y here can be out of date; z is still read from this field.
    /// </summary>
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    /// <summary>The crowd collider whose position the physics batch keeps (a root object only).</summary>
    internal Collider2D? crowdMember;
    /// <summary>While a crowd member, the batch that keeps this position (x and y) and the slot there; the transform reads it from there.</summary>
    internal PhysicsWorld? crowdWorld;
    /// <summary>
    /// Has meaning while crowdWorld is set; LeaveCrowd resets it to -1.
    /// </summary>
    internal int crowdIndex;

    /// <summary>Raised after the parent or the sibling order changes (layouts listen).</summary>
    public event Action<Transform>? HierarchyChanged;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// This is the live list, so reparenting a child while looping over it breaks the loop;
    /// DetachChildren copies it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => LocalPos;
        set
        {
            _localPosition = value;
            // Without this call the batch would go on answering reads with the old x and y.
            crowdWorld?.CrowdMoved(crowdIndex, value);
            OnTransformChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (crowdMember is not null) crowdMember.world?.SetCrowdRadius(crowdMember);
            OnTransformChanged();
        }
    }

    /// <summary>Local rotation about Z in degrees.</summary>
    public float localAngle
    {
        get => _localAngle;
        set { _localAngle = value; OnTransformChanged(); }
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, _localAngle);
        set => localAngle = value.Z;
    }

    public float angle
    {
        // Angles add up without wrapping: 350 under a parent at 20 reads as 370. Setting 90 under
        // a parent at 30 stores 60.
        get => _parent is null ? _localAngle : _parent.angle + _localAngle;
        set => localAngle = _parent is null ? value : value - _parent.angle;
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, angle);
        set => angle = value.Z;
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // A product per axis that takes no account of rotation between levels.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// The larger of the world scale's x and y sizes, the scale of a round collider: worked out in registers, where the
    /// vector form went through the stack and stalled a walk over thousands of shots.
    /// </summary>
    internal float PlanarScale()
    {
        float x = _localScale.X, y = _localScale.Y;
        for (var p = _parent; p is not null; p = p._parent)
        {
            x *= p._localScale.X;
            y *= p._localScale.Y;
        }
        // The absolute value makes a mirrored scale count by its size: (-2, 1) gives 2.
        return MathF.Max(MathF.Abs(x), MathF.Abs(y));
    }

    public Vector3 position
    {
        // The local position is expressed in the parent's space, so the conversion starts at the
        // parent and leaves out this object's own scale and angle.
        get => _parent is null ? LocalPos : _parent.TransformPoint(LocalPos);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World position in the XY plane.</summary>
    public Vector2 position2D
    {
        get { var p = position; return new Vector2(p.X, p.Y); }
        set => position = new Vector3(value.X, value.Y, position.Z);
    }

    public Vector3 right
    {
        get { float r = angle * MathF.PI / 180f; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
        set { angle = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI; }
    }

    public Vector3 up
    {
        get { float r = angle * MathF.PI / 180f; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
        // Up is right turned by 90 degrees, hence the subtraction: (0,1) has a direction of 90 and
        // gives angle 0. Length and z do not matter.
        set { angle = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI - 90f; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        while (p is not null)
        {
            v = p.ApplyLocal(v);
            p = p._parent;
        }
        return v;
    }

    /// <summary>
    /// Undoes TransformPoint: the recursion first brings the point into the parent's space, then
    /// this level reverses ApplyLocal by subtracting, rotating back and dividing. At position
    /// (10,0,0), angle 90 and scale 2, world (10,2,0) becomes (0,2,0), then (2,0,0), then (1,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var v = _parent is null ? world : _parent.InverseTransformPoint(world);
        v -= LocalPos;
        float r = -_localAngle * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        // An axis scaled to zero cannot be inverted; it gives 0 instead of infinity or NaN.
        return new Vector3(
            _localScale.X == 0 ? 0 : v.X / _localScale.X,
            _localScale.Y == 0 ? 0 : v.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : v.Z / _localScale.Z);
    }

    private Vector3 ApplyLocal(Vector3 v)
    {
        // Scale, then rotation, then offset; InverseTransformPoint relies on this order.
        v *= _localScale;
        if (_localAngle != 0)
        {
            float r = _localAngle * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        return v + LocalPos;
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(float degrees) => localAngle += degrees;

    public void SetPositionAndRotation(Vector3 pos, float angleDegrees)
    {
        position = pos;
        angle = angleDegrees;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too, and
        // the exception comes before anything has changed.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant");

        var go = gameObject;
        // A crowd member leaves the batch when parented (only roots move there): it holds its own position from here on.
        if (crowdWorld is not null) LeaveCrowd(LocalPos.X, LocalPos.Y);
        // World values and active state depend on the parent chain, so they are taken before the
        // link changes.
        bool wasActive = go.activeInHierarchy;
        Vector3 worldPos = position;
        float worldAngle = angle;
        Vector3 worldScale = lossyScale;

        if (_parent is not null) _parent.children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        var oldParent = _parent;
        _parent = newParent;
        PhysicsWorld.ColliderSettingsChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            var ps = newParent.gameObject.Scene;
            // A template parent has no scene, so a live child moved under it loses its scene and
            // gains the template mark, along with its whole subtree.
            if (!ReferenceEquals(ps, go.Scene)) SetSceneRecursive(go, ps, newParent.gameObject.IsTemplate);
        }
        else
        {
            go.Scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            // Solves for local values that give the old world pose: world scale 6 under a parent
            // scale of 3 becomes 2. The fields are written directly, so OnTransformChanged runs
            // once below and not for each value.
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localAngle = newParent is null ? worldAngle : worldAngle - newParent.angle;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }

        // The subclass hook runs before the events, so listeners find the links and whatever the
        // hook adjusted already settled.
        OnParentChanged(oldParent, worldPositionStays);
        oldParent?.RaiseHierarchyChanged();
        newParent?.RaiseHierarchyChanged();
        OnTransformChanged();
        // Only root objects move in the physics crowd.
        if (crowdMember is not null) crowdMember.world?.ReviewCrowd(crowdMember);
        else if (newParent is null)
        {
            // An object that has just become a root may now qualify for the crowd, so its
            // registered colliders are reviewed.
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider2D { worldIndex: >= 0 } c) c.world?.ReviewCrowd(c);
        }

        bool nowActive = go.activeInHierarchy;
        // An object's own flag can stay the same while its ancestors switch it, as when it moves
        // under an inactive parent.
        if (wasActive != nowActive) Runtime.Current.Lifecycle.PropagateActive(go, nowActive);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene, bool template)
    {
        go.Scene = scene;
        go.IsTemplate = template;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene, template);
    }

    /// <summary>
    /// A root's index comes from its scene's root list, and is 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Root order belongs to the scene and is left alone.
        if (_parent is null) return;
        var list = _parent.children;
        list.Remove(this);
        // The index counts the list without this item: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.RaiseHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        // Supports "a/b/c" paths like the usual engine call.
        Transform? current = this;
        // Each path part is matched against direct children, the first of equal names winning; one
        // missing part ends the search with null.
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // SetParent removes the child from this list, so the loop needs a copy; the children keep
        // their world pose.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    internal void RaiseHierarchyChanged() => HierarchyChanged?.Invoke(this);

    /// <summary>Hook for subclasses (rect transforms) to react to moves.</summary>
    protected virtual void OnTransformChanged() { }

    private Vector3 LocalPos => crowdWorld is null ? _localPosition : crowdWorld.CrowdPosition(crowdIndex, _localPosition.Z);

    /// <summary>The crowd hands the position back when the object leaves it.</summary>
    internal void LeaveCrowd(float x, float y)
    {
        _localPosition = new Vector3(x, y, _localPosition.Z);
        crowdWorld = null;
        crowdIndex = -1;
    }

    protected virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays) { }

    internal virtual void CopyLocalFrom(Transform other)
    {
        // Reading the other's LocalPos gives its current place even while the batch holds it.
        _localPosition = other.LocalPos;
        _localAngle = other._localAngle;
        _localScale = other._localScale;
        // The fields were set without the property setters, so the batch's position and radius are
        // brought up to date here.
        crowdWorld?.CrowdMoved(crowdIndex, _localPosition);
        if (crowdMember is not null) crowdMember.world?.SetCrowdRadius(crowdMember);
        OnTransformChanged();
    }
}
