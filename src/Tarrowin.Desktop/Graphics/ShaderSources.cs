namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// The GLSL of the mesh shaders. One vertex stage serves all of them; vertices arrive in world
/// space with their object's two colours (see <see cref="GpuMesh"/>). Colours are floats, so
/// values above 1 (the day-and-night tint) survive to the lighting.
/// </summary>
internal static class ShaderSources
{
    /// <summary>What both toon vertex stages read: the vertex with its two colours, and the camera.</summary>
    private const string ToonVertexInputs = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 3) in vec4 inMainColor;
        layout(location = 4) in vec4 inHighlight;

        uniform mat4 uViewProjection;
        uniform vec3 uCameraPosition;
        uniform vec3 uCameraForward;
        uniform float uOrthographic;

        """;

    /// <summary>The toon shader's vertex stage: the normal and how squarely the vertex faces the eye.</summary>
    public const string MeshVertex = ToonVertexInputs + """
        out vec3 vNormal;
        out float vFacing;
        flat out vec4 vMainColor;
        flat out vec4 vHighlight;

        void main()
        {
            vNormal = inNormal;
            vec3 toEye = uOrthographic > 0.5 ? -uCameraForward : normalize(uCameraPosition - inPosition);
            vFacing = dot(inNormal, toEye);
            vMainColor = inMainColor;
            vHighlight = inHighlight;
            gl_Position = uViewProjection * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>
    /// The toon light of shapes made of flat faces (boxes, squares), whose normal is the same all
    /// over a face: the bands are worked out here, once per vertex, and come out the same as the
    /// toon fragment stage's; only the highlight along the silhouette is left to the fragments.
    /// </summary>
    public const string FlatToonVertex = ToonVertexInputs + """
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;

        out vec4 vColor;
        out vec3 vRimColor;
        out float vFacing;
        flat out float vRimWeight;

        void main()
        {
            float ndl = dot(inNormal, uLightDirection);
            vec3 middle = mix(uAmbient, uLightColor, 0.62);
            vec3 tone = mix(uAmbient, middle, smoothstep(0.0, 0.06, ndl));
            tone = mix(tone, uLightColor * 1.06, smoothstep(0.5, 0.56, ndl));
            vColor = vec4(inMainColor.rgb * tone, inMainColor.a);
            vRimColor = inHighlight.rgb * mix(vec3(1.0), tone, 0.35);
            vRimWeight = clamp(inHighlight.a, 0.0, 1.0) * 0.85;
            vec3 toEye = uOrthographic > 0.5 ? -uCameraForward : normalize(uCameraPosition - inPosition);
            vFacing = dot(inNormal, toEye);
            gl_Position = uViewProjection * vec4(inPosition, 1.0);
        }
        """;

    public const string FlatToonFragment = """
        #version 330
        in vec4 vColor;
        in vec3 vRimColor;
        in float vFacing;
        flat in float vRimWeight;
        out vec4 fragColor;
        void main()
        {
            float rim = smoothstep(0.5, 0.56, 1.0 - vFacing) * vRimWeight;
            fragColor = vec4(mix(vColor.rgb, vRimColor, rim), vColor.a);
        }
        """;

    /// <summary>
    /// The plain colour's vertex stage. Each stage passes on only what its fragments read: a
    /// software rasteriser sets up and interpolates every output of every triangle.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 3) in vec4 inMainColor;
        uniform mat4 uViewProjection;
        flat out vec4 vMainColor;
        void main()
        {
            vMainColor = inMainColor;
            gl_Position = uViewProjection * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>The blob shadow's vertex stage: the point of the unit ground square.</summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in vec2 inLocal;
        layout(location = 3) in vec4 inMainColor;
        uniform mat4 uViewProjection;
        out vec2 vLocal;
        flat out vec4 vMainColor;
        void main()
        {
            vLocal = inLocal;
            vMainColor = inMainColor;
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

    /// <summary>
    /// The blob shadow over the unit ground square, darkened by the instance's alpha: a disc whose
    /// alpha falls smoothly from the centre to nothing at the rim. Worked out here rather than
    /// read from a texture, which costs a software rasteriser several times more per pixel.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 vLocal;
        flat in vec4 vMainColor;
        out vec4 fragColor;
        void main()
        {
            float k = clamp(1.0 - 2.0 * length(vLocal), 0.0, 1.0);
            float a = min(1.0, k * k * (3.0 - 2.0 * k) * 1.35) * vMainColor.a;
            fragColor = vec4(vMainColor.rgb, a);
        }
        """;
}
