namespace Wreckfield.Desktop.Render;

/// <summary>GLSL 330 sources of the scene shaders. Attribute and uniform names are raylib's defaults.</summary>
internal static class ShaderSources
{
    // Lighting runs per vertex: faces are flat in the low-poly look, so sun, hemisphere ambient, highlight and
    // fog come out the same as per pixel at a fraction of the cost on a software rasteriser. Only the sun
    // shadow (3x3 PCF, slope-scaled bias) is looked up per pixel.
    const string LitVertexUniforms = """
        uniform mat4 mvp;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogParams;     // mode (0 none, 1 linear, 2 exp, 3 exp2), density, start, end
        uniform mat4 lightVP;
        uniform vec2 shadowBias;    // normal offset (m), depth bias
        uniform vec3 surface;       // unlit, smoothness, receives shadows
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 vAmbient;
        out vec3 vSun;
        out vec3 vSpec;
        out float vFog;
        out vec4 vShadow;           // xyz: shadow map coordinates, w: depth bias (0: not lit by the sun)
        """;

    const string LitVertexLighting = """
        void light(vec3 wp, vec3 n)
        {
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            float dist = length(viewPos - wp);
            float f = 0.0;
            if (fogParams.x > 2.5) { float k = fogParams.y * dist; f = 1.0 - exp(-k * k); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.y * dist);
            else if (fogParams.x > 0.5) f = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            vFog = f;
            if (surface.x > 0.5)
            {
                vAmbient = vec3(1.0); vSun = vec3(0.0); vSpec = vec3(0.0); vShadow = vec4(0.0);
                return;
            }
            float ndl = dot(n, sunDir);
            float diff = max(ndl, 0.0);
            vAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vSun = sunColor * diff;
            vec3 v = (viewPos - wp) / max(dist, 1e-4);
            vec3 h = normalize(v + sunDir);
            vSpec = surface.y > 0.0 && diff > 0.0 ? sunColor * pow(max(dot(n, h), 0.0), 8.0 + surface.y * 120.0) * surface.y : vec3(0.0);
            vShadow = vec4(0.0);
            if (diff > 0.0 && surface.z > 0.5)
            {
                // Normal offset and a slope-scaled depth bias: grazing faces need more than faces towards the sun.
                vec4 sp = lightVP * vec4(wp + n * shadowBias.x * (1.5 - diff), 1.0);
                float slope = sqrt(max(1.0 - diff * diff, 0.0)) / max(diff, 0.05);
                vShadow = vec4(sp.xyz * 0.5 + 0.5, shadowBias.y * (1.0 + min(slope, 6.0)));
            }
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        """ + "\n" + LitVertexUniforms + "\n" + LitVertexLighting + "\n" + """
        void main()
        {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            light(wp, normalize(mat3(matNormal) * vertexNormal));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib hands view x projection in mvp and the per-instance model matrix as an attribute. Every instanced
    // shader puts that matrix at the same fixed location, clear of raylib's standard attributes: raylib enables
    // it on the mesh's vertex array, and a location shared with normals or colours would clobber them.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;

        """ + "\n" + LitVertexUniforms + "\n" + LitVertexLighting + "\n" + """
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation x scale without a matrix inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            light(wp.xyz, normalize(m * (vertexNormal / max(s2, vec3(1e-8)))));
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 vAmbient;
        in vec3 vSun;
        in vec3 vSpec;
        in float vFog;
        in vec4 vShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 shadowParams;  // on, texel (uv), strength, unused
        uniform vec3 emission;
        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float sh = 1.0;
            vec3 p = vShadow.xyz;
            if (shadowParams.x > 0.5 && vShadow.w > 0.0 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                float t = shadowParams.y, z = p.z - vShadow.w, lit = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += z > texture(shadowMap, p.xy + vec2(x, y) * t).r ? 0.0 : 1.0;
                // Fade out towards the map's rim so the shadowed area has no hard edge.
                vec2 e = min(p.xy, 1.0 - p.xy);
                float rim = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
                sh = mix(1.0, lit * (1.0 / 9.0), shadowParams.z * rim);
            }
            vec3 color = albedo.rgb * (vAmbient + vSun * sh) + vSpec * sh + emission;
            finalColor = vec4(mix(color, fogColor, vFog), albedo.a);
        }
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
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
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
            float f = 0.0;
            if (fogParams.x > 2.5) { float k = fogParams.y * dist; f = 1.0 - exp(-k * k); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.y * dist);
            else if (fogParams.x > 0.5) f = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            vFog = f;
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
