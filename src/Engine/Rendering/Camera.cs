using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic 2D camera looking down -Z at its transform's XY. It sees 2 × orthographicSize world
/// units vertically across the logical screen. Shake is an offset the game sets each frame; it moves
/// what is drawn and the conversions alike, so a pointer stays over what it points at.
/// </summary>
public sealed class Camera : Component, IRenderRegistered
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 9.6f;
    public Color backgroundColor = new(0.08f, 0.09f, 0.12f, 1f);
    /// <summary>World-unit offset added to the view (screen shake).</summary>
    public Vector2 shakeOffset;
    /// <summary>Among several cameras, the main camera is the tagged one, then the lowest depth.</summary>
    public float depth;

    int IRenderRegistered.RenderSlot { get; set; } = -1;

    /// <summary>The camera the world is drawn through: the enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main =>
        Runtime.Current.TryGetSystem<RenderSystem>(out var rs) ? rs!.MainCamera : null;

    public bool orthographic => true;

    public float aspect => Screen.aspect;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>Centre of the view in world units, shake included.</summary>
    public Vector2 viewCenter
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y) + shakeOffset; }
    }

    /// <summary>World width and height the camera sees.</summary>
    public Vector2 viewSize => new(orthographicSize * 2f * aspect, orthographicSize * 2f);

    /// <summary>The world rectangle on screen (minimum corner and size).</summary>
    public Rect viewRect
    {
        get
        {
            var s = viewSize;
            var c = viewCenter;
            return new Rect(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f, s.X, s.Y);
        }
    }

    /// <summary>Logical screen units per world unit.</summary>
    public float pixelsPerUnit => orthographicSize > 0 ? pixelHeight / (orthographicSize * 2f) : 0f;

    /// <summary>Viewport: (0,0) bottom-left to (1,1) top-right; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = viewSize;
        var c = viewCenter;
        return new Vector3((world.X - c.X) / s.X + 0.5f, (world.Y - c.Y) / s.Y + 0.5f, world.Z - transform.position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = viewSize;
        var c = viewCenter;
        return new Vector3(c.X + (viewport.X - 0.5f) * s.X, c.Y + (viewport.Y - 0.5f) * s.Y, viewport.Z + transform.position.Z);
    }

    /// <summary>Logical screen units, origin bottom-left, y up.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    protected override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => Runtime.Current.GetSystem<RenderSystem>().Unregister(this);
}
