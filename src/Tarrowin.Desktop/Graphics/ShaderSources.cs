namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// The GLSL of the mesh shaders. One vertex stage serves all of them; vertices arrive in world
/// space with their object's two colours (see <see cref="GpuMesh"/>). Colours are floats, so
/// values above 1 (the day-and-night tint) survive to the lighting.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in vec2 inLocal;
        layout(location = 3) in vec4 inMainColor;
        layout(location = 4) in vec4 inHighlight;

        uniform mat4 uViewProjection;
        uniform vec3 uCameraPosition;
        uniform vec3 uCameraForward;
        uniform float uOrthographic;

        out vec3 vNormal;
        out vec2 vLocal;
        out float vFacing;
        flat out vec4 vMainColor;
        flat out vec4 vHighlight;

        void main()
        {
            vNormal = inNormal;
            vec3 toEye = uOrthographic > 0.5 ? -uCameraForward : normalize(uCameraPosition - inPosition);
            vFacing = dot(inNormal, toEye);
            vLocal = inLocal;
            vMainColor = inMainColor;
            vHighlight = inHighlight;
            gl_Position = uViewProjection * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>
    /// Three bands of light (the side away from the sun in the sky's tint, a middle band, the
    /// sunlit band); the highlight colour as a band along the silhouette, weighted by its
    /// alpha. Kept short: under software rendering every instruction here costs per pixel.
    /// </summary>
    public const string ToonFragment = """
        #version 330
        in vec3 vNormal;
        in float vFacing;
        flat in vec4 vMainColor;
        flat in vec4 vHighlight;

        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;

        out vec4 fragColor;

        void main()
        {
            float ndl = dot(normalize(vNormal), uLightDirection);
            vec3 middle = mix(uAmbient, uLightColor, 0.62);
            vec3 tone = mix(uAmbient, middle, smoothstep(0.0, 0.06, ndl));
            tone = mix(tone, uLightColor * 1.06, smoothstep(0.5, 0.56, ndl));
            vec3 color = vMainColor.rgb * tone;
            float rim = smoothstep(0.5, 0.56, 1.0 - vFacing) * clamp(vHighlight.a, 0.0, 1.0);
            color = mix(color, vHighlight.rgb * mix(vec3(1.0), tone, 0.35), rim * 0.85);
            fragColor = vec4(color, vMainColor.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        flat in vec4 vMainColor;
        out vec4 fragColor;
        void main() { fragColor = vMainColor; }
        """;

    /// <summary>The blob shadow: the gradient texture over the unit ground square, darkened by the instance's alpha.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 vLocal;
        flat in vec4 vMainColor;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        void main()
        {
            float a = texture(uTexture, vLocal + vec2(0.5)).a * vMainColor.a;
            fragColor = vec4(vMainColor.rgb, a);
        }
        """;
}
