/*
 * Holds the GLSL sources of one shader program as constants. The vertex stage passes world-space
 * position, normal and vertex colour on, and the fragment stage lights them for each pixel. The
 * out names of the first must match the in names of the second, or the program will not link.
 */
namespace Inkfoil.Desktop;

/// <summary>Soft lighting for primitives: wrapped Lambert, hemispheric ambient, a rim, emission and distance fog.</summary>
internal static class LitShader
{
    /// <summary>
    /// Raylib finds the vertex attributes and matrices by these names, so a rename here would leave
    /// them unbound. The normal's w of 0 keeps translation out of it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The wrap term lets light reach past the edge: a surface side-on to it gets 0.35 / 1.35,
    /// about 0.26, and it ends at a dot of -0.35. With unlit at 1, light and rim drop out but
    /// emission and fog still apply. Fog is squared, so halfway through its range it blends in
    /// 0.25; a range whose end is not beyond its start turns it off.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float rimStrength;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            // One square root serves the view direction and the fog; the rim's cube is two products, not a pow.
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-6);
            float wrap = max((dot(n, -lightDir) + 0.35) / 1.35, 0.0);
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * rimStrength;
            vec3 lit = base * (amb + lightColor * wrap) + rim * mix(ambientSky, vec3(1.0), 0.5);
            vec3 c = mix(lit, base, unlit) + emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                c = mix(c, fogColor, f * f);
            }
            finalColor = vec4(c, colDiffuse.a * fragColor.a);
        }
        """;
}
