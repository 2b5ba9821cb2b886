using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// A scripted player's hands. Each routine feeds the engine input the way a window host does before a frame,
/// and yields once per frame: keys stay held across frames, a click is pointer move, press, a few frames held,
/// release (a one-frame click is what a real mouse never makes). A headless run plays a routine with
/// <see cref="Play"/>; a window host advances it once per frame with <see cref="ScriptedInputPlayer"/>, after its
/// own device feed so the script's keys win.
/// </summary>
public static class ScriptedInput
{
    /// <summary>Frames a scripted click holds the button down (about 0.15 s at 60 fps).</summary>
    public const int ClickHoldFrames = 9;

    /// <summary>Frames the pointer rests on the target before pressing, as a hand does (hover effects run first).</summary>
    public const int HoverFrames = 6;

    /// <summary>Runs a routine on a headless host: one frame after every yield.</summary>
    public static void Play(this HeadlessHost host, IEnumerator routine)
    {
        while (routine.MoveNext()) host.Step();
    }

    /// <summary>Frames to yield for a span of seconds at the host's frame length.</summary>
    public static int FramesFor(float seconds, float frameSeconds = 1f / 60f) => Math.Max(1, (int)MathF.Ceiling(seconds / frameSeconds));

    public static IEnumerator Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Holds a key for some frames, then releases it and lets one frame see the release.</summary>
    public static IEnumerator HoldKey(Key key, int frames)
    {
        // Fed every frame: a window host feeds every key from the device before the script, which would lift it.
        for (int i = 0; i < Math.Max(1, frames); i++)
        {
            Input.FeedKey(key, true);
            yield return null;
        }
        Input.FeedKey(key, false);
        yield return null;
    }

    /// <summary>A key pressed and released as a person taps it (two frames down).</summary>
    public static IEnumerator PressKey(Key key) => HoldKey(key, 2);

    /// <summary>A click at a point in screen units (origin bottom-left, y up), the space UI hit tests use.</summary>
    public static IEnumerator Click(Vector2 at, int holdFrames = ClickHoldFrames)
    {
        Input.FeedPointer(at);
        for (int i = 0; i < HoverFrames; i++) yield return null;
        Input.FeedMouseButton(0, true);
        for (int i = 0; i < Math.Max(1, holdFrames); i++) yield return null;
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, false);
        yield return null;
    }

    /// <summary>A click on the centre of a UI element, read when the click starts.</summary>
    public static IEnumerator Click(UI.RectTransform target, int holdFrames = ClickHoldFrames) => Click(Centre(target), holdFrames);

    /// <summary>Pointer down at a point, dragged by an offset over some frames and held there; release with <see cref="PointerUp"/>.</summary>
    public static IEnumerator PointerDrag(Vector2 from, Vector2 offset, int frames)
    {
        Input.FeedPointer(from);
        Input.FeedMouseButton(0, true);
        yield return null;
        for (int i = 1; i <= Math.Max(1, frames); i++)
        {
            Input.FeedPointer(from + offset * (i / (float)Math.Max(1, frames)));
            yield return null;
        }
    }

    public static IEnumerator PointerUp()
    {
        Input.FeedMouseButton(0, false);
        yield return null;
    }

    /// <summary>Routines one after the other.</summary>
    public static IEnumerator Sequence(params IEnumerator[] routines)
    {
        foreach (var r in routines)
            while (r.MoveNext()) yield return null;
    }

    public static Vector2 Centre(UI.RectTransform target)
    {
        var r = target.WorldRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }
}

/// <summary>Advances scripted input routines once per frame, one after the other (for a window host's frame loop).</summary>
public sealed class ScriptedInputPlayer
{
    private readonly Queue<IEnumerator> _queue = new();
    private IEnumerator? _current;

    public bool Idle => _current is null && _queue.Count == 0;

    public void Enqueue(IEnumerator routine) => _queue.Enqueue(routine);

    /// <summary>Feeds this frame's scripted input; call once per frame before the step.</summary>
    public void Advance()
    {
        while (true)
        {
            if (_current is null && !_queue.TryDequeue(out _current)) return;
            if (_current.MoveNext()) return;
            _current = null;
        }
    }
}
