/*
 * Builds a demo screen once, in code, from plain data and a handful of small builder helpers.
 * Start registers Build under the scene name and asks for that scene; Build then makes the camera
 * and canvas and runs the section methods from top to bottom. The sections share no layout state:
 * positions are hand-computed numbers, so resizing one panel means shifting its neighbours by
 * hand. After that, behaviour comes from the listeners and components attached here, with Orbit
 * and StickReadout doing their work in Update. The camera must exist before ListAndPages, which
 * turns a screen point into a world point for the effects.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;
using Color = Engine.Color;

namespace Desktop.Gallery;

/// <summary>
/// Every widget on one screen ("--gallery"): buttons, toggles, slider, text field, rich text with icons, layout
/// groups, a 1,000-row recycling list, the page scroller, the stick, a particle burst and a trail.
/// </summary>
public static class GalleryScene
{
    public const string Name = "GalleryScene";

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Cream = Palette.Accent;
    private static readonly Color Muted = Palette.Muted;

    public static void Start(HostOptions options)
    {
        // Registration comes first because the load on the next line finds the scene by name only.
        SceneManager.Register(Name, Build);
        SceneManager.LoadSceneAsync(Name);
    }

    /// <summary>
    /// The result may be null, and callers pass it straight on to sprite properties and arrays, so
    /// a path that does not load raises no error in this class.
    /// </summary>
    private static Sprite? S(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// Vertical budget in canvas units from the top: bar 20 to 150, title 170 to 250, controls 260
    /// to 560, values 575 to 810, rich text 825 to 1105, lower panels 1120 to 1600. On a 1920-high
    /// canvas the stick area, anchored to the bottom, reaches up to 1610, which leaves 10 units
    /// free.
    /// </summary>
    private static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#161a2e");
        // Ten units back from z = 0, the plane on which the particle burst and the trail runner
        // are placed.
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<CameraShake>();

        // The order is a contract with the rich text: a sprite tag picks its picture by index
        // here. In RichAndLayouts, 0 is gold, 1 is the gem and 4 is the heart, so inserting or
        // reordering entries changes the pictures in that sentence.
        Label.defaultSpriteAsset = [S("Images/Money/Gold"), S("Images/Money/Gem"), S("Images/Icons/Energy"), S("Images/Icons/Star"), S("Images/Icons/Heart")];

        var canvas = Canvas.Create("Gallery");
        var root = canvas.transform;

        TopBar(root);
        var title = Text(root, "Title", "Widget Gallery", 64, Cream, TextAnchor.MiddleCenter, bold: true);
        Place(title.rectTransform, 0, 170, 1000, 80);

        Controls(root);
        Values(root);
        RichAndLayouts(root);
        ListAndPages(root, cam);
        Stick(root);
    }

    // ---- sections ----

    private static void TopBar(Transform root)
    {
        var bar = Panel(root, "TopBar", UiArt.FramedPanel);
        Place(bar, 0, 20, 1040, 130);
        ResourcePill(bar, -350, "Images/Money/Gold", "12,480");
        ResourcePill(bar, -40, "Images/Money/Gem", "350");
        ResourcePill(bar, 260, "Images/Icons/Energy", "30/30");
        var gear = Sliced(bar, "Settings", UiArt.BlueButton, Color.white);
        gear.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(96, 96));
        var star = Icon(gear, "Star", "Images/Icons/Star", 60);
        star.anchoredPosition = Vector2.Zero;
        gear.gameObject.AddComponent<Button>().targetGraphic = gear.gameObject.GetComponent<Image>();
        gear.gameObject.AddComponent<UI_ButtonExtensions>();
    }

    private static void ResourcePill(RectTransform bar, float x, string icon, string amount)
    {
        var pill = Sliced(bar, "Pill", UiArt.WidgetPill, Color.white);
        pill.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(250, 76));
        var i = Icon(pill, "Icon", icon, 78);
        // The left anchor with a centred pivot puts the icon's middle 12 units inside the pill. At
        // 78 wide it covers -27 to 51, so it overhangs the pill's left end on purpose of layout,
        // and the amount text begins just after it.
        i.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(78, 78));
        var t = Text(pill, "Amount", amount, 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Stretched, then narrowed by 60 and moved 24 right: the left inset is 30 + 24 = 54, which
        // clears the icon's edge at 51, and the right inset is 30 - 24 = 6.
        t.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(-60, 0));
        var plus = Sliced(pill, "Plus", UiArt.GoButton, Color.white);
        plus.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-6, 0), new Vector2(48, 48));
        var p = Text(plus, "+", "+", 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        p.rectTransform.StretchToParent();
    }

    private static void Controls(Transform root)
    {
        var panel = Panel(root, "Controls", UiArt.FramedPanel);
        Place(panel, 0, 260, 1000, 300);
        Header(panel, "Buttons & toggles");

        var play = BigButton(panel, "Play", UiArt.GoButton, "PLAY", -300);
        var shop = BigButton(panel, "Shop", UiArt.AccentButton, "SHOP", 0);
        var locked = BigButton(panel, "Locked", UiArt.GrayButton, "LOCKED", 300);
        // BigButton returns the button so that a caller can change its state afterwards; this is
        // the one button here that is switched off.
        locked.interactable = false;
        _ = play; _ = shop;

        string[] names = ["Music", "Sound", "Vibrate"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = GameObject.CreateUI("Toggle" + names[i], panel).rectTransform!;
            // The row is the parent of both box and label and later carries the Toggle. Rows are
            // 260 wide with centres at -300, 0 and 300, so 40 units separate neighbours.
            row.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300 + i * 300, 24), new Vector2(260, 80));
            var box = Sliced(row, "Box", UiArt.Slot, Color.white);
            box.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(72, 72));
            var mark = Icon(box, "Check", UiArt.Check, 56);
            mark.anchoredPosition = Vector2.Zero;
            mark.gameObject.GetComponent<Image>()!.color = Palette.Positive;
            var label = Text(row, "Label", names[i], 40, Color.white, TextAnchor.MiddleLeft, bold: true);
            // With the pivot on the left edge, the label starts 90 units in, 18 past the 72-wide
            // box, and the matching -90 in width keeps its right end flush with the row.
            label.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(-90, 0));
            var toggle = row.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = box.gameObject.GetComponent<Image>();
            toggle.graphic = mark.gameObject.GetComponent<Image>();
            // Set after the check mark is assigned as the toggle's graphic, so the starting state
            // has a picture to act on. Indexes 0 and 1 start on, index 2 (Vibrate) starts off.
            toggle.isOn = i != 2;
        }
    }

    private static void Values(Transform root)
    {
        var panel = Panel(root, "Values", UiArt.FramedPanel);
        Place(panel, 0, 575, 1000, 235);
        Header(panel, "Slider & text field");

        var volume = Text(panel, "VolumeLabel", "Volume 70%", 36, Muted, TextAnchor.MiddleLeft, bold: true);
        volume.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -105), new Vector2(260, 50));
        var track = Sliced(panel, "Slider", UiArt.BarFrame, Color.white);
        track.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(300, -105), new Vector2(640, 40));
        var fillArea = GameObject.CreateUI("FillArea", track).rectTransform!;
        // A stretched rect with a size of -12 loses 6 units on each side, so the fill area is 628
        // by 28 inside the 640 by 40 frame and the frame's border stays visible around the bar.
        fillArea.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        var fill = Sliced(fillArea, "Fill", UiArt.BarFill, Color.white);
        fill.StretchToParent();
        var handleArea = GameObject.CreateUI("HandleArea", track).rectTransform!;
        handleArea.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0));
        var handle = Icon(handleArea, "Handle", UiArt.Knob, 64);
        // The height is relative to the handle area: 40 + 24 = 64, the same as the icon size asked
        // for above, so the knob stands 12 units proud of the track at top and bottom.
        handle.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 24));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.gameObject.GetComponent<Image>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        // The listener captures the label directly, so moving the slider needs no lookup. The
        // format drops decimals: 70 gives "Volume 70%", the same text the label is created with.
        slider.onValueChanged.AddListener(v => volume.text = $"Volume {v:0}%");
        // Assigned after the range and whole-number mode, so that 70 is set against 0 to 100 and
        // not against whatever range the slider starts with.
        slider.value = 70;

        var field = Sliced(panel, "NameField", UiArt.Field, Color.white);
        // The field covers 40 to 720 of the 1000-wide panel. The save button, 220 wide and 40 in
        // from the right, starts at 740, so 20 units lie between them.
        field.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -172), new Vector2(680, 76));
        var text = Text(field, "Text", "", 38, Ink, TextAnchor.MiddleLeft);
        text.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        var hint = Text(field, "Placeholder", "Enter your hero's name", 38, Palette.Muted, TextAnchor.MiddleLeft);
        // Same rect, size and alignment as the typed text above, so the hint sits exactly where
        // the first letter will appear. Change the two together.
        hint.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        input.characterLimit = 16;
        var ok = Sliced(panel, "Save", UiArt.BlueButton, Color.white);
        ok.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-40, -172), new Vector2(220, 84));
        Text(ok, "Label", "SAVE", 40, Color.white, TextAnchor.MiddleCenter, bold: true).rectTransform.StretchToParent();
        ok.gameObject.AddComponent<Button>().targetGraphic = ok.gameObject.GetComponent<Image>();
        ok.gameObject.AddComponent<UI_ButtonExtensions>();
    }

    private static void RichAndLayouts(Transform root)
    {
        var panel = Panel(root, "Rich", UiArt.FramedPanel);
        Place(panel, 0, 825, 1000, 280);
        Header(panel, "Rich text & layouts");
        var rich = Text(panel, "Rich", "Win <sprite=0><color=#fde68a><b>1,200</b></color> gold and <sprite=1><color=#f9a8d4><b>35</b></color> gems, <sprite=4> <b>x3</b>", 38, Color.white, TextAnchor.MiddleLeft);
        rich.richText = true;
        rich.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(-80, 60));

        var row = GameObject.CreateUI("Cells", panel).rectTransform!;
        // The strip is 1000 - 80 = 920 wide. Six cells of 130 with five gaps of 18 take 780 + 90 =
        // 870, so a seventh cell would no longer fit at this size.
        row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-80, 130));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 18;
        h.childAlignment = TextAnchor.MiddleCenter;
        (string icon, string count)[] cells = [("Images/Money/Gold", "x500"), ("Images/Money/Gem", "x20"), ("Images/Icons/Energy", "x5"), ("Images/Icons/Star", "x3"), ("Images/Icons/Heart", "x1"), ("Images/Pickups/ExpOrb", "x99")];
        foreach (var (icon, count) in cells)
        {
            var cell = Sliced(row, "Cell", UiArt.Slot, Color.white);
            cell.sizeDelta = new Vector2(130, 130);
            var i = Icon(cell, "Icon", icon, 84);
            i.anchoredPosition = new Vector2(0, 10);
            var c = Text(cell, "Count", count, 32, Color.white, TextAnchor.LowerRight, bold: true);
            c.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-10, 6), Vector2.Zero);
        }
    }

    /// <summary>
    /// Holds direct references to the parts of one list row, so the row callback can fill them
    /// without searching children. ListAndPages sets the fields on the template; the callback reads
    /// them with null checks suppressed, so a row template must carry this component with all three
    /// set.
    /// </summary>
    private sealed class RowView : Component
    {
        public Label? title, amount;
        public Image? icon;
    }

    private static void ListAndPages(Transform root, Camera cam)
    {
        // Left: 1,000 rows through a recycling list.
        var listPanel = Panel(root, "ListPanel", UiArt.FramedPanel);
        // The lower half is two columns of 490 centred at -255 and 255, spanning -500 to -10 and
        // 10 to 500. On the right, 250 for the pages, a gap of 15 and 215 for the effects add up
        // to this panel's 480, so both columns end level.
        Place(listPanel, -255, 1120, 490, 480);
        Header(listPanel, "1,000 rows");
        var view = GameObject.CreateUI("View", listPanel).rectTransform!;
        // Shrinking by 120 and moving down 40 gives a top inset of 100, which clears the header,
        // and a bottom inset of 20. The view is 450 by 360, so with a pitch of 98 (row 88 plus
        // spacing 10) about four rows show at once.
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(-40, -120));
        view.gameObject.AddComponent<Image>().color = Color.FromHex("#161a33");
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        // The object's name doubles as the key: the callback below asks for a row by the string
        // "RowTemplate", so both must be renamed together.
        var template = Sliced(content, "RowTemplate", UiArt.Slot, Color.white);
        template.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 88));
        var rv = template.gameObject.AddComponent<RowView>();
        rv.icon = Icon(template, "Icon", "Images/Icons/Star", 60).gameObject.GetComponent<Image>();
        rv.icon!.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 0), new Vector2(60, 60));
        rv.title = Text(template, "Title", "", 34, Color.white, TextAnchor.MiddleLeft, bold: true);
        rv.title.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(-100, 0));
        rv.amount = Text(template, "Amount", "", 32, Cream, TextAnchor.MiddleRight, bold: true);
        rv.amount.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20, 0), new Vector2(-40, 0));
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.itemSpacing = 10;
        list.paddingStart = 10;
        string[] icons = ["Images/Icons/Star", "Images/Money/Gold", "Images/Money/Gem", "Images/Icons/Heart"];
        // Resolved once, outside the callback, so that filling a row while scrolling costs an
        // array lookup and not a resource load.
        var iconSprites = icons.Select(S).ToArray();
        // Called with an item index to fill one row. Because rows are recycled, a row can still
        // show an earlier quest, so the title, amount and icon are all rewritten every time; a new
        // visible field must be set here too.
        list.InitListView(1000, (lv, index) =>
        {
            // Guards the 0 to 999 range; null means there is no row for that index. The 1000 here
            // must match the count passed to InitListView.
            if (index < 0 || index >= 1000) return null;
            var item = lv.NewListViewItem("RowTemplate");
            var r = item.GetComponent<RowView>()!;
            r.title!.text = $"Quest {index + 1}";
            // Made-up but repeatable amounts from 100 to 999. Index 0 gives 100, and index 25
            // gives 925 % 900 + 100 = 125. The same index gives the same number each time its row
            // is refilled.
            r.amount!.text = $"{(index * 37 % 900) + 100}";
            r.icon!.sprite = iconSprites[index % iconSprites.Length];
            return item;
        });
        list.MovePanelToItemIndex(0);

        // Right: the page scroller, its dots, and the effects stage.
        var pagePanel = Panel(root, "PagePanel", UiArt.FramedPanel);
        Place(pagePanel, 255, 1120, 490, 250);
        Header(pagePanel, "Pages");
        var pview = GameObject.CreateUI("Pages", pagePanel).rectTransform!;
        pview.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(440, 150));
        pview.gameObject.AddComponent<Image>().color = Color.clear;
        pview.gameObject.AddComponent<RectMask2D>();
        var pscroll = pview.gameObject.AddComponent<ScrollRect>();
        var pcontent = GameObject.CreateUI("Content", pview).rectTransform!;
        pcontent.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        pscroll.content = pcontent;
        (string sprite, string caption, string color)[] pages =
            [("Images/Heroes/Hero", "Knight", "#3b82f6"), ("Images/Enemies/Slime", "Slime", "#22c55e"), ("Images/Enemies/Bat", "Bat", "#a855f7"), ("Images/Money/Gem", "Gems", "#f472b6")];
        foreach (var (sprite, caption, color) in pages)
        {
            var page = GameObject.CreateUI("Page", pcontent).rectTransform!;
            var card = Sliced(page, "Card", "Builtin/RoundedRect", Color.FromHex(color).WithAlpha(0.35f));
            card.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 0));
            var pic = Icon(page, "Pic", sprite, 130);
            pic.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(130, 130));
            var cap = Text(page, "Caption", caption, 46, Color.white, TextAnchor.MiddleLeft, bold: true);
            // The text begins 200 units in and runs to the page's right edge, clear of the
            // picture, which is centred at 100 and covers 35 to 165.
            cap.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(-200, 0));
        }
        var pager = pview.gameObject.AddComponent<PageSnapScroller>();
        var dots = GameObject.CreateUI("Dots", pagePanel).rectTransform!;
        dots.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(200, 24));
        var dl = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        dl.spacing = 14;
        dl.childAlignment = TextAnchor.MiddleCenter;
        var dotImages = new List<Image>();
        // One dot per page in the same order, so a page number can index the dots directly. Four
        // dots of 22 with three gaps of 14 take 130 of the 200 available.
        for (int i = 0; i < pages.Length; i++)
        {
            var d = Icon(dots, "Dot", UiArt.Dot, 22);
            dotImages.Add(d.gameObject.GetComponent<Image>()!);
        }
        // Repaints the whole set, so it needs no memory of the previous page: for p = 2 the third
        // dot turns cream and the other three go to half-transparent grey. A p outside the list
        // leaves them all dim.
        void Lit(int p) { for (int i = 0; i < dotImages.Count; i++) dotImages[i].color = i == p ? Cream : Muted.WithAlpha(0.5f); }
        pager.onPageChanged.AddListener(Lit);
        // Lights the first dot directly, without waiting for a page change to be reported.
        Lit(0);

        // The effects stage: a see-through panel over world space, where a burst and a trail play.
        var stage = Panel(root, "FxPanel", UiArt.FramedPanel);
        Place(stage, 255, 1385, 490, 215);
        // Replaces the opaque white tint given by Panel, so that the world-space effects can be
        // seen in the panel's area.
        stage.gameObject.GetComponent<Image>()!.color = Color.white.WithAlpha(0.3f);
        Header(stage, "Particles & trail");
        // Rebuilds the panel's position as a screen point, assuming a 1080 by 1920 screen with one
        // pixel per canvas unit. 540 + 255 = 795 across; the vertical value is flipped because
        // Place counts from the top and this counts from the bottom: 1920 - 1515 = 405. The 130
        // aims a little below the panel's middle, leaving room for the header. If the Place call
        // above changes, change this too.
        var centre = cam.ScreenToWorldPoint(new Vector3(540 + 255, 1920 - (1385 + 130), 0));
        var burst = new GameObject("Burst");
        // The burst goes right of the centre point and the trail runner left of it by nearly the
        // same distance, so the two effects share the stage side by side.
        burst.transform.position = new Vector3(centre.X + 1.2f, centre.Y, 0);
        var fx = burst.AddComponent<ParticleEmitter>();
        fx.sprite = S("Images/Fx/Spark");
        fx.burstCount = 60;
        fx.emissionRate = 70;
        fx.duration = 1.2f;
        fx.startLifetime = new FloatRange(0.5f, 0.9f);
        fx.startSpeed = new FloatRange(0.5f, 1.5f);
        fx.startSize = new FloatRange(0.18f, 0.4f);
        fx.startColorMin = Color.FromHex("#fde047");
        fx.startColorMax = Color.FromHex("#f97316");
        fx.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        fx.gravity = new Vector2(0, -1.5f);
        fx.damping = 0.5f;
        // A linear shrink factor: 1 at t = 0, 0.7 at t = 0.5 and 0.4 at t = 1, so particles get
        // smaller without vanishing by size; the fade comes from the end colour's zero alpha.
        fx.sizeOverLifetime = static t => 1f - 0.6f * t;
        fx.randomSeed = 11;

        var runner = new GameObject("TrailRunner");
        runner.AddComponent<Orbit>().centre = new Vector2(centre.X - 1.15f, centre.Y);
        var trail = runner.AddComponent<TrailRenderer>();
        // The runner needs about 2.6 seconds per loop, so a 0.9 second trail covers roughly a
        // third of the path and does not close on itself.
        trail.time = 0.9f;
        trail.minVertexDistance = 0.05f;
        trail.startWidth = 0.45f;
        trail.endWidth = 0f;
        trail.startColor = Color.FromHex("#a5f3fc");
        trail.endColor = Color.FromHex("#a855f7").WithAlpha(0f);
        var head = runner.AddComponent<SpriteRenderer>();
        head.sprite = S("Images/Pickups/ExpOrb");
        head.sortingLayerName = "Effects";
        head.sortingOrder = 5;
    }

    /// <summary>
    /// Moves its object along a figure of eight lying on its side, 1.6 wide and 0.8 high, around a
    /// centre set by the creator. The vertical wave runs at twice the horizontal rate, which makes
    /// the path cross itself at the centre: at t = pi / 2 both cos(t) and sin(2t) are 0.
    /// </summary>
    private sealed class Orbit : Component
    {
        public Vector2 centre;

        protected override void Update()
        {
            // The position is computed from the clock and not added up per frame, so uneven frame
            // times cause no drift. One loop takes 2 * pi / 2.4, about 2.6 seconds.
            float t = Time.time * 2.4f;
            transform.position = new Vector3(centre.X + MathF.Cos(t) * 0.8f, centre.Y + MathF.Sin(t * 2f) * 0.4f, 0);
        }
    }

    private static void Stick(Transform root)
    {
        var area = GameObject.CreateUI("StickArea", root).rectTransform!;
        // Anchored across the left half of the canvas and 20 narrower than it, which keeps the
        // drag area off the ring in the right half.
        area.Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-20, 290));
        // A fully transparent image: it draws nothing visible but gives the whole area a graphic,
        // so that a drag can begin beside the stick and not only on it.
        area.gameObject.AddComponent<Image>().color = Color.clear;
        var caption = Text(area, "Caption", "Drag to steer", 34, Muted, TextAnchor.UpperCenter, bold: true);
        caption.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(0, 50));
        var bg = GameObject.CreateUI("Base", area).rectTransform!;
        bg.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(200, 125), new Vector2(220, 220));
        bg.gameObject.AddComponent<Image>().sprite = S(UiArt.StickBase);
        var knob = Icon(bg, "Handle", UiArt.Knob, 110);
        knob.anchoredPosition = Vector2.Zero;
        var joy = area.gameObject.AddComponent<VariableJoystick>();
        joy.background = bg;
        joy.handle = knob;
        GameObject[] lights = new GameObject[4];
        float[] angles = [45, -45, 135, -135];
        // Paired by index with the angles above: upper left 45, upper right -45, lower left 135,
        // lower right -135. The assignment after the loop hands them to the joystick's four
        // direction fields in this same order, so reordering one array means reordering the other
        // and checking the fields.
        Vector2[] at = [new(-80, 80), new(80, 80), new(-80, -80), new(80, -80)];
        for (int i = 0; i < 4; i++)
        {
            var l = Icon(bg, "Dir" + (i + 1), UiArt.StickArrow, 44);
            l.anchoredPosition = at[i];
            l.localAngle = angles[i];
            // The arrows start hidden; from here on their objects are in the joystick's hands.
            l.gameObject.SetActive(false);
            lights[i] = l.gameObject;
        }
        (joy._imgDirection1, joy._imgDirection2, joy._imgDirection3, joy._imgDirection4) = (lights[0], lights[1], lights[2], lights[3]);

        var readout = Text(area, "Readout", "(0.00, 0.00)", 32, Cream, TextAnchor.MiddleLeft, bold: true);
        readout.rectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(330, 125), new Vector2(200, 50));
        area.gameObject.AddComponent<StickReadout>().Bind(joy, readout);

        // Bottom right: a ring of icons from the radial layout.
        var ring = GameObject.CreateUI("Ring", root).rectTransform!;
        // The ring hangs on a 10 by 10 rect at three quarters of the canvas width. Radius 110 plus
        // half an 80-unit icon is 150, which stays inside the 160 units between this centre and
        // the bottom edge. The caption below uses the same anchor and offset, so it lands in the
        // middle; move both together.
        ring.Set(new Vector2(0.75f, 0), new Vector2(0.75f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(10, 10));
        string[] icons = ["Images/Money/Gold", "Images/Money/Gem", "Images/Icons/Energy", "Images/Icons/Star", "Images/Icons/Heart", "Images/Pickups/ExpOrb"];
        foreach (var icon in icons) Icon(ring, "RingIcon", icon, 80);
        var radial = ring.gameObject.AddComponent<RadialLayoutGroup>();
        radial.Radius = 110f;
        var ringCaption = Text(root, "RingCaption", "Radial layout", 34, Muted, TextAnchor.MiddleCenter, bold: true);
        ringCaption.rectTransform.Set(new Vector2(0.75f, 0), new Vector2(0.75f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(200, 40));
    }

    /// <summary>
    /// Polls the joystick each frame and rewrites the label only when the direction differs from
    /// the one last shown, which avoids building a string on idle frames. It does nothing until
    /// Bind has supplied both references.
    /// </summary>
    private sealed class StickReadout : Component
    {
        private Joystick? _joy;
        private Label? _label;
        /// <summary>
        /// NaN compares unequal to everything, itself included, so the first bound Update writes
        /// the text even when the stick rests at zero.
        /// </summary>
        private Vector2 _shown = new(float.NaN);

        public void Bind(Joystick joy, Label label) { _joy = joy; _label = label; }

        protected override void Update()
        {
            if (_joy is null || _label is null) return;
            var d = _joy.Direction;
            if (d == _shown) return;
            _shown = d;
            _label.text = $"({d.X:0.00}, {d.Y:0.00})";
        }
    }

    // ---- builders ----

    private static void Place(RectTransform rt, float x, float top, float width, float height) =>
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -top), new Vector2(width, height));

    private static RectTransform Panel(Transform parent, string name, string sprite) => Sliced(parent, name, sprite, Color.white);

    /// <summary>
    /// Creates a nine-slice image, whose corners keep their shape at any size, and lets it receive
    /// pointer hits. That is why buttons, fields and the toggle box are built with it, while
    /// decoration goes through Icon.
    /// </summary>
    private static RectTransform Sliced(Transform parent, string name, string sprite, Color color)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        Ui.Image(rt, sprite, color, raycast: true).type = ImageType.Sliced;
        return rt;
    }

    private static RectTransform Icon(Transform parent, string name, string sprite, float size)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.sizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = S(sprite);
        img.preserveAspect = true;
        // Icons ignore the pointer, so a click on the gear's star or a toggle's check mark reaches
        // the control underneath.
        img.raycastTarget = false;
        return rt;
    }

    private static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor anchor, bool bold = false)
    {
        // Fixed sizes: the gallery shows each widget at the size it was given.
        return Ui.Text(GameObject.CreateUI(name, parent).rectTransform!, text, size, color, anchor, bold, fit: false);
    }

    private static void Header(RectTransform panel, string text)
    {
        var h = Text(panel, "Header", text, 38, Cream, TextAnchor.MiddleLeft, bold: true);
        // Spans the panel's width with 35 units free on each side and ends 68 below the top, so
        // section content has to start lower than that.
        h.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-70, 50));
    }

    private static Button BigButton(RectTransform panel, string name, string sprite, string caption, float x)
    {
        var rt = Sliced(panel, name, sprite, Color.white);
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -90), new Vector2(270, 110));
        var label = Text(rt, "Label", caption, 50, Color.white, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 4), Vector2.Zero);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = rt.gameObject.GetComponent<Image>();
        var ext = rt.gameObject.AddComponent<UI_ButtonExtensions>();
        // Attached to every button made here, so it adds the click sound only; a caller that wants
        // an action adds its own listener to the returned button.
        button.onClick.AddListener(() => SoundManager.PlaySound(Game.Core.EnumBase.Sounds.sfx_ui_select));
        _ = ext;
        return button;
    }
}
