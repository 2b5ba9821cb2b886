using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window and the frame loop: real delta into the engine loop, then the collected frame drawn
/// letterboxed at the reference resolution. The game's start-up is passed in, so the demo and the
/// real game share this host unchanged.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    public const int TargetFps = 120;

    /// <summary>Fixed steps one frame may run; a slower machine or a huge battle slows game time down instead.</summary>
    public const int MaxFixedStepsPerFrame = 3;

    /// <summary>Where the logical screen sits in the window this frame (pointer input maps through it).</summary>
    public static Letterbox Letterbox { get; private set; } = Letterbox.Fit(DefaultWindowWidth, DefaultWindowHeight, Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>Runs after the devices are read and before each game step, with the step's delta (scripted play feeds input here).</summary>
    public static event Action<float>? BeforeStep;

    /// <summary>While this answers true the game is stepped at <see cref="FastForwardStep"/> without drawing; the smoke's measurement starts after it.</summary>
    public static Func<bool>? FastForward;

    public const float FastForwardStep = 1f / 30f;

    /// <summary>
    /// Frames follow one another at once instead of at <see cref="TargetFps"/>, as in a smoke run: a measured run
    /// (the stress battle) times the game's frames, not the pacing's waits.
    /// </summary>
    public static bool Unpaced { get; set; }

    /// <summary>A screenshot of the next drawn frame is written here (then cleared).</summary>
    public static string? ScreenshotRequest;

    /// <summary>When set, decides the exit code once the loop ends (a scripted run's verdict).</summary>
    public static Func<int>? ExitCode;

    /// <summary>Draws a frame again in parts now and then ("--stress N --raster"), just before the frame is drawn.</summary>
    internal static RasterProbe? Raster { get; set; }

    /// <summary>Quads the renderer drew in the last frame.</summary>
    public static int LastQuadCount { get; private set; }

    /// <summary>
    /// Where the last frame's time went, in ms: the game's step, collecting, submitting the quads, and presenting (the
    /// flush, and the swap of the frame before: what the rasteriser had still to draw of it once the step was done).
    /// </summary>
    public static (double Step, double Collect, double Submit, double Present) LastFrameSplit { get; private set; }

    /// <summary>While this answers true a smoke run goes on past its seconds (a start still on its way to its screen), for at most <see cref="SmokeHoldLimit"/> more.</summary>
    public static Func<bool>? SmokeHold;

    public const float SmokeHoldLimit = 20f;

    /// <summary>
    /// The glyphs the texts need: asked once before the window opens (what the first frames draw) and then before each
    /// frame is laid out, where an answer other than the last one loads other glyphs.
    /// </summary>
    public static Func<GlyphPlan>? Glyphs;

    /// <summary>Raised once when the frame loop ends, before the smoke run's figures (a stress run prints its own).</summary>
    public static event Action? Finished;

    public static int Run(HostOptions options, Action<HostOptions> startGame, string title = "Game")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run under a desktop session or xvfb-run.");
            return 2;
        }
        if (X11Probe.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } why)
        {
            Console.Error.WriteLine($"The window could not be opened: {why}. Run under a desktop session or xvfb-run.");
            return 2;
        }

        try
        {
            return RunWindow(options, startGame, title);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Fatal: {e}");
            return 1;
        }
    }

    private static double TicksMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static int RunWindow(HostOptions options, Action<HostOptions> startGame, string title)
    {
        var runtime = Runtime.Reset(SystemClock.Instance);
        runtime.Loop.MaxFixedStepsPerFrame = MaxFixedStepsPerFrame;
        // An overloaded frame advances the game by no more time than its fixed steps cover, so updates (weapon
        // cadence, spawns, lifetimes) and physics slow down together instead of the updates racing ahead.
        runtime.Time.maximumDeltaTime = MaxFixedStepsPerFrame * runtime.Time.fixedDeltaTime;
        Screen.SetLogicalSize(Screen.ReferenceWidth, Screen.ReferenceHeight);

        // The slow loads need no window, so they start on workers before it opens: the sprite sheet (from the
        // cache, or drawn) and the glyphs of every font size.
        Engine.Art.AtlasBuilder.CachePath ??= Engine.Art.AtlasCache.DefaultPath(GameStart.AppFolder);
        var atlasLoad = Task.Run(SpriteCatalog.LoadRasterized);
        var sheet = atlasLoad.ContinueWith(t => FrameRenderer.SheetOf(t.Result.Image), TaskScheduler.Default);
        var startGlyphs = (Glyphs ?? throw new InvalidOperationException("No text glyphs were set"))();
        var glyphs = RaylibFonts.Build(startGlyphs);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWindowWidth, DefaultWindowHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWindowWidth / 3, DefaultWindowHeight / 3);
        Raylib.SetTargetFPS(options.Smoke ? 0 : TargetFps);
        StartupTimeline.Mark("window");

        // The window is up before the slow work ends: a loading frame shows while the workers finish.
        ShowLoading("Loading sprites...");
        var atlas = atlasLoad.GetAwaiter().GetResult();
        StartupTimeline.Mark("sprites");
        ShowLoading("Starting...");

        try
        {
            if (options.Get(HostCommandLine.Atlas) is { } atlasPath) return ExportAtlas(atlas.Image, atlasPath);

            using var fonts = new RaylibFonts(startGlyphs, glyphs);
            TextMeasure.Current = fonts;
            StartupTimeline.Mark("fonts");
            using var renderer = new FrameRenderer(sheet.GetAwaiter().GetResult(), fonts);
            var render = runtime.GetSystem<RenderSystem>();

            // Sound fails softly without a device; the engine then stays silent.
            Audio.Backend = new RaylibAudio();
            AudioLibrary.RegisterLoader();

            // Work the start begins (a scene change, its waits) resumes on the loop's queue. Without the loop's context
            // here, a wait begun now and ended inside a frame resumed on a pool thread, racing the loop on the objects.
            SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
            startGame(options);
            StartupTimeline.Mark("game start");

            bool focused = Raylib.IsWindowFocused();
            var clock = Stopwatch.StartNew();
            double measuredFrom = 0;
            int frames = 0, measuredFrames = 0;
            long stepTicks = 0, collectTicks = 0, drawTicks = 0;
            // A drawn frame is flushed to the rasteriser and swapped only after the next step and its collection, which
            // run while the frame is drawn, as a GPU keeps a frame in flight. The first frame is shown at once, so start-up
            // is not a step late. The loop does what EndDrawing would (swap, pace, poll) in that order of its own.
            bool framePending = false;
            long frameStart = Stopwatch.GetTimestamp();
            int targetFps = options.Smoke || Unpaced ? 0 : TargetFps;
            while (true)
            {
                Pace(frameStart, targetFps);
                Raylib.PollInputEvents();
                if (Raylib.WindowShouldClose() || runtime.QuitRequested) break;
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.RaiseFocus(focused);
                }
                HandleFullscreenKeys();
                RaylibInput.Feed(Letterbox);

                long t0 = Stopwatch.GetTimestamp();
                float delta = (float)((t0 - frameStart) / (double)Stopwatch.Frequency);
                frameStart = t0;
                if (FastForward?.Invoke() == true)
                {
                    // Steps for a tenth of a second, then one frame is drawn so the window stays alive.
                    long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
                    do
                    {
                        BeforeStep?.Invoke(FastForwardStep);
                        runtime.Loop.Step(FastForwardStep);
                    } while (Stopwatch.GetTimestamp() < until && FastForward.Invoke() && !runtime.QuitRequested);
                    if (!FastForward.Invoke())
                    {
                        FastForward = null;
                        frames = 0;
                        measuredFrames = 0;
                        stepTicks = collectTicks = drawTicks = 0;
                        clock.Restart();
                    }
                }
                else
                {
                    BeforeStep?.Invoke(delta);
                    runtime.Loop.Step(delta);
                }
                long t1 = Stopwatch.GetTimestamp();

                int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
                Screen.windowSize = new Vector2(ww, wh);
                Letterbox = Letterbox.Fit(ww, wh, Screen.width, Screen.height);
                // After the step, so a language chosen in it draws in its glyphs from this frame on.
                fonts.Follow(Glyphs!());
                // Collected before the frame in flight is swapped: the draw list is the game's own memory, so it is
                // built while the rasteriser still draws the frame before.
                var frame = render.Collect();
                long collected = Stopwatch.GetTimestamp();
                // Laid out into the renderer's arrays while the frame before is still drawn; only the upload and the
                // draw calls wait for its swap. The raster probe draws the frame again itself, so it records after.
                bool probing = Raster is { Due: true };
                if (!probing) renderer.Record(frame, Letterbox, ww, wh);
                long recorded = Stopwatch.GetTimestamp();
                if (framePending)
                {
                    Raylib.SwapScreenBuffer();
                    framePending = false;
                }
                long t2 = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                if (probing)
                {
                    Raster!.Run(renderer, frame, Letterbox, ww, wh);
                    renderer.Record(frame, Letterbox, ww, wh);
                }
                renderer.Replay();
                long t3 = Stopwatch.GetTimestamp();
                LastQuadCount = renderer.LastQuadCount;
                if (frames >= 10) { stepTicks += t1 - t0; collectTicks += collected - t1; drawTicks += recorded - collected + t3 - t2; }
                frames++;
                // The first frames carry start-up costs; the average starts after them.
                if (frames == 10) measuredFrom = clock.Elapsed.TotalSeconds;
                if (frames > 10) measuredFrames++;
                double played = clock.Elapsed.TotalSeconds;
                bool last = options.Smoke && FastForward is null && played >= options.SmokeSeconds
                    && (played >= options.SmokeSeconds + SmokeHoldLimit || SmokeHold?.Invoke() != true);
                if (ScreenshotRequest is { } shot && !last)
                {
                    ScreenshotRequest = null;
                    Rlgl.DrawRenderBatchActive();
                    Screenshot(shot);
                }
                if (last)
                {
                    Rlgl.DrawRenderBatchActive();
                    Screenshot(options.SmokePath!);
                }
                Rlgl.DrawRenderBatchActive();
                GlFlush.Run();
                if (frames == 1 || last || !GlFlush.Available) Raylib.SwapScreenBuffer();
                else framePending = true;
                long t4 = Stopwatch.GetTimestamp();
                LastFrameSplit = (TicksMs(t1 - t0), TicksMs(collected - t1), TicksMs(recorded - collected + t3 - t2), TicksMs(t2 - recorded + t4 - t3));
                if (frames == 1) StartupTimeline.Mark("first frame");
                if (last) break;
            }

            runtime.Quit();
            Finished?.Invoke();
            if (ExitCode is { } verdict) return verdict();
            if (options.Smoke)
            {
                double seconds = clock.Elapsed.TotalSeconds - measuredFrom;
                double fps = measuredFrames > 0 && seconds > 0 ? measuredFrames / seconds : 0;
                double Ms(long ticks) => measuredFrames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / measuredFrames : 0;
                Console.WriteLine($"Smoke: {frames} frames, average {fps:0.0} fps, {render.SpriteRendererCount} sprite renderers, {renderer.LastQuadCount} quads in the last frame, screenshot {options.SmokePath}");
                Console.WriteLine($"Start-up: {StartupTimeline.Describe()} (seconds from the process start; sprites {(Engine.Art.AtlasBuilder.LastFromCache ? "from the cache" : "drawn")})");
                Console.WriteLine($"Smoke: per frame {Ms(stepTicks):0.00} ms game step, {Ms(collectTicks):0.00} ms collect, {Ms(drawTicks):0.00} ms draw submit (the rest is GPU and swap)");
                if (Log.ErrorCount > 0)
                {
                    Console.Error.WriteLine($"Smoke failed: {Log.ErrorCount} error(s) were logged.");
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            TextMeasure.Current = new HeadlessTextMeasurer();
            try { Audio.Backend.Dispose(); } catch (Exception e) { Console.Error.WriteLine($"Audio shutdown: {e.Message}"); }
            Raylib.CloseWindow();
        }
    }

    /// <summary>Waits out what is left of the frame's share of a second at the target rate (none at 0).</summary>
    private static void Pace(long frameStart, int targetFps)
    {
        if (targetFps <= 0) return;
        double left = 1.0 / targetFps - (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        if (left > 0) Raylib.WaitTime(left);
    }

    private static void ShowLoading(string text)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 23, 31, 255));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawText(text, w / 2 - Raylib.MeasureText(text, 20) / 2, h / 2 - 10, 20, new Raylib_cs.Color(230, 230, 230, 255));
        Raylib.EndDrawing();
    }

    private static void HandleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Screen.fullScreen = !Screen.fullScreen;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.fullScreen != borderless) Raylib.ToggleBorderlessWindowed();
    }

    private static void Screenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, path)) Log.Error($"The screenshot could not be written to '{path}'");
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static unsafe int ExportAtlas(AtlasImage image, string path)
    {
        if (image.Pixels is null) return 1;
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            bool ok = Raylib.ExportImage(img, path);
            Console.WriteLine(ok ? $"Atlas {image.Width}x{image.Height} written to {path}" : $"Atlas could not be written to {path}");
            return ok ? 0 : 1;
        }
    }

    /// <summary>A shipped file under content/ (beside the executable, or above it in a source tree).</summary>
    public static string ContentFile(string relative)
    {
        var direct = Path.Combine(Engine.Resources.ContentRoot, relative);
        if (File.Exists(direct)) return direct;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Content file '{relative}' was not found");
    }
}
