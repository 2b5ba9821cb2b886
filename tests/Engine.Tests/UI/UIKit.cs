/*
 * Builds canvases and rects and plays pointer input for the UI tests, through UISystem.current and
 * EventSystem.current. A test makes a HeadlessHost, calls Screen, then places rects under the
 * canvas with the builders. The pointer helpers take screen-space points (y up), and each event is
 * followed by one host frame, so a gesture is a row of frames ending with the pointer up unless
 * asked otherwise.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders and pointer helpers shared by the UI tests.</summary>
internal static class UIKit
{
    /// <summary>
    /// The screen size is set before the canvas is created, so the canvas starts from the size
    /// asked for.
    /// </summary>
    public static Canvas Screen(int width, int height, int sortingOrder = 0, float match = 0.5f)
    {
        UISystem.current.SetScreenSize(width, height);
        return Canvas.Create("Canvas" + sortingOrder, sortingOrder, matchWidthOrHeight: match);
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Set(anchorMin, anchorMax, pivot, pos, sizeDelta);
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's middle, so sizeDelta is the plain size and pos is the
    /// offset between the centres.
    /// </summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 pos, Vector2 size) =>
        Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);

    /// <summary>
    /// The Image is the graphic the pointer hits; each click adds the button's name to clicks.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, List<string>? clicks = null)
    {
        var rt = Centered(parent, name, pos, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Screen-space (y up) centre of a rect.</summary>
    public static Vector2 Center(RectTransform rt) => rt.WorldRect().center;

    public static void Down(HeadlessHost host, Vector2 world) { EventSystem.current.ProcessPointer(world, true); host.Step(); }
    public static void Move(HeadlessHost host, Vector2 world) { EventSystem.current.ProcessPointer(world, true); host.Step(); }
    public static void Up(HeadlessHost host, Vector2 world) { EventSystem.current.ProcessPointer(world, false); host.Step(); }

    public static void Tap(HeadlessHost host, Vector2 world)
    {
        Down(host, world);
        Up(host, world);
    }

    /// <summary>Presses at from, moves there in steps (one per frame), optionally releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Down(host, from);
        // The float cast avoids integer division; with 10 steps the moves land at 0.1, 0.2 and so
        // on up to exactly the end point.
        for (int i = 1; i <= steps; i++) Move(host, Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(host, to);
    }

    public static void Wheel(HeadlessHost host, Vector2 world, float notches)
    {
        EventSystem.current.ProcessPointer(world, false, notches);
        host.Step();
    }
}
