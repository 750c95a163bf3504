namespace Inkfoil.Engine;

public enum KeyCode
{
    None, Escape, Return, Backspace, Space, Tab, Delete, LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Home, End, LeftShift, RightShift, LeftControl, RightControl,
    /// <summary>A gamepad's bottom face button (A on most pads): presses the focused button.</summary>
    JoystickButton0,
}

/// <summary>
/// Pointer and key state for the current frame. Backends feed it before the frame runs; tests script it.
/// Positions are in screen pixels with the origin at the bottom left.
/// </summary>
public static class Input
{
    private static bool s_held, s_down, s_up;
    private static bool s_nextHeld, s_nextDown, s_nextUp;
    private static Vector2 s_position, s_nextPosition;
    private static readonly HashSet<KeyCode> s_keysDown = new(), s_nextKeysDown = new();
    private static readonly HashSet<KeyCode> s_keysHeld = new();
    private static readonly System.Text.StringBuilder s_chars = new(), s_nextChars = new();
    private static Vector2 s_stick, s_nextStick;

    /// <summary>A gamepad's left stick this frame, each axis in [−1, 1], y up; zero without a pad.</summary>
    public static Vector2 leftStick => s_stick;

    public static Vector2 mousePosition => s_position;
    public static Vector3 mousePosition3 => new(s_position, 0);

    /// <summary>Number of touches (1 while the primary pointer is held).</summary>
    public static int touchCount => s_held ? 1 : 0;

    public static bool GetMouseButtonDown(int button) => button == 0 && s_down;
    public static bool GetMouseButton(int button) => button == 0 && s_held;
    public static bool GetMouseButtonUp(int button) => button == 0 && s_up;

    public static bool GetKeyDown(KeyCode key) => s_keysDown.Contains(key);
    public static bool GetKey(KeyCode key) => s_keysHeld.Contains(key);

    /// <summary>Characters typed this frame.</summary>
    public static string inputString { get; private set; } = "";

    // ---- feeding (backends and tests) ----

    /// <summary>
    /// While set, the device's pointer (mouse or touch fed by the window) is ignored, so a scripted player
    /// (the demo mode) owns the pointer without the real mouse lifting its finger every frame.
    /// </summary>
    public static bool IgnoreDevicePointer { get; set; }

    /// <summary>Pointer state read from the device by a backend; ignored while a scripted player drives it.</summary>
    public static void FeedDevicePointer(Vector2 screenPosition, bool held)
    {
        if (!IgnoreDevicePointer) FeedPointer(screenPosition, held);
    }

    public static void FeedPointer(Vector2 screenPosition, bool held)
    {
        s_nextPosition = screenPosition;
        if (held && !s_nextHeld) s_nextDown = true;
        if (!held && s_nextHeld) s_nextUp = true;
        s_nextHeld = held;
    }

    public static void FeedPointerMove(Vector2 screenPosition) => s_nextPosition = screenPosition;

    public static void FeedKeyDown(KeyCode key)
    {
        s_nextKeysDown.Add(key);
        s_keysHeld.Add(key);
    }

    public static void FeedKeyUp(KeyCode key) => s_keysHeld.Remove(key);

    public static void FeedChar(char c) => s_nextChars.Append(c);

    /// <summary>The left stick as the backend read it (y up); values beyond the unit square are clamped.</summary>
    public static void FeedStick(Vector2 stick) =>
        s_nextStick = new Vector2(Math.Clamp(float.IsFinite(stick.X) ? stick.X : 0f, -1f, 1f), Math.Clamp(float.IsFinite(stick.Y) ? stick.Y : 0f, -1f, 1f));

    /// <summary>Latches what was fed since the last frame as this frame's state.</summary>
    internal static void BeginFrame()
    {
        s_position = s_nextPosition;
        s_down = s_nextDown;
        s_up = s_nextUp;
        s_held = s_nextHeld;
        // A press and release between two frames still counts as a press this frame and a release the next.
        if (s_down && s_up && !s_held)
        {
            s_held = true;
            s_up = false;
            s_nextDown = false;
            s_nextUp = true;
        }
        else
        {
            s_nextDown = false;
            s_nextUp = false;
        }
        s_keysDown.Clear();
        foreach (var k in s_nextKeysDown) s_keysDown.Add(k);
        s_nextKeysDown.Clear();
        inputString = s_nextChars.ToString();
        s_nextChars.Clear();
        s_stick = s_nextStick;
        if (Playback is { } source && source(s_frame)) Apply(s_frame);
    }

    private static readonly InputFrame s_frame = new();

    /// <summary>
    /// While set, each frame's state comes from here (a replay) instead of what the devices fed: the source
    /// fills the frame it is handed and returns true, or returns false to leave the fed state alone.
    /// </summary>
    public static Func<InputFrame, bool>? Playback { get; set; }

    /// <summary>Copies this frame's latched state (what a recorder keeps).</summary>
    public static void Capture(InputFrame into)
    {
        into.Position = s_position;
        into.Down = s_down;
        into.Up = s_up;
        into.Held = s_held;
        into.Stick = s_stick;
        into.KeysDown.Clear();
        foreach (var k in s_keysDown) into.KeysDown.Add(k);
        into.KeysDown.Sort();
        into.KeysHeld.Clear();
        foreach (var k in s_keysHeld) into.KeysHeld.Add(k);
        into.KeysHeld.Sort();
        into.Chars = inputString;
    }

    private static void Apply(InputFrame f)
    {
        s_position = s_nextPosition = f.Position;
        s_down = f.Down;
        s_up = f.Up;
        s_held = s_nextHeld = f.Held;
        s_nextDown = s_nextUp = false;
        s_stick = s_nextStick = f.Stick;
        s_keysDown.Clear();
        foreach (var k in f.KeysDown) s_keysDown.Add(k);
        s_keysHeld.Clear();
        foreach (var k in f.KeysHeld) s_keysHeld.Add(k);
        inputString = f.Chars;
    }

    internal static void Reset()
    {
        Playback = null;
        IgnoreDevicePointer = false;
        s_held = s_down = s_up = s_nextHeld = s_nextDown = s_nextUp = false;
        s_position = s_nextPosition = Vector2.Zero;
        s_keysDown.Clear();
        s_nextKeysDown.Clear();
        s_keysHeld.Clear();
        s_chars.Clear();
        s_nextChars.Clear();
        inputString = "";
        s_stick = s_nextStick = Vector2.Zero;
    }
}

/// <summary>Size of the drawing surface in pixels (the reference 1080 × 1920 unless a host says otherwise).</summary>
/// <summary>One frame of the pointer, stick, keys and typed characters, as the game sees it.</summary>
public sealed class InputFrame
{
    public Vector2 Position;
    public bool Down, Up, Held;
    public Vector2 Stick;
    public readonly List<KeyCode> KeysDown = new(4);
    public readonly List<KeyCode> KeysHeld = new(4);
    public string Chars = "";

    public bool SameAs(InputFrame o) =>
        Position == o.Position && Down == o.Down && Up == o.Up && Held == o.Held && Stick == o.Stick && Chars == o.Chars
        && KeysDown.SequenceEqual(o.KeysDown) && KeysHeld.SequenceEqual(o.KeysHeld);

    public void CopyFrom(InputFrame o)
    {
        Position = o.Position; Down = o.Down; Up = o.Up; Held = o.Held; Stick = o.Stick; Chars = o.Chars;
        KeysDown.Clear(); KeysDown.AddRange(o.KeysDown);
        KeysHeld.Clear(); KeysHeld.AddRange(o.KeysHeld);
    }
}

public static class Screen
{
    public static int width { get; set; } = 1080;
    public static int height { get; set; } = 1920;
}
