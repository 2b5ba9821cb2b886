/*
 * Checks the UI building helpers and what their screens cost per frame. Each test makes its own
 * HomeWorld first, then builds or opens UI in it. Time passes only when w.Host is stepped, so
 * whatever is refreshed per frame is read after a step. The two allocation tests run warm-up
 * frames, read the thread's allocated bytes, run more frames and expect a difference of exactly
 * zero.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Home;

public class UiKitTests
{
    [Fact]
    public void The_builder_pivots_at_the_anchor_slices_bordered_sprites_and_fits_text_down_to_half()
    {
        using var w = new HomeWorld();
        var canvas = Canvas.Create("Test");

        // Without a pivot argument the anchor doubles as the pivot; the optional last argument
        // overrides it, as the Center call below shows.
        var rt = Ui.Rect(canvas.transform, "TopRight", Ui.TopRight, new(-10, -10), new(200, 80));
        Assert.Equal(Ui.TopRight, rt.pivot);
        Assert.Equal(Ui.Center, Ui.Rect(canvas.transform, "Pivoted", Ui.TopRight, Vector2.Zero, new(10, 10), Ui.Center).pivot);

        Assert.Equal(ImageType.Sliced, Ui.Image(Ui.Fill(canvas.transform, "Framed"), UiArt.FramedPanel).type);
        Assert.Equal(ImageType.Simple, Ui.Image(Ui.Fill(canvas.transform, "Plain"), HomeArt.Logo).type);
        // Image slices this bordered sprite, while Picture draws the same one whole and keeps its
        // aspect.
        var whole = Ui.Picture(Ui.Fill(canvas.transform, "Whole"), UiArt.FramedPanel);
        Assert.Equal((ImageType.Simple, true), (whole.type, whole.preserveAspect));

        // The requested size is the upper bound and half of it the lower: 48 gives a range of 24
        // to 48.
        var label = Ui.Text(Ui.Rect(canvas.transform, "Label", Ui.Center, Vector2.Zero, new(300, 60)), "A caption", 48);
        Assert.True(label.enableAutoSizing);
        Assert.Equal((24f, 48f), (label.fontSizeMin, label.fontSizeMax));
        Assert.False(Ui.Text(Ui.Fill(canvas.transform, "Fixed"), "x", 40, fit: false).enableAutoSizing);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_root_has_the_backdrop_first_and_closes_on_a_tap_outside_only_when_asked(bool tapOutsideCloses)
    {
        using var w = new HomeWorld();
        var (root, background, panel) = Ui.ScreenRoot("Screen", 25, new(800, 600), 0.5f, tapOutsideCloses);

        Assert.Equal(25, root.GetComponent<Canvas>()!.sortingOrder);
        Assert.Same(background.transform, root.transform.GetChild(0));
        Assert.Same(panel.transform, root.transform.GetChild(1));
        Assert.Equal(0.5f, background.color.a);
        // The backdrop is a raycast target in both cases; only the Button that closes the screen
        // depends on the flag.
        Assert.True(background.raycastTarget);
        Assert.Equal(tapOutsideCloses, background.GetComponent<Button>() is not null);
        Assert.Equal(new Vector2(800, 600), panel.sizeDelta);
    }

    [Fact]
    public void A_shadow_follows_its_label_without_colour_tags_and_costs_nothing_while_the_text_stays()
    {
        using var w = new HomeWorld();
        var canvas = Canvas.Create("Test");
        var front = Ui.ShadowText(canvas.transform, "Amount", "<color=#fde68a>1,200</color> gold", 40, Ui.Center, Vector2.Zero, new(400, 80));
        // ShadowText returns the front label, whose parent is the shadow.
        var shadow = front.transform.parent!.GetComponent<Label>()!;
        w.Host.Step(2);
        Assert.Equal("1,200 gold", shadow.text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        front.text = "<color=#f9a8d4>35</color> gems";
        // The shadow's alpha is its palette alpha times the label's, so half a label gives half a
        // shadow.
        front.color = front.color.WithAlpha(0.5f);
        w.Host.Step();
        Assert.Equal("35 gems", shadow.text);
        Assert.Equal(Palette.Shadow.a * 0.5f, shadow.color.a, 3);
    }

    [Fact]
    public void A_home_screen_frame_allocates_nothing_once_warmed_up()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var ui = UISystem.current;
        var screen = new DrawList();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                w.Host.Step();
                screen.Clear();
                ui.CollectScreen(screen);
            }
        }
        Frames(120);
        // Countdowns in minutes write their text as a minute turns: the measured second lies within one minute.
        while (Time.Now.Second is >= 57 or < 2) Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An empty draw list would also allocate nothing, so the screen must have drawn something.
        Assert.True(screen.Count > 0);
        Assert.Empty(w.Errors);
    }
}
