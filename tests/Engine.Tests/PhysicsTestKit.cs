/*
 * Supplies the physics tests with a host of known step length, one-call circles and boxes, and a
 * listener that turns callbacks into text. A test builds its objects, attaches a log, steps the
 * host and compares Lines. Trigger callbacks are written as enter, stay and exit, collision
 * callbacks as center, cstay and cexit, so one ordered list also shows which kind arrived.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Records contact callbacks as "kind other" lines, tagged with the fixed step they came in.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// A line holds only the kind and the other's name, so tests tell steps apart by order or by
    /// calling Clear between them.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// Run after the line is recorded and only for trigger callbacks, which lets a test change the
    /// scene from inside one.
    /// </summary>
    public Action<Collider2D>? OnEnter, OnStay;

    private static string Name(Collider2D c) => c == null ? "(destroyed)" : c.name;

    private void Add(string what) => Lines.Add(what);

    protected override void OnTriggerEnter2D(Collider2D other) { Add("enter " + Name(other)); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay2D(Collider2D other) { Add("stay " + Name(other)); OnStay?.Invoke(other); }
    protected override void OnTriggerExit2D(Collider2D other) => Add("exit " + Name(other));
    protected override void OnCollisionEnter2D(Collision2D c) => Add("center " + Name(c.collider));
    protected override void OnCollisionStay2D(Collision2D c) => Add("cstay " + Name(c.collider));
    protected override void OnCollisionExit2D(Collision2D c) => Add("cexit " + Name(c.collider));

    public void Clear() => Lines.Clear();

    public bool HearsStays { get => hearsStays; set => hearsStays = value; }
}

internal static class PhysicsKit
{
    /// <summary>A host whose frames are exactly one fixed step long.</summary>
    public static HeadlessHost Host() => new(frameSeconds: 0.02f);

    /// <summary>
    /// Without a body type no Rigidbody2D is added, leaving a bare collider. The body comes last,
    /// when position, radius and trigger flag are already set.
    /// </summary>
    public static GameObject Circle(string name, Vector2 at, float radius, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    public static GameObject Box(string name, Vector2 at, Vector2 size, float angle = 0, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        go.transform.angle = angle;
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    /// <summary>
    /// Reuses a log already on the object, so repeated calls return the same Lines.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    /// <summary>
    /// Sets the transform directly, with no path in between, and puts z back to 0.
    /// </summary>
    public static void MoveTo(this GameObject go, float x, float y) => go.transform.position = new Vector3(x, y, 0);
}
