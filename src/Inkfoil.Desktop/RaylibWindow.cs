using System.Diagnostics;
using Inkfoil.Engine;
using Inkfoil.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>
/// The desktop window: a resizable portrait window showing a letterboxed picture laid out on a 1080 × 1920
/// reference. The picture is rendered at the letterbox's own pixel size (a small window rasterises a small
/// picture). Each frame it feeds the engine's input, runs one engine frame (whose draw step renders the 3D
/// world, the interface and the layer-5 world into the target), shows the target and writes screenshots.
/// </summary>
public sealed class RaylibWindow(WindowOptions o)
{
    public const int VirtualWidth = 1080;
    public const int VirtualHeight = 1920;

    private readonly WindowOptions _o = o;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private float _pixelScale = 1f;
    private double _drawMs;
    private WorldRenderer? _world;
    private int _fps = -2;
    private readonly List<float> _workMs = new(4096);

    private ScreenRect _windowed;
    private bool _fullscreen;
    private int _titleGeneration = -1;

    /// <summary>The window's state as it was when it closed (or now, while it is open).</summary>
    public WindowState? FinalState { get; private set; }

    public IUiRenderer? Ui { get; set; }
    public IAudioOutput? Audio { get; set; }

    /// <summary>Milliseconds of work (input, engine frame, drawing, the swap; not the wait for the frame rate) per frame so far.</summary>
    public IReadOnlyList<float> FrameWorkMilliseconds => _workMs;

    /// <summary>Frames shown so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits or <see cref="WindowOptions.Frames"/>
    /// have run. <paramref name="afterFirstLoad"/> runs once when the window, interface and sound are ready,
    /// before the first frame. Returns the process exit code (0).
    /// </summary>
    public int Run(EngineHost host, Action? afterFirstLoad = null) => Run(() => host, afterFirstLoad);

    /// <summary>
    /// As <see cref="Run(EngineHost, Action?)"/>, but the host is asked for once the window and renderer are open:
    /// the game may still be loading on another thread meanwhile. Until then only the window's own native state
    /// is touched, never the engine's.
    /// </summary>
    public int Run(Func<EngineHost> hostWhenReady, Action? afterFirstLoad = null)
    {
        Ui?.Prepare();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        if (DisplayMissing()) throw new NoDisplayException();
        // GLFW's own warnings on a display that does not answer are replaced by our one line.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitWindow(Math.Max(90, _o.Width), Math.Max(160, _o.Height), _o.Title);
        StartupMarks.Mark("window");
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsWindowReady()) throw new NoDisplayException();
        EngineHost? host = null;
        Action? previousDraw = null;
        Action<string>? previousOpener = null;
        bool hooked = false;
        try
        {
            SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
            WindowIcon.Apply();
            Restore();
            FitTarget();
            _world = new WorldRenderer();
            _world.Load();
            StartupMarks.Mark("renderer");
            host = hostWhenReady();
            hooked = true;
            previousOpener = Application.UrlOpener;
            Application.UrlOpener = url =>
            {
                previousOpener?.Invoke(url);
                OpenSafeUrl(url);
            };
            Screen.width = VirtualWidth;
            Screen.height = VirtualHeight;
            Ui?.Load();
            StartupMarks.Mark("font");
            Audio?.Init();
            StartupMarks.Mark("sound");
            if (_o.ScreenshotDir != null && _o.ScreenshotEvery > 0) Directory.CreateDirectory(_o.ScreenshotDir);
            previousDraw = host.Draw;
            host.Draw = () => { previousDraw?.Invoke(); DrawFrame(); };
            afterFirstLoad?.Invoke();
            var sw = new Stopwatch();
            bool interactive = _o.Interactive == null;
            while (!WindowShouldClose() && !Application.QuitRequested && (_o.Frames <= 0 || FrameCount < _o.Frames))
            {
                sw.Restart();
                ApplyFrameRate();
                HandleWindowKeys();
                TrackWindow();
                Audio?.SetPaused(Application.isPausedInBackground);
                FitTarget();
                _drawMs = 0;
                // A window the picture fills exactly is drawn into straight away: no copy of the whole picture
                // through a texture, which the software rasteriser pays for pixel by pixel.
                _direct = _crash == null && FillsWindow();
                if (_direct) BeginDrawing();
                if (_crash == null)
                {
                    if (!Application.isPausedInBackground) FeedInput();
                    RunGameFrame(host);
                }
                else DrawCrash();
                Audio?.Update();
                double runMs = sw.Elapsed.TotalMilliseconds;
                long blit0 = Stopwatch.GetTimestamp();
                var (dest, _) = Letterbox();
                // A crash in the middle of a direct frame leaves _direct off and its screen in the target.
                if (!_direct)
                {
                    BeginDrawing();
                    ClearBackground(new RColor(12, 12, 16, 255));
                    DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH), dest, Vector2.Zero, 0f, RColor.White);
                }
                FrameCount++;
                if (FrameCount == 1) StartupMarks.Mark("first_frame");
                if (_o.ScreenshotDir != null && _o.ScreenshotEvery > 0 && FrameCount % _o.ScreenshotEvery == 0)
                    SaveScreenshot(Path.Combine(_o.ScreenshotDir, $"frame_{FrameCount:D6}.png"));
                // Over the picture on screen only, whichever way it was drawn.
                if (Application.isPausedInBackground) DrawPausedMark(dest);
                double blitMs = Stopwatch.GetElapsedTime(blit0).TotalMilliseconds;
                long present0 = Stopwatch.GetTimestamp();
                EndDrawing();
                long shown = Stopwatch.GetTimestamp();
                double presentMs = Stopwatch.GetElapsedTime(present0, shown).TotalMilliseconds;
                // The software rasteriser does most of its work inside the swap, so the work ends here.
                _workMs.Add((float)sw.Elapsed.TotalMilliseconds);
                double shownMs = _lastShown == 0 ? 0 : Stopwatch.GetElapsedTime(_lastShown, shown).TotalMilliseconds;
                _lastShown = shown;
                double waitMs = _pacer.Wait(shown);
                _o.FrameLog?.Frame(FrameCount, runMs - _drawMs, _drawMs + blitMs, presentMs, waitMs, shownMs);
                if (!interactive && _o.Interactive!())
                {
                    interactive = true;
                    double startup = StartupMarks.SinceProcessStart;
                    _o.FrameLog?.Note("startup_marks " + StartupMarks.Line());
                    _o.FrameLog?.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"first_interactive_frame={FrameCount} startup_ms={startup:F0}"));
                }
            }
        }
        finally
        {
            FinalState = new WindowState(_windowed, _fullscreen);
            _crash?.Dispose();
            if (hooked)
            {
                if (host != null) host.Draw = previousDraw;
                Application.UrlOpener = previousOpener;
            }
            Audio?.Shutdown();
            Ui?.Unload();
            _world?.Dispose();
            if (_targetW > 0) UnloadRenderTexture(_target);
            _targetW = _targetH = 0;
            CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// On Linux a window needs a display that answers: raylib crashes inside its window set-up when GLFW
    /// cannot open one. A local X display's socket is tried first; Xlib itself is left to GLFW, which must be
    /// the first to call it.
    /// </summary>
    public static bool DisplayMissing()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x)) return !wayland;
        return !LocalXDisplayAnswers(x) && !wayland;
    }

    // ":N", ":N.S" and "unix:N" name a local socket; a display on another host is taken on trust.
    internal static bool LocalXDisplayAnswers(string display)
    {
        string rest;
        if (display.StartsWith(':')) rest = display[1..];
        else if (display.StartsWith("unix:", StringComparison.Ordinal)) rest = display[5..];
        else return true;
        int dot = rest.IndexOf('.');
        var number = dot >= 0 ? rest[..dot] : rest;
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return true;
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + number));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    // ---- desktop conventions: saved place, fullscreen, focus, title ----

    private static ScreenRect[] Monitors()
    {
        int n = GetMonitorCount();
        var list = new ScreenRect[Math.Max(0, n)];
        for (int i = 0; i < list.Length; i++)
        {
            var p = GetMonitorPosition(i);
            list[i] = new ScreenRect((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return list;
    }

    private ScreenRect CurrentRect()
    {
        var p = GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    private void Restore()
    {
        _windowed = CurrentRect();
        var saved = _o.Restore;
        if (saved == null) return;
        var want = saved.Windowed;
        if (_o.SizeGiven) want = want with { Width = _windowed.Width, Height = _windowed.Height };
        var r = WindowState.Clamp(want, Monitors());
        SetWindowSize(r.Width, r.Height);
        if (saved.HasPosition || r.X != int.MinValue) SetWindowPosition(r.X, r.Y);
        _windowed = r;
        if (saved.Fullscreen) ToggleFullscreenMode();
    }

    /// <summary>F11 and Alt+Enter switch between the window and borderless fullscreen on the current monitor.</summary>
    private void HandleWindowKeys()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullscreenMode();
    }

    /// <summary>Whether the window fills its monitor now.</summary>
    public bool IsFullscreen => _fullscreen;

    public void ToggleFullscreenMode()
    {
        if (!_fullscreen) _windowed = CurrentRect();
        ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        if (!_fullscreen)
        {
            // Some desktops forget the old place on the way back; put it where it was.
            SetWindowSize(_windowed.Width, _windowed.Height);
            SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    private void TrackWindow()
    {
        bool minimised = IsWindowMinimized();
        Application.isFocused = IsWindowFocused() && !minimised;
        if (!_fullscreen && !minimised) _windowed = CurrentRect();
        if (_titleGeneration != TextTranslation.generation)
        {
            _titleGeneration = TextTranslation.generation;
            SetWindowTitle(TextTranslation.Apply(_o.Title));
        }
    }

    // A dimmed picture with a pause sign: the game waits for the player to come back.
    private static void DrawPausedMark(Rectangle dest)
    {
        DrawRectangleRec(dest, new RColor(10, 10, 16, 140));
        float s = MathF.Min(dest.Width, dest.Height) * 0.12f;
        float cx = dest.X + dest.Width * 0.5f, cy = dest.Y + dest.Height * 0.5f;
        DrawCircleV(new Vector2(cx, cy), s * 1.1f, new RColor(250, 246, 236, 230));
        DrawRectangleRec(new Rectangle(cx - s * 0.45f, cy - s * 0.5f, s * 0.3f, s), new RColor(40, 36, 52, 255));
        DrawRectangleRec(new Rectangle(cx + s * 0.15f, cy - s * 0.5f, s * 0.3f, s), new RColor(40, 36, 52, 255));
    }

    private CrashScreen? _crash;

    /// <summary>True once an exception escaped the game's frame and the error screen is shown.</summary>
    public bool Crashed => _crash != null;

    // An exception that escapes the frame is written to the log with the save kept, and the window says so
    // instead of vanishing.
    private void RunGameFrame(EngineHost host)
    {
        try
        {
            host.RunFrame(GetFrameTime());
        }
        catch (Exception e)
        {
            // Whatever the frame left half set (a texture, a 3D view, a clip box) is put back for the error screen.
            EndTextureMode();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            _direct = false;
            bool saved = ErrorLog.ReportCrash(e, "the frame loop");
            Audio?.Shutdown();
            _crash = new CrashScreen(saved);
            DrawCrash();
        }
    }

    private void DrawCrash()
    {
        BeginTextureMode(_target);
        BeginMode2D(new Camera2D { Zoom = _pixelScale });
        _crash!.Draw(VirtualWidth, VirtualHeight);
        EndMode2D();
        EndTextureMode();
    }

    private bool _direct;

    /// <summary>
    /// Set (INKFOIL_PLAIN_DRAW=1) to draw the plain way, for comparisons: always through the render target, one draw
    /// per part, no early hand-over of the world to the rasteriser.
    /// </summary>
    internal static readonly bool PlainDraw = Environment.GetEnvironmentVariable("INKFOIL_PLAIN_DRAW") == "1";

    /// <summary>Whether the letterboxed picture covers the whole window, pixel for pixel.</summary>
    private bool FillsWindow()
    {
        if (PlainDraw) return false;
        var (dest, _) = Letterbox();
        return dest.X == 0f && dest.Y == 0f && _targetW == GetScreenWidth() && _targetH == GetScreenHeight()
               && GetRenderWidth() == _targetW && GetRenderHeight() == _targetH;
    }

    /// <summary>Keeps the render target the size of the letterboxed picture in window pixels.</summary>
    private void FitTarget()
    {
        var (dest, scale) = Letterbox();
        int w = Math.Max(9, (int)MathF.Round(dest.Width)), h = Math.Max(16, (int)MathF.Round(dest.Height));
        if (w == _targetW && h == _targetH) return;
        if (_targetW > 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = w;
        _targetH = h;
        _pixelScale = w / (float)VirtualWidth;
        if (Ui != null) Ui.PixelScale = _pixelScale;
    }

    // Only web links leave the game; anything else (files, commands) is refused.
    private static void OpenSafeUrl(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp))
            OpenURL(u.AbsoluteUri);
        else Engine.Debug.LogWarning($"Refused to open '{url}': only http and https links are opened");
    }

    private static readonly bool s_uncapped = Environment.GetEnvironmentVariable("INKFOIL_UNCAPPED") == "1";

    private void ApplyFrameRate()
    {
        // INKFOIL_UNCAPPED=1 lifts the cap, so a measurement sees the frame's own cost rather than the wait.
        int want = s_uncapped ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (want == _fps) return;
        _fps = want;
        _pacer.Fps = want;
        SetTargetFPS(0);
    }

    private long _lastShown;

    // We hold the rate ourselves, so the wait can be logged apart from the work.
    private readonly FramePacer _pacer = new(0);

    /// <summary>Where the virtual picture sits in the window and its scale.</summary>
    private static (Rectangle dest, float scale) Letterbox()
    {
        float sw = GetScreenWidth(), sh = GetScreenHeight();
        float scale = MathF.Min(sw / VirtualWidth, sh / VirtualHeight);
        float w = VirtualWidth * scale, h = VirtualHeight * scale;
        return (new Rectangle((sw - w) * 0.5f, (sh - h) * 0.5f, w, h), scale);
    }

    /// <summary>Window pixel (top-left origin) to virtual screen pixel (bottom-left origin).</summary>
    internal static Vector2 WindowToVirtual(Vector2 mouse, Rectangle dest, float scale)
    {
        if (scale <= 0) return Vector2.Zero;
        var v = (mouse - new Vector2(dest.X, dest.Y)) / scale;
        return new Vector2(v.X, VirtualHeight - v.Y);
    }

    private static readonly (KeyboardKey key, KeyCode code)[] s_keys = BuildKeyMap();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    private static void FeedInput()
    {
        var (dest, scale) = Letterbox();
        // A touchscreen or pen reaches the game as the pointer; most desktops also send them as the mouse.
        bool touching = GetTouchPointCount() > 0;
        var p = WindowToVirtual(touching ? GetTouchPosition(0) : GetMousePosition(), dest, scale);
        bool held = IsMouseButtonDown(MouseButton.Left) || touching;
        Input.FeedDevicePointer(p, held);
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, code) in s_keys)
        {
            if (alt && code == KeyCode.Return) continue; // Alt+Enter is the window's fullscreen switch
            if (key == KeyboardKey.F11) continue;
            if (IsKeyPressed(key)) Input.FeedKeyDown(code);
            else if (IsKeyReleased(key)) Input.FeedKeyUp(code);
        }
        FeedGamepad();
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
        {
            if (ch < 0x20) continue;
            if (ch <= 0xFFFF) Input.FeedChar((char)ch);
            else foreach (var c in char.ConvertFromUtf32(ch)) Input.FeedChar(c);
        }
    }

    private static readonly (GamepadButton button, KeyCode code)[] s_pad =
    {
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0), (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow), (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
        (GamepadButton.MiddleRight, KeyCode.JoystickButton0),
    };

    // The first gamepad: its left stick steers (y up, as the game's screen space), its buttons act as keys.
    private static void FeedGamepad()
    {
        if (!IsGamepadAvailable(0))
        {
            Input.FeedStick(Vector2.Zero);
            return;
        }
        Input.FeedStick(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        foreach (var (button, code) in s_pad)
        {
            if (IsGamepadButtonPressed(0, button)) Input.FeedKeyDown(code);
            else if (IsGamepadButtonReleased(0, button)) Input.FeedKeyUp(code);
        }
    }

    private void DrawFrame()
    {
        if (_world == null) return;
        long t0 = Stopwatch.GetTimestamp();
        if (!_direct) BeginTextureMode(_target);
        _world.SetTargetSize(_targetW, _targetH);
        var cam = Camera.main;
        // The sky goes behind the stage when it can, so the pixels the stage covers are not painted twice.
        bool skyBehind = WorldRenderer.CanDrawSkyBehind(cam);
        if (skyBehind) ClearBackground(RaylibConvert.Color(Sky.current!.bottomColor));
        else WorldRenderer.DrawBackground(cam, _targetW, _targetH);
        if (cam != null) _world.DrawPass(cam, overlay: false, skyBehind);
        // The world goes to the rasteriser now, so its pixels are filled while the interface is being sent.
        if (!PlainDraw)
        {
            Rlgl.DrawRenderBatchActive();
            GpuFlush.Now();
        }
        // The interface is laid out on the reference screen and drawn scaled to the target.
        BeginMode2D(new Camera2D { Zoom = _pixelScale });
        Ui?.Draw();
        EndMode2D();
        var overlayCam = OverlayCamera();
        if (overlayCam != null && HasOverlayContent())
        {
            // Fresh depth for layer 5 without touching the colours drawn so far, only where layer 5 can draw:
            // the software rasteriser clears with a mask pixel by pixel.
            Rlgl.DrawRenderBatchActive();
            bool cut = OverlayArea(overlayCam, out int x0, out int y0, out int x1, out int y1);
            if (cut) BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            if (cut) EndScissorMode();
            _world.DrawPass(overlayCam, overlay: true);
        }
        if (_direct) Rlgl.DrawRenderBatchActive();
        else EndTextureMode();
        _drawMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// The target-pixel box (top-left origin) round everything on layer 5, from their bounds through the overlay
    /// camera, with a margin. False when it cannot be told (something behind the camera) or covers it all.
    /// </summary>
    private bool OverlayArea(Camera cam, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool Add(in Bounds b)
        {
            var lo = b.min;
            var hi = b.max;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
                var p = cam.WorldToViewportPoint(corner);
                if (!(p.Z > 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            return true;
        }
        foreach (var r in RenderWorld.Renderers)
            if (r.gameObject.layer == RenderLayers.UI && !Add(r.bounds)) return false;
        foreach (var ps in RenderWorld.ParticleSystems)
        {
            if (ps.gameObject.layer != RenderLayers.UI || ps.particleCount == 0) continue;
            var parts = ps.particles;
            for (int i = 0; i < parts.Length; i++)
            {
                // A billboard is drawn 1.6 times its size; a cube's corners reach a little past half its size.
                float s = ps.SizeOf(parts[i]) * 0.9f;
                if (!Add(new Bounds(parts[i].position, new Vector3(2f * s)))) return false;
            }
        }
        if (minX > maxX) return false;
        const int margin = 4;
        x0 = Math.Max(0, (int)MathF.Floor(minX * _targetW) - margin);
        x1 = Math.Min(_targetW, (int)MathF.Ceiling(maxX * _targetW) + margin);
        // Viewport y runs up, target rows run down.
        y0 = Math.Max(0, (int)MathF.Floor((1f - maxY) * _targetH) - margin);
        y1 = Math.Min(_targetH, (int)MathF.Ceiling((1f - minY) * _targetH) + margin);
        if (x1 <= x0 || y1 <= y0) { x0 = y0 = 0; x1 = y1 = 1; }
        return (long)(x1 - x0) * (y1 - y0) < (long)_targetW * _targetH;
    }

    private static Camera? OverlayCamera()
    {
        Camera? best = null;
        foreach (var c in Camera.allCameras)
            if (RenderLayers.Contains(c.cullingMask, RenderLayers.UI) && (best == null || c.depth > best.depth)) best = c;
        return best;
    }

    private static bool HasOverlayContent()
    {
        foreach (var r in RenderWorld.Renderers) if (r.gameObject.layer == RenderLayers.UI) return true;
        foreach (var p in RenderWorld.ParticleSystems) if (p.gameObject.layer == RenderLayers.UI && p.particleCount > 0) return true;
        return false;
    }

    /// <summary>Writes the picture as a PNG at the 1080 × 1920 reference size, whatever the window's size.</summary>
    public void SaveScreenshot(string path)
    {
        Raylib_cs.Image img;
        if (_direct) img = LoadImageFromScreen();
        else
        {
            img = LoadImageFromTexture(_target.Texture);
            ImageFlipVertical(ref img);
        }
        if (img.Width != VirtualWidth || img.Height != VirtualHeight) ImageResize(ref img, VirtualWidth, VirtualHeight);
        // Blending leaves partial alpha in the target; the picture on screen is opaque.
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        ExportImage(img, path);
        UnloadImage(img);
    }
}

/// <summary>No window could be opened: there is no display to open it on.</summary>
public sealed class NoDisplayException() : Exception(Text)
{
    public const string Text = "no display found; run with --headless, or under xvfb-run";
}
