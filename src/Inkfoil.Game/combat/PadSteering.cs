namespace Inkfoil.Game;

/// <summary>
/// Steering without a pointer: a gamepad's left stick, the arrow keys or WASD push the reach point the way a
/// finger's stroke on the drawing panel does. Only the direction counts, as for the finger: the reach point
/// then travels at the steering speed, which is what a quick scribble gives.
/// </summary>
public static class PadSteering
{
    /// <summary>Stick travel below this is drift, not a push.</summary>
    public const float DeadZone = 0.3f;

    /// <summary>The direction asked for this frame (x right, y up on screen, unit length), or zero.</summary>
    public static Vector3 Direction()
    {
        float x = 0f, y = 0f;
        // Letters typed into a text field are a name, not a push.
        bool typing = EventSystem.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
        if (!typing) Keys(ref x, ref y);
        var stick = Input.leftStick;
        if (stick.LengthSquared() > DeadZone * DeadZone)
        {
            x += stick.X;
            y += stick.Y;
        }
        return PlayerController.UnitOrZero(new Vector3(x, y, 0f));
    }

    private static void Keys(ref float x, ref float y)
    {
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) x -= 1f;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) x += 1f;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) y += 1f;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) y -= 1f;
    }

    public static bool Held => Direction() != Vector3.Zero;
}
