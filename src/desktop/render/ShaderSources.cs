namespace Wreckfield.Desktop.Render;

/// <summary>Features compiled into a variant of the lit shader.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Instanced = 1,
    Textured = 2,
    Unlit = 4,
    Shadows = 8,
    Specular = 16,
    Points = 32,
    FogLinear = 64,     // the fog's mode, one of three (both bits: exp2)
    FogExp = 128,
    FogExp2 = FogLinear | FogExp,
    All = 255,
}

/// <summary>GLSL 330 sources of the scene shaders. Attribute and uniform names are raylib's defaults.</summary>
internal static class ShaderSources
{
    // Lighting runs per pixel and the vertex shaders stay minimal: a software rasteriser shades vertices on one
    // thread but pixels on all of them. Sun + hemisphere ambient + a soft highlight + up to two lamps, sun shadows filtered over
    // a 3x3 texel tent with a slope-scaled bias, exp2 (or linear/exp) fog to the horizon colour. The tent comes
    // from four filtered comparisons where the GL does them (the same weights; no slower on llvmpipe than nine
    // plain reads, and what a GPU's samplers are built for), else from nine texel reads weighted here. On a
    // software rasteriser the four comparisons are shared out over each 2x2 block of pixels (see QUAD_FILTER).
    // Each feature is compiled in or out (see LitVariant) rather than switched by a uniform: llvmpipe runs
    // both sides of a branch for every pixel, so a shadow lookup behind "if (shadowsOn)" costs as much off as on.
    const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;     // mode (0 none, 1 linear, 2 exp, 3 exp2), density, start, end
        uniform vec3 emission;
        uniform float smoothness;
        out vec4 finalColor;
        #ifdef POINTS
        // The few lamps nearest the view: position and reach, colour times intensity. An unused slot is black.
        uniform vec4 pointPos[2];
        uniform vec4 pointColor[2];
        #endif

        #ifdef SHADOWS
        in vec3 shadowPos;          // light clip space in 0..1, depth already biased (see the vertex shader)
        uniform vec4 shadowParams;  // fade (5 / shadow distance), texel (uv), strength, map size (texels)
        #ifdef HARDWARE_FILTER
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif

        // A 3x3 tent over the map: edges slide smoothly instead of stepping texel by texel. Either four bilinear
        // comparisons half a texel apart, or the same from nine plain texel reads with the weights worked out here.
        float sunShadow(float dist)
        {
            vec3 p = shadowPos;
        #ifdef HARDWARE_FILTER
            // The same tent from four filtered comparisons half a texel either side.
            vec2 h = vec2(0.5 * shadowParams.y);
        #if defined(QUAD_FILTER) && defined(GL_ARB_derivative_control)
            // Each pixel of a 2x2 block makes one of the four comparisons, and the block's four results are
            // summed through the fine derivatives (which differ neighbours within the block): every pixel gets the
            // whole tent for one lookup instead of four, at the cost of the tent being shared by the block. On a
            // software rasteriser the lookups are most of what a shadowed pixel costs.
            vec2 s = mod(floor(gl_FragCoord.xy), 2.0) * 2.0 - 1.0;     // -1 left/bottom, +1 right/top of the block
            float v = texture(shadowMap, vec3(p.xy + h * s, p.z));
            float dx = dFdxFine(v), dy = dFdyFine(v), dxy = dFdyFine(dFdxFine(v));
            float across = v - s.x * dx;                        // the other pixel in this row
            float above = v - s.y * dy;                         // the other pixel in this column
            float diagonal = above - s.x * (dx - s.y * dxy);    // the other row's pixel in the other column
            float lit = 0.25 * (v + across + above + diagonal);
        #else
            float lit = 0.25 * (texture(shadowMap, vec3(p.xy - h, p.z)) + texture(shadowMap, vec3(p.xy + vec2(h.x, -h.y), p.z))
                + texture(shadowMap, vec3(p.xy + vec2(-h.x, h.y), p.z)) + texture(shadowMap, vec3(p.xy + h, p.z)));
        #endif
        #else
            float size = shadowParams.w;
            vec2 q = p.xy * size - 1.0;
            vec2 b = floor(q);
            vec2 f = q - b;
            ivec2 i = clamp(ivec2(b), ivec2(0), ivec2(int(size) - 3));
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x) * 0.5;
            vec3 wy = vec3(1.0 - f.y, 1.0, f.y) * 0.5;
            float lit = 0.0;
            for (int y = 0; y < 3; y++)
            {
                float row = 0.0;
                for (int x = 0; x < 3; x++) row += wx[x] * step(p.z, texelFetch(shadowMap, i + ivec2(x, y), 0).r);
                lit += wy[y] * row;
            }
        #endif
            // Fade out over the last fifth of the shadow distance and towards the map's rim, so the shadowed
            // area has no hard edge; nothing beyond the map's far end.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float rim = clamp(min(min(e.x, e.y) * 12.0, 5.0 - dist * shadowParams.x), 0.0, 1.0) * step(p.z, 1.0);
            return mix(1.0, lit, shadowParams.z * rim);
        }
        #endif

        void main()
        {
            vec4 albedo = fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            vec3 toView = viewPos - fragPos;
            float dist = length(toView);
        #ifdef UNLIT
            vec3 color = albedo.rgb;
        #else
            vec3 n = normalize(fragNormal);
            n = gl_FrontFacing ? n : -n;
            float diff = max(dot(n, sunDir), 0.0);
        #ifdef SHADOWS
            float sh = sunShadow(dist);
        #else
            float sh = 1.0;
        #endif
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (amb + sunColor * (diff * sh));
        #ifdef POINTS
            // Each lamp lights what faces it, fading smoothly to nothing at its reach.
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < 2; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos;
                float d2 = dot(d, d);
                float fall = clamp(1.0 - d2 / (pointPos[i].w * pointPos[i].w), 0.0, 1.0);
                lamps += pointColor[i].rgb * (fall * fall * max(dot(n, d * inversesqrt(max(d2, 1e-4))), 0.0));
            }
            color += albedo.rgb * lamps;
        #endif
        #ifdef SPECULAR
            float spec = pow(max(dot(n, normalize(toView / dist + sunDir)), 0.0), 8.0 + smoothness * 120.0) * smoothness;
            color += sunColor * (spec * sh * step(1e-6, diff));
        #endif
        #endif
            color += emission;
            // The scene's fog mode is compiled in: only its own formula runs per pixel.
        #if defined(FOG_EXP2)
            float k = fogParams.y * dist;
            float f = 1.0 - exp(-k * k);
        #elif defined(FOG_EXP)
            float f = 1.0 - exp(-fogParams.y * dist);
        #elif defined(FOG_LINEAR)
            float f = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
        #else
            float f = 0.0;
        #endif
            finalColor = vec4(mix(color, fogColor, f), albedo.a);
        }
        """;

    // The material colour (raylib's colDiffuse) is folded into the vertex colour here, once per vertex.
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef INSTANCED
        // raylib hands view x projection in mvp and the per-instance model matrix as an attribute. Every instanced
        // shader puts that matrix at the same fixed location, clear of raylib's standard attributes: raylib enables
        // it on the mesh's vertex array, and a location shared with normals or colours would clobber them.
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWS
        // The shadow lookup point is worked out per vertex (the light's projection is affine, so it interpolates
        // exactly): offset along the normal, and pushed back more on faces that graze the light. Per pixel it costs
        // the rasteriser threads more than it saves this one.
        uniform vec3 sunDir;
        uniform mat4 lightVP;
        uniform vec2 shadowBias;    // normal offset (m), depth bias (fraction of the depth range)
        out vec3 shadowPos;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation x scale without a matrix inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = wp.xyz;
            fragColor = vertexColor * colDiffuse;
        #ifdef SHADOWS
            vec3 wn = normalize(fragNormal);
            float ndl = dot(wn, sunDir);
            float a = abs(ndl);     // a two-sided face seen from behind is lit from its other side
            vec4 sp = lightVP * vec4(wp.xyz + wn * (sign(ndl) * shadowBias.x * (1.5 - a)), 1.0);
            float slope = sqrt(max(1.0 - a * a, 0.0)) / max(a, 0.05);
            shadowPos = sp.xyz * 0.5 + 0.5;
            shadowPos.z -= shadowBias.y * (1.0 + min(slope, 6.0));
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        }
        """;

    /// <summary>
    /// The lit shader pair for one variant. With <paramref name="hardwareFilter"/> the shadow map is sampled as a
    /// depth-comparing texture with linear filtering (its compare mode must be set); with
    /// <paramref name="quadFilter"/> as well, each 2x2 block of pixels shares out the tent's four comparisons
    /// where the GL has fine derivatives (elsewhere every pixel makes all four).
    /// </summary>
    public static (string vertex, string fragment) Lit(LitVariant v, bool hardwareFilter = false, bool quadFilter = false)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((v & LitVariant.Instanced) != 0) defines.Append("#define INSTANCED\n");
        if ((v & LitVariant.Textured) != 0) defines.Append("#define TEXTURED\n");
        if ((v & LitVariant.Unlit) != 0) defines.Append("#define UNLIT\n");
        if ((v & LitVariant.Shadows) != 0) defines.Append("#define SHADOWS\n");
        if ((v & LitVariant.Shadows) != 0 && hardwareFilter) defines.Append("#define HARDWARE_FILTER\n");
        if ((v & LitVariant.Specular) != 0) defines.Append("#define SPECULAR\n");
        if ((v & LitVariant.Points) != 0 && (v & LitVariant.Unlit) == 0) defines.Append("#define POINTS\n");
        defines.Append((v & LitVariant.FogExp2) switch
        {
            LitVariant.FogExp2 => "#define FOG_EXP2\n",
            LitVariant.FogExp => "#define FOG_EXP\n",
            LitVariant.FogLinear => "#define FOG_LINEAR\n",
            _ => "",
        });
        bool quad = (v & LitVariant.Shadows) != 0 && hardwareFilter && quadFilter;
        if (quad) defines.Append("#define QUAD_FILTER\n");
        string head = defines.ToString();
        // "enable" leaves the shader compiling where the extension is missing; the filter then takes all four taps.
        string fragmentHead = quad ? head.Replace("#version 330\n", "#version 330\n#extension GL_ARB_derivative_control : enable\n") : head;
        return (head + LitVertexBody, fragmentHead + LitFragmentBody);
    }

    // The sky and sun are drawn after the opaque scene, pinned to the far plane, so only pixels nothing covers
    // are shaded: gradient colours come in per vertex, and nothing is sampled.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }   // two matrix-vector products, not a matrix product per vertex
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float vFog;
        void main()
        {
            float dist = length(vertexPosition - viewPos);
            float k = fogParams.y * dist;
            float fexp = 1.0 - exp(-(fogParams.x > 2.5 ? k * k : k));
            float flin = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            vFog = fogParams.x > 1.5 ? fexp : (fogParams.x > 0.5 ? flin : 0.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float vFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            // Added light fades away in fog; blended smoke takes on the fog colour.
            if (additive > 0.5) c.rgb *= 1.0 - vFog; else c.rgb = mix(c.rgb, fogColor, vFog);
            finalColor = c;
        }
        """;
}
