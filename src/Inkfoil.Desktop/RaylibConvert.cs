using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>
/// The engine is left-handed (z away from the viewer), Raylib right-handed (z toward the viewer):
/// every position, direction and matrix crosses over here by mirroring z.
/// </summary>
internal static class RaylibConvert
{
    private static readonly Matrix4x4 s_flip = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Raylib-space model matrix for an engine world matrix, laid out the way raylib reads it.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineWorld) => Matrix4x4.Transpose(s_flip * engineWorld * s_flip);

    public static RColor Color(Engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
