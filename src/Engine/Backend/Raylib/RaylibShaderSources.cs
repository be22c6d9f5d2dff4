namespace Engine.Backend.Raylib;

/// <summary>
/// The GLSL 330 programs of the 3-D pass. Lighting is vertex colour × material colour × (ambient by
/// facing + directional diffuse), then fog by distance.
/// </summary>
internal static class RaylibShaderSources
{
    /// <summary>Fog modes a program is built for: none, then <see cref="Rendering.FogMode"/>'s values.</summary>
    public const int FogModes = 4;

    /// <summary>
    /// A fragment program built for one fog mode. A software renderer runs every side of a branch for a block of
    /// pixels at once, and a mode chosen by a uniform cost each pixel both curves; built per mode, a pixel pays
    /// only for the fog the scene has.
    /// </summary>
    public static string ForFog(string fragment, int fogMode)
    {
        const string version = "#version 330\n";
        if (!fragment.StartsWith(version, StringComparison.Ordinal) || fogMode is < 0 or >= FogModes)
        {
            throw new ArgumentException($"Not a fragment program for fog mode {fogMode}.", nameof(fragment));
        }

        return version + "#define FOG_MODE " + fogMode.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + fragment[version.Length..];
    }

    // Voxel faces carry one normal on all their corners, so the light is the same worked out per corner as
    // per pixel: it is done per corner, where a software renderer pays for it once per vertex rather than for
    // every pixel. Fog stays per pixel, since one ground quad can span from the camera into the fog.
    private const string Lighting = """
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        vec3 light(vec3 normal)
        {
            vec3 n = length(normal) > 0.0001 ? normalize(normal) : vec3(0.0, 1.0, 0.0);
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            return mix(vec3(1.0), ambient + lightColor * max(dot(n, -lightDir), 0.0), lit);
        }

        """;

    private const string LitVertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragEye;

        """;

    private const string LitVertexMain = """
            fragEye = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * light(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitVertex = LitVertexInputs + Lighting + """
        void main()
        {

        """ + LitVertexMain;

    private const string LitFragmentInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragEye;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;

        """ + FogUniforms;

    private const string TexturedBase = """
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            // Texture rows are stored top first; texture coordinates count v from the bottom.
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;

        """;

    public const string LitFragment = LitFragmentInputs + """
        void main()
        {

        """ + TexturedBase + Fog;

    /// <summary>
    /// The same picture for a material without a texture: sampling the white texel costs a software renderer
    /// a filtered fetch per pixel, the largest share of its fragment work, for a product by one.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragEye;
        uniform vec4 colDiffuse;
        """ + FogUniforms + """
        void main()
        {
            vec4 base = colDiffuse * fragColor;
        """ + Fog;

    /// <summary>
    /// The debris' programs: a cube's three faces share their corners, so each triangle takes its colour, lit for
    /// its face, from its last corner rather than blending the corners'. The corners are in the world already
    /// and come lit (the light of each face is worked out once with the cube, and sent in the normals' place),
    /// so the software renderer's drawing thread, which runs this for ten thousand cubes a frame, only places them.
    /// </summary>
    public const string DebrisVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        out vec3 fragEye;
        void main()
        {
            fragEye = viewPos - vertexPosition;
            fragTexCoord = vec2(0.0);
            fragColor = vec4(vertexNormal, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string FlatLitFragment = LitFragment.Replace("in vec4 fragColor;", "flat in vec4 fragColor;", StringComparison.Ordinal);

    public static readonly string FlatPlainFragment = PlainFragment.Replace("in vec4 fragColor;", "flat in vec4 fragColor;", StringComparison.Ordinal);

    /// <summary>Colour by corner and nothing else, for the sky: the batch's own program samples a white texel per pixel.</summary>
    public const string ColorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string FogUniforms = """
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        """;

    private const string Fog = """
            float f = 1.0;
        #if FOG_MODE != 0
            float d = length(fragEye);
        #if FOG_MODE == 1
            f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            f = exp(-fogParams.z * d);
        #else
            f = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
        #endif

            finalColor = vec4(mix(fogColor, base.rgb, f), base.a);
        }
        """;

    // The dissolve: the lit program with the mesh's own position carried to the pixel, where two octaves of
    // value noise are compared with the amount. The amount is stretched by the edge's width so that 0 cuts
    // nothing and 1 cuts everything, edge included.
    public const string DissolveVertex = LitVertexInputs + """
        out vec3 fragLocal;

        """ + Lighting + """
        void main()
        {
            fragLocal = vertexPosition;

        """ + LitVertexMain;

    public const string DissolveFragment = LitFragmentInputs + """
        in vec3 fragLocal;
        uniform float dissolveAmount;
        uniform float edgeWidth;
        uniform vec4 edgeColor;
        uniform float noiseScale;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(
                mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y),
                f.z);
        }
        void main()
        {
            vec3 p = fragLocal * noiseScale;
            float n = 0.65 * noise(p) + 0.35 * noise(p * 2.7 + vec3(5.2, 1.3, 7.7));
            float edge = max(edgeWidth, 0.0001);
            float cut = dissolveAmount * (1.0 + edge) - edge;
            if (n < cut)
            {
                discard;
            }

        """ + TexturedBase + """
            float glow = dissolveAmount > 0.0 ? 1.0 - smoothstep(cut, cut + edge, n) : 0.0;
            base.rgb = mix(base.rgb, edgeColor.rgb * 1.6, glow * edgeColor.a);

            // What stays of a dissolving body is drawn whole, not see-through.
            base.a = 1.0;

        """ + Fog;
}
