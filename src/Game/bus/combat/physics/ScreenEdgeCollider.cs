using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Combat.Physics;

/// <summary>
/// Four trigger edges on the border of the main camera's view, kept there every frame, so attacks that must
/// react at the screen's edge (a beam's end, a returning blade) meet a collider there. Tagged "ScreenEdge".
/// </summary>
public sealed class ScreenEdgeCollider : Component
{
    public const string EdgeTag = "ScreenEdge";
    private readonly EdgeCollider2D[] _edges = new EdgeCollider2D[4];

    /// <summary>The edges: top, bottom, left, right.</summary>
    public IReadOnlyList<EdgeCollider2D> Edges => _edges;

    protected override void Awake()
    {
        string[] names = ["Top", "Bottom", "Left", "Right"];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject($"ScreenEdge{names[i]}") { tag = EdgeTag, layer = (int)EnumBase.Layers.Object };
            go.transform.SetParent(transform, false);
            var body = go.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            var edge = go.AddComponent<EdgeCollider2D>();
            edge.isTrigger = true;
            _edges[i] = edge;
        }
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the edges on the view's border (world units).</summary>
    public void Follow()
    {
        var cam = Camera.main;
        if (cam is null || _edges[0] is null) return;
        var r = cam.viewRect;
        var bl = new Vector2(r.xMin, r.yMin);
        var br = new Vector2(r.xMax, r.yMin);
        var tl = new Vector2(r.xMin, r.yMax);
        var tr = new Vector2(r.xMax, r.yMax);
        Place(0, tl, tr);
        Place(1, bl, br);
        Place(2, bl, tl);
        Place(3, br, tr);
    }

    private void Place(int i, Vector2 a, Vector2 b)
    {
        var t = _edges[i].transform;
        t.position = Vector3.Zero;
        t.angle = 0f;
        _edges[i].SetPoints(a, b);
    }
}
