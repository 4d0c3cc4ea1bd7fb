using System.Diagnostics;
using Overcity.Engine.Core;
using Overcity.Engine.Desktop.Rendering;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: checks for a display, opens the window, then each frame measures
/// real time, ticks the world and draws it (sky, lit scene, debug lines, the 2D canvas). F11 and
/// Alt+Enter switch between a window and borderless full screen.
/// </summary>
public sealed class DesktopHost(DesktopOptions options)
{
    public DesktopOptions Options { get; } = options;
    public FrameStats Stats { get; } = new();
    /// <summary>Milliseconds spent building glyph atlases over the run.</summary>
    public double GlyphAtlasMs { get; private set; }

    /// <summary>Runs until the window closes or the frame count is reached; returns the process exit code.</summary>
    public static int Run(World world, DesktopOptions options) => new DesktopHost(options).Run(world);

    public int Run(World world)
    {
        if (!DisplayProbe.CanOpenWindow(out string why, out var probeConnection))
        {
            Log.Error("[Window] " + why);
            return 1;
        }
        // Held until the window has its own connection, so the server never sees its last client leave.
        using var heldUntilTheWindowIsOpen = probeConnection;

        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, Options.Width), Math.Max(240, Options.Height), Options.Title);
        probeConnection?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Window] The game window could not be opened (no usable OpenGL 3.3 driver?).");
            return 1;
        }
        DeviceInfo.GraphicsRenderer = Rendering.GlRendererName.Read();
        Log.Info($"[Window] Renderer: {DeviceInfo.GraphicsRenderer ?? "unknown"}{(DeviceInfo.IsSoftwareRenderer(DeviceInfo.GraphicsRenderer) ? " (draws on the processor)" : "")}.");
        // Escape is the game's back key, never "quit".
        Raylib.SetExitKey(KeyboardKey.Null);
        Clipboard.Current = new RaylibClipboard();
        Raylib.SetWindowMinSize(640, 360);
        if (Options.FrameCap > 0) Raylib.SetTargetFPS(Options.FrameCap);

        FontAtlas? fonts = null;
        SceneRenderer? scene = null;
        CanvasRenderer? canvas = null;
        try
        {
            fonts = LoadFonts();
            scene = new SceneRenderer();
            canvas = new CanvasRenderer(fonts);
            var render = RenderSystem.Of(world);
            render.TextMetrics = new RaylibTextMetrics(fonts);
            render.Snapshots = new GpuSnapshot(scene, render);
            ScreenCapture.Backend = capture;
            ScreenCapture.MaxTextureSize = WindowCapture.ReadMaxTextureSize(ScreenCapture.MaxTextureSize);
            Application.UrlOpener ??= SystemBrowser.Open;
            Storage.PictureFiles.HostDecoder ??= RaylibPictureDecoder.Decode;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Display.Backend = display;
            // A mode the game asked for before the window existed (the stored settings) is taken now.
            if (Options.InitialMode is { } initial) Display.Apply(initial);
            InstallDevices(world);
            bool shotWritten = Loop(world, render, scene, canvas);
            GlyphAtlasMs = fonts.BuildMilliseconds;
            Log.Info($"[Window] Glyph atlases: {fonts.GlyphCount} characters, {fonts.BuildMilliseconds:0.0} ms to build, of which {fonts.RebuildMilliseconds:0.0} ms in {fonts.Rebuilds} rebuilds for new characters.");
            // A screenshot that was asked for and not written fails the run (its error line says why).
            return shotWritten ? 0 : 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Window] The frame loop stopped");
            return 1;
        }
        finally
        {
            // The world may outlive the window; its text must not be measured with a freed font.
            RenderSystem.Of(world).TextMetrics = EstimatedTextMetrics.Instance;
            if (ReferenceEquals(Display.Backend, display)) Display.Backend = null;
            if (ReferenceEquals(ScreenCapture.Backend, capture)) ScreenCapture.Backend = null;
            RenderSystem.Of(world).Snapshots = new SketchSnapshot(RenderSystem.Of(world));
            canvas?.Dispose();
            ReleaseScaledTarget();
            scene?.Dispose();
            fonts?.Dispose();
            Clipboard.Current = new MemoryClipboard();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Plays frames until the window closes or the count is reached; false when the screenshot asked for failed.</summary>
    private bool Loop(World world, RenderSystem render, SceneRenderer scene, CanvasRenderer canvas)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        double delta = 1.0 / 60.0;
        int frames = Math.Max(0, Options.Frames);
        bool wantsShot = !string.IsNullOrWhiteSpace(Options.ScreenshotPath);
        long frame = 0;
        bool shotWritten = true;
        while (true)
        {
            // Closing the window still draws one last frame when a screenshot of it was asked for.
            // The window's close button, or the game asking to quit (its Exit button, the host's quit dialog).
            bool closing = Raylib.WindowShouldClose() || Application.QuitRequested;
            if (closing && !wantsShot) return true;
            HandleWindowKeys();
            display.ApplyPending();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Screen.SetSize(width, height, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());

            world.Tick(Options.FixedFrameSeconds ?? delta);
            if (Options.Dev) devOverlay.Draw(render, Stats, scene, width);

            Raylib.BeginDrawing();
            DrawScene(render, scene, width, height);
            LastDrawCalls = scene.DrawCalls;
            if (frame >= 60) MostDrawCalls = Math.Max(MostDrawCalls, scene.DrawCalls);
            canvas.Draw(render.Canvas, width, height);
            capture.AfterDraw();
            frame++;
            bool lastFrame = closing || (frames > 0 && frame >= frames);
            if (lastFrame && wantsShot) shotWritten = Screenshot.Write(Options.ScreenshotPath!);
            Raylib.EndDrawing();

            double now = clock.Elapsed.TotalSeconds;
            Stats.Record((now - last) * 1000.0);
            delta = now - last;
            last = now;
            if (lastFrame) return shotWritten;
        }
    }

    private RenderTexture2D scaledTarget;
    private int scaledWidth, scaledHeight;

    /// <summary>The 3D scene at the render scale: straight to the window at full scale, else into a smaller target stretched over it.</summary>
    private void DrawScene(RenderSystem render, SceneRenderer scene, int width, int height)
    {
        float scale = Options.FixedRenderScale is { } fixedScale ? Math.Clamp(fixedScale, RenderSettings.MinRenderScale, 1f) : render.Settings.RenderScale;
        if (scale >= 0.999f)
        {
            scene.Draw(render, width, height);
            return;
        }
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (w != scaledWidth || h != scaledHeight || scaledTarget.Id == 0)
        {
            if (scaledTarget.Id != 0) Raylib.UnloadRenderTexture(scaledTarget);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
            (scaledWidth, scaledHeight) = (w, h);
        }
        Raylib.BeginTextureMode(scaledTarget);
        scene.Draw(render, w, h);
        Raylib.EndTextureMode();
        // A render texture is stored bottom up: read it with a negative height.
        Raylib.DrawTexturePro(scaledTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    private void ReleaseScaledTarget()
    {
        if (scaledTarget.Id != 0) Raylib.UnloadRenderTexture(scaledTarget);
        scaledTarget = default;
        scaledWidth = scaledHeight = 0;
    }

    private readonly DevOverlay devOverlay = new();
    private readonly RaylibDisplay display = new();
    private readonly WindowCapture capture = new();

    /// <summary>Instanced draws of the 3D scene in the last frame, and the most in any frame after the first second.</summary>
    public int LastDrawCalls { get; private set; }
    public int MostDrawCalls { get; private set; }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Through the display, so whoever keeps the window mode (the settings) hears of it.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Display.ToggleFullScreen();
    }

    private void InstallDevices(World world)
    {
        if (Options.DevicesInstaller is null) return;
        try { Options.DevicesInstaller(world); }
        catch (Exception e) { Log.Exception(e, "[Window] Installing input and audio devices failed; carrying on without them"); }
    }

    private FontAtlas LoadFonts()
    {
        var glyphs = new CodepointSet();
        foreach (var t in Options.GlyphTexts) glyphs.AddText(t);
        // The text table's characters go into the first atlas; both files come through the engine's resources,
        // which log a missing one (text then falls back to the built-in Latin font).
        var table = Storage.Resources.LoadText("Localization/loc");
        if (table is not null) glyphs.AddText(table);
        // The features' own tables beside it ("loc-quests.txt"…).
        foreach (var extra in Storage.Resources.TextNames("Localization", "loc-"))
            if (Storage.Resources.LoadText(extra) is { } more) glyphs.AddText(more);
        var file = Options.FontFile ?? "fonts/" + FontFileName;
        byte[]? data = Storage.Resources.LoadBytes(file);
        if (data is null) Log.Error($"[Window] The interface font \"{file}\" is missing; text uses the built-in font (Latin only).");
        // Each size is rasterised when first drawn, so a run pays only for the sizes its screens use.
        return new FontAtlas(data, glyphs, file);
    }

    /// <summary>The interface font looked for in content/fonts when the game names none.</summary>
    public const string FontFileName = "WenQuanYiMicroHei.ttf";
}

/// <summary>Writes what has been drawn this frame to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>True when the file was written; otherwise one error line says why.</summary>
    public static bool Write(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Text and shapes wait in the batch until it is flushed; the picture must include them.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            // The library's own warning would say the same thing a second time, less clearly.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
            // The library's answer is not trusted: on a full disk it reports success over an empty file.
            var problem = ok ? Storage.PngFile.Problem(full) : "the image library could not write it";
            if (problem is null)
            {
                Log.Info($"[Window] Screenshot written to {LogText.Value(full)}.");
                return true;
            }
            // A broken picture is not left behind to pass for one.
            try { if (File.Exists(full)) File.Delete(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the error line below says enough */ }
            Log.Error($"[Window] The screenshot could not be written to \"{LogText.Value(full)}\": {problem}.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Window] The screenshot could not be written to \"{LogText.Value(path)}\": {LogText.Reason(e)}.");
            return false;
        }
    }
}
