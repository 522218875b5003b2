/*
 * Holds the GLSL source of the surface shader as three vertex/fragment pairs and compiles one pair
 * into a Raylib shader. Both public loaders choose a pair and hand it to the private Load, which
 * compiles it, checks the result and looks up the uniform locations. The three pairs share their
 * uniform names, so one set of location fields serves whichever pair was loaded. What passes from
 * vertex to pixel differs, so a vertex source only works with its own fragment source. Check Valid
 * before using the locations.
 */
using Raylib_cs;

namespace IronClash.Platform.Rendering;

/// <summary>
/// The one surface shader: a directional light, ambient from sky and ground, a little specular, emission,
/// texture tiling and offset, and distance fog. Raylib fills mvp, matModel, matNormal, colDiffuse and
/// texture0 for every DrawMesh; the rest are set per camera and per material.
/// On software GL every instruction of the pixel shader counts, so what does not change across a triangle is
/// worked out per vertex: the fog factor and the half vector (the light direction comes normalised from the
/// CPU), and the highlight's power is taken by squaring. The light itself stays per pixel, as before.
/// <see cref="PixelVertex"/>/<see cref="PixelFragment"/> keep the first, all-per-pixel version for comparing
/// pictures and costs.
/// <see cref="OpaqueVertex"/>/<see cref="OpaqueFragment"/> are the same light for opaque meshes with what
/// goes from vertex to pixel packed into three vec4s instead of four: a software rasteriser works out and
/// stores every interpolated slot for every triangle and interpolates each for every pixel, so a slot less
/// is a quarter less of both. The vertex colour's alpha is the one value left out: nothing blends an opaque mesh.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// Fog rises along a smooth curve: with a range of 100 to 300, a vertex at distance 150 gives f
    /// = 0.25 and fog = 0.0625 * 2.5, about 0.156. The 0.001 floor avoids dividing by zero when the
    /// range is empty, and 0.0001 does so when the eye sits on the vertex. The normal is
    /// transformed with w = 0 so that translation cannot move it. lightDir must arrive at unit
    /// length, or the half vector leans towards one of its two parts.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform int useFog;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragHalf;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - position;
            float d = length(toEye);
            float fog = 0.0;
            if (useFog != 0)
            {
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                fog = f * f * (3.0 - 2.0 * f);
            }
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragHalf = vec4(normalize(-lightDir + toEye / max(d, 0.0001)), fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens unit vectors, so the normal and half vector are normalised again
    /// here. Five squarings raise h to the 32nd power: 0.9 falls to about 0.034. Multiplying the
    /// highlight by diffuse removes it from faces turned away from the light. Ambient blends by
    /// n.y, so a sideways normal gets half ground and half sky. Back faces flip the normal so both
    /// sides of a thin panel are lit. Fog is mixed in after emission, so it covers glowing and
    /// unlit surfaces too.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragHalf;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(-dot(n, lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float h = max(dot(n, normalize(fragHalf.xyz)), 0.0);
                h *= h; h *= h; h *= h; h *= h; h *= h;
                color = base.rgb * (ambient + lightColor * diffuse) + lightColor * (h * 0.18 * diffuse);
            }
            finalColor = vec4(mix(color + emission, fogColor, fragHalf.w), base.a);
        }
        """;

    /// <summary>
    /// The twelve floats fill the three slots exactly: two for texture coordinates, one for fog,
    /// three each for normal, colour and half vector. Another interpolated value would need a
    /// fourth slot. The order here must match the unpacking in OpaqueFragment; a mismatch still
    /// compiles, but reads one quantity as another.
    /// </summary>
    public const string OpaqueVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform int useFog;
        out vec4 fragA; // texture coordinates, fog, normal x
        out vec4 fragB; // normal y and z, colour red and green
        out vec4 fragC; // colour blue, half vector
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - position;
            float d = length(toEye);
            float fog = 0.0;
            if (useFog != 0)
            {
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                fog = f * f * (3.0 - 2.0 * f);
            }
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 h = normalize(-lightDir + toEye / max(d, 0.0001));
            fragA = vec4(uv, fog, n.x);
            fragB = vec4(n.yz, vertexColor.rg);
            fragC = vec4(vertexColor.b, h);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unpacks by position: fog is fragA.z, the normal is fragA.w with fragB.xy, and the vertex
    /// colour is fragB.zw with fragC.x. Output alpha comes from the texture and colDiffuse only.
    /// The light formula repeats the one in Fragment, so change both together or opaque and blended
    /// surfaces will stop matching.
    /// </summary>
    public const string OpaqueFragment = """
        #version 330
        in vec4 fragA;
        in vec4 fragB;
        in vec4 fragC;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragA.xy) * colDiffuse;
            vec3 base = texel.rgb * vec3(fragB.zw, fragC.x);
            vec3 color = base;
            if (unlit == 0)
            {
                vec3 n = normalize(vec3(fragA.w, fragB.xy));
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(-dot(n, lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float h = max(dot(n, normalize(fragC.yzw)), 0.0);
                h *= h; h *= h; h *= h; h *= h; h *= h;
                color = base * (ambient + lightColor * diffuse) + lightColor * (h * 0.18 * diffuse);
            }
            finalColor = vec4(mix(color + emission, fogColor, fragA.z), texel.a);
        }
        """;

    /// <summary>
    /// Passes on the world position instead of a half vector and fog factor, leaving the pixel
    /// stage to derive both from the exact point.
    /// </summary>
    public const string PixelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog is curved per pixel here, so large triangles differ from the per-vertex version. On one
    /// running straight away from the eye from 100 to 300, with fog over that same range, the point
    /// at 150 gets 0.156 here but an interpolated 0.25 there. lightDir is normalised here, so its
    /// length does not matter to this pair.
    /// </summary>
    public const string PixelFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform int useFog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(lightDir);
                float diffuse = max(dot(n, l), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 32.0) * 0.18 * diffuse;
                color = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight;
            }
            color += emission;
            if (useFog != 0)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public Shader Shader;
    /// <summary>
    /// While this is false the location fields still hold 0, which can be a real uniform location,
    /// so they must not be used.
    /// </summary>
    public bool Valid;
    /// <summary>
    /// Locations belong to this instance's program; the same name may have another number in
    /// another pair. A value of -1 means the linked program has no such active uniform.
    /// </summary>
    public int LightDir, LightColor, AmbientSky, AmbientGround, Emission, ViewPos, FogColor, FogRange, Unlit, UseFog, TexTransform;

    /// <summary>
    /// Both pairs offered here carry the vertex colour's alpha through to the output, so they also
    /// suit blended meshes.
    /// </summary>
    public static LitShader Load(bool perPixel = false) =>
        perPixel ? Load(PixelVertex, PixelFragment) : Load(Vertex, Fragment);

    /// <summary>The packed version for opaque meshes (see <see cref="OpaqueVertex"/>).</summary>
    public static LitShader LoadOpaque() => Load(OpaqueVertex, OpaqueFragment);

    /// <summary>
    /// Needs an open window, because Raylib compiles on the current GL context. Failure is reported
    /// through Valid, not by null or an exception.
    /// </summary>
    private static LitShader Load(string vertex, string fragment)
    {
        var s = new LitShader { Shader = Raylib.LoadShaderFromMemory(vertex, fragment) };
        // Raylib falls back to its default shader when compiling fails, so a non-zero id alone
        // does not prove success; the id must also differ from the default one.
        s.Valid = s.Shader.Id != 0 && s.Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(s.Shader);
        if (!s.Valid) return s;
        // The strings must match the GLSL names exactly, as a misspelt one yields -1 without an
        // error. This vector points the way the light travels: (0, -1, 0) lights an upward normal
        // fully.
        s.LightDir = Raylib.GetShaderLocation(s.Shader, "lightDir");
        s.LightColor = Raylib.GetShaderLocation(s.Shader, "lightColor");
        s.AmbientSky = Raylib.GetShaderLocation(s.Shader, "ambientSky");
        s.AmbientGround = Raylib.GetShaderLocation(s.Shader, "ambientGround");
        s.Emission = Raylib.GetShaderLocation(s.Shader, "emission");
        // World space, since the shaders subtract the position transformed by matModel from it.
        s.ViewPos = Raylib.GetShaderLocation(s.Shader, "viewPos");
        s.FogColor = Raylib.GetShaderLocation(s.Shader, "fogColor");
        // x is the distance where fog starts and y where it is complete.
        s.FogRange = Raylib.GetShaderLocation(s.Shader, "fogRange");
        s.Unlit = Raylib.GetShaderLocation(s.Shader, "unlit");
        s.UseFog = Raylib.GetShaderLocation(s.Shader, "useFog");
        // xy multiplies the texture coordinates and zw is then added: 0.5 with a tiling of 2 and
        // an offset of 0.25 becomes 1.25.
        s.TexTransform = Raylib.GetShaderLocation(s.Shader, "texTransform");
        return s;
    }
}
