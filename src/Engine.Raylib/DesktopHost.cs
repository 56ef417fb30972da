using System.Numerics;
using Engine.RaylibBackend.Graphics;
using Engine.RaylibBackend.Platform;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The desktop side of a frame: the window, input from the mouse, keyboard and gamepad, the
/// window's focus and pointer shape, and drawing the engine's draw list. The executable runs the loop:
/// <c>PollInput(); Runtime.Frame(dt); Present();</c>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly WindowSettings _settings;
    readonly DrawList _list = new();
    readonly GamepadReader _pad = new();
    DrawListRenderer? _renderer;
    SvgRasterizer? _svg;
    string? _screenshotFile;
    Vector2 _lastMouse = new(float.NaN, float.NaN);
    bool _focused = true;
    bool _hand;
    bool _screenshotSaved;
    bool _shown;

    public DesktopHost(WindowSettings settings) => _settings = settings;

    public DrawListRenderer? Renderer => _renderer;

    /// <summary>Gives memory back after loads and background work.</summary>
    public HeapKeeper Heap { get; } = new();
    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>Opens the window and sets up drawing; false with a one-line reason when it cannot.</summary>
    public bool TryOpen(out string? error)
    {
        NativeHeap.Configure();
        // The art's parser and rasteriser get going while the window opens (a few hundred
        // milliseconds of the main thread): the icon on a worker, the art on the preloader.
        _svg = new SvgRasterizer(Warn);
        var svg = _svg;
        _icon = Task.Run(() => IconPixels(svg));
        if (AssetFolder.PathOf("art", "") is { } art) _svg.PreloadFolder(art);
        if (!DesktopWindow.TryOpen(_settings, out error))
        {
            DisposeArt();
            return false;
        }
        var defaultFont = AssetFolder.PathOf("fonts", "Arimo-Regular.ttf");
        _renderer = new DrawListRenderer(
            new TextureCache(_svg),
            new FontCache(Warn),
            defaultFont is not null && File.Exists(defaultFont) ? defaultFont : null);
        UpdateScreen();
        ArtAhead.Window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ShowIconWhenReady();
        ClickQueue.TryInstall();
        // A window that opens without the keyboard (no window manager) has not lost it.
        _focused = HasFocus();
        if (Gl.Available && Gl.WindowStencilBits() == 0)
            Debug.LogWarning("The window has no stencil buffer; sprite masks will not clip");
        return true;
    }

    Task<byte[]?>? _icon;
    const int IconSize = 128;

    /// <summary>The game's icon art as RGBA pixels (title bar, task switcher); the packages carry the same picture.</summary>
    static unsafe byte[]? IconPixels(SvgRasterizer svg)
    {
        if (AssetFolder.PathOf("icons", IconFile) is not { } file) return null;
        using var bitmap = svg.Rasterize(IconFile, file, null, IconSize, IconSize);
        if (bitmap is null) return null; // the rasteriser has said why
        var rgba = new byte[IconSize * IconSize * 4];
        fixed (byte* pixels = rgba)
            bitmap.PeekPixels().ReadPixels(new SkiaSharp.SKImageInfo(IconSize, IconSize, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul), (IntPtr)pixels, IconSize * 4);
        return rgba;
    }

    /// <summary>Puts the icon on the window once its worker is done (the window is the main thread's).</summary>
    void ShowIconWhenReady()
    {
        if (_icon is not { IsCompleted: true } icon) return;
        _icon = null;
        if (icon.IsCompletedSuccessfully && icon.Result is { } rgba) DesktopWindow.SetIcon(rgba, IconSize, IconSize);
        else if (icon.Exception is { } e) Debug.LogWarning($"The window's icon could not be made: {e.InnerException?.Message ?? e.Message}");
    }

    void DisposeArt()
    {
        // The icon's worker still reads the documents, which go with the rasteriser.
        try { _icon?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        _icon = null;
        _svg?.Dispose();
        _svg = null;
    }

    public const string IconFile = "museum-night.svg";

    // The caches report each missing or unreadable file once.
    static void Warn(string message) => Debug.LogWarning(message);

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => DesktopWindow.CloseRequested;

    /// <summary>Real seconds the last frame took.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>
    /// Paces the loop: the game's <c>Application.targetFrameRate</c> when it sets one, else the
    /// monitor's refresh rate (60 when unknown), so a display without vsync does not spin. The
    /// benchmark turns pacing off.
    /// </summary>
    public bool Paced { get; set; } = true;
    int _fpsCap = -1;

    void Pace()
    {
        var cap = 0;
        if (Paced)
        {
            cap = Application.targetFrameRate;
            if (cap <= 0)
            {
                var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                cap = refresh >= 30 ? refresh : 60;
            }
        }
        if (cap == _fpsCap) return;
        _fpsCap = cap;
        Raylib.SetTargetFPS(cap);
    }

    static bool HasFocus() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>Reads this frame's mouse, keyboard and gamepad into the engine, and handles the window keys.</summary>
    public void PollInput(float dt)
    {
        Pace();
        if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
            (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            DesktopWindow.ToggleFullscreen();
        UpdateScreen();
        DesktopWindow.TrackPlacement();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        // Losing the keyboard or being minimised lifts everything and pauses a level.
        var focused = HasFocus();
        if (focused != _focused) InputFeed.Focus(focused);
        _focused = focused;

        // The left button is finger 0; the pointer also hovers while it is up.
        var mouse = ScreenFit.WindowToScreen(Raylib.GetMousePosition(), w, h);
        if (ClickQueue.Active) FeedClicks(mouse, w, h);
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) InputFeed.PointerDown(0, mouse);
            else if (mouse != _lastMouse && Raylib.IsCursorOnScreen()) InputFeed.PointerMove(0, mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) InputFeed.PointerUp(0, mouse);
        }
        _lastMouse = mouse;
        for (var b = 1; b <= 2; b++)
        {
            var button = b == 1 ? MouseButton.Right : MouseButton.Middle;
            if (Raylib.IsMouseButtonPressed(button)) InputFeed.MouseButton(b, true);
            if (Raylib.IsMouseButtonReleased(button)) InputFeed.MouseButton(b, false);
        }

        foreach (var (rk, ek) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(rk)) InputFeed.KeyDown(ek);
            if (Raylib.IsKeyReleased(rk)) InputFeed.KeyUp(ek);
        }
        FeedQuickKeys();

        // Tilt is the engine's: it reads the keys, the right mouse button and the pad from the feed.
        _pad.Poll();
    }

    /// <summary>
    /// Every press and release of the left button in the order they came, each where it happened,
    /// so a click that came and went within one poll still taps; then the pointer's own move.
    /// </summary>
    void FeedClicks(Vector2 mouse, int w, int h)
    {
        var at = _lastMouse;
        while (ClickQueue.TryTake(out var click))
        {
            at = ScreenFit.WindowToScreen(click.Window, w, h);
            if (click.Down) InputFeed.PointerDown(0, at);
            else InputFeed.PointerUp(0, at);
        }
        if (mouse != at && Raylib.IsCursorOnScreen()) InputFeed.PointerMove(0, mouse);
    }

    /// <summary>A key pressed and let go within one poll shows only in raylib's queue of pressed keys.</summary>
    static void FeedQuickKeys()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)key;
            var ek = KeyMap.ToEngine(rk);
            if (ek == KeyCode.None || Raylib.IsKeyPressed(rk) || Raylib.IsKeyDown(rk)) continue;
            InputFeed.KeyDown(ek);
            InputFeed.KeyUp(ek);
        }
    }

    /// <summary>A hand over what takes a tap or a drag, the arrow elsewhere (set only when it changes).</summary>
    void UpdateCursor()
    {
        var hand = !Input.gamepadPointerShown && EventSystem.current?.IsPointerOverInteractive(0) == true;
        if (hand == _hand) return;
        _hand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    void UpdateScreen()
    {
        // The game may ask for fullscreen through Screen.fullScreen, as the keys do.
        if (_screenSynced && Screen.fullScreen != _fullscreenShown) DesktopWindow.ToggleFullscreen();
        var (sw, sh) = ScreenFit.ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.width = sw;
        Screen.height = sh;
        Screen.fullScreen = _fullscreenShown = DesktopWindow.IsFullscreen;
        _screenSynced = true;
    }

    bool _screenSynced, _fullscreenShown;
    Scene? _scene;
    string? _next;

    /// <summary>Saves the next presented frame as PNG.</summary>
    public void RequestScreenshot(string file)
    {
        _screenshotFile = file;
        _screenshotSaved = false;
    }

    public bool ScreenshotSaved => _screenshotSaved;

    /// <summary>Builds the draw list from the scene and draws it; swaps buffers and polls events.</summary>
    public void Present()
    {
        if (_icon is not null) ShowIconWhenReady();
        UpdateCursor();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A scene's first frame also makes the art it will show soon.
        var scene = SceneManager.GetActiveScene();
        if (SceneManager.nextScenePath is { } next && next != _next)
        {
            _next = next;
            _renderer!.PrepareNext(next);
        }
        if (!ReferenceEquals(scene, _scene))
        {
            var first = _scene is null;
            _scene = scene;
            _next = null;
            _renderer!.PrepareScene(scene.path, w, h);
            _asked.Clear();
            // What the last scene left is garbage now: the heap gives back what it grew for the load.
            // The first scene has no last one, and its first frame is the one the player waits for.
            if (!first) Heap.CollectNow();
        }
        ArtAhead.Window = (w, h);
        ArtAhead.TakeWanted(_ahead);
        if (ArtAhead.TakeHidden()) AddHiddenArt(w, h);
        if (_ahead.Count > 0) MakeArtAhead();
        DrawListBuilder.Build(_list, w, h);
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer!.Render(_list, w, h);
        if (_screenshotFile is { } file)
        {
            _screenshotFile = null;
            _screenshotSaved = SaveFramebuffer(file);
        }
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        // After the drawing, which tells what of it the piece that just came in shows already.
        if (ArtAhead.TakeLetGo()) LetGoOfArtAhead(scene.path);
        _renderer.EndFrame();
        if (_renderer.Textures.InFlight == 0) ArtAhead.Arrived();
        Heap.EndFrame();
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_shown) DesktopWindow.Shown();
        _shown = true;
        LastBuildTicks = t1 - t0;
        // Uploads of background rasters after the swap count as issuing the frame.
        LastDrawTicks = t2 - t1 + (t4 - t3);
        LastSwapTicks = t3 - t2;
    }

    readonly List<(Sprite Sprite, float PixelsPerUnit)> _ahead = new();

    /// <summary>The art of the scene's hidden objects that has no texture now (a panel about to show again).</summary>
    void AddHiddenArt(int w, int h)
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in _renderer!.Textures.Held()) held.Add(t.Key);
        var found = new List<(Sprite Sprite, float PixelsPerUnit, bool Active)>();
        SceneArt.Collect(found, w, h);
        foreach (var (s, ppu, active) in found)
            if (!active && !held.Contains(s.path)) _ahead.Add((s, ppu));
    }

    /// <summary>Art asked for ahead in the scene (a panel, a stage built early): made in the background, kept until it shows.</summary>
    void MakeArtAhead()
    {
        foreach (var (s, ppu) in _ahead) _renderer!.Textures.Prefetch(s.path, s.filePath, s.svgText, s.width, s.height, ppu);
        _asked.AddRange(_ahead);
        _ahead.Clear();
    }

    // Asked for ahead since the pieces that asked last showed.
    readonly List<(Sprite Sprite, float PixelsPerUnit)> _asked = new();

    /// <summary>
    /// What asked for art ahead has shown: the scene keeps its own art again (as it came in) and
    /// what was asked for and not drawn yet (a part that shows later, a page not turned to), the
    /// rest is kept while drawn and goes when idle.
    /// </summary>
    void LetGoOfArtAhead(string path)
    {
        var textures = _renderer!.Textures;
        var undrawn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in textures.Held())
            if (t.Pinned && t.Idle < 0) undrawn.Add(t.Key);
        textures.EndScene();
        _renderer.PrepareNext(path);
        if (_next is not null) _renderer.PrepareNext(_next);
        foreach (var (s, ppu) in _asked)
            if (undrawn.Contains(s.path)) textures.Prefetch(s.path, s.filePath, s.svgText, s.width, s.height, ppu);
        _asked.Clear();
    }

    /// <summary>Stopwatch ticks of the last <see cref="Present"/>: building the draw list, issuing it, and the GPU flush plus swap.</summary>
    public long LastBuildTicks { get; private set; }
    public long LastDrawTicks { get; private set; }
    public long LastSwapTicks { get; private set; }
    public int LastCommandCount => _list.Commands.Count;

    /// <summary>Reads the back buffer (before the swap) and writes it as PNG.</summary>
    static bool SaveFramebuffer(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, file);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        ArtAhead.Window = null;
        if (_settings.PlacementFile is { } placement) DesktopWindow.SavePlacement(placement);
        if (_renderer != null)
        {
            _renderer.Textures.Dispose();
            _renderer.Fonts.Dispose();
            _renderer.Dispose();
            _renderer = null;
        }
        DisposeArt();
        DesktopWindow.Close();
    }
}
