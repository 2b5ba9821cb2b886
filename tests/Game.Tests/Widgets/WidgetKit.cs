/*
 * Gives widget tests a fresh headless engine, a screen canvas, placed rectangles and pointer
 * input. Host comes first, because the other helpers work on the engine's current UI and event
 * systems. Each pointer call also runs one frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

internal static class WidgetKit
{
    /// <summary>A fresh engine whose main-thread context also takes the test's own awaits, as game code called from a frame would.</summary>
    public static HeadlessHost Host(float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds);
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread);
        return host;
    }

    public static Canvas Screen()
    {
        UISystem.current.SetScreenSize(1080, 1920);
        return Canvas.Create("Canvas");
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        // Without an anchor, pos is measured from the parent's centre.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Set(a, a, new Vector2(0.5f, 0.5f), pos, size);
        return rt;
    }

    /// <summary>
    /// Calling this again at another point while the pointer is held makes a drag.
    /// </summary>
    public static void Down(HeadlessHost host, Vector2 at) { EventSystem.current.ProcessPointer(at, true); host.Step(); }
    public static void Up(HeadlessHost host, Vector2 at) { EventSystem.current.ProcessPointer(at, false); host.Step(); }

    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 8)
    {
        Down(host, from);
        // The last step lands exactly on the target.
        for (int i = 1; i <= steps; i++) Down(host, Vector2.Lerp(from, to, i / (float)steps));
        Up(host, to);
    }
}
