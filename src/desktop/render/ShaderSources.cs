namespace Wreckfield.Desktop.Render;

/// <summary>GLSL 330 sources of the scene shaders. Attribute and uniform names are raylib's defaults.</summary>
internal static class ShaderSources
{
    // Lighting runs per pixel and the vertex shaders stay minimal: a software rasteriser shades vertices on one
    // thread but pixels on all of them. Sun + hemisphere ambient + a soft highlight, sun shadows with 3x3 PCF
    // and a slope-scaled bias, exp2 (or linear/exp) fog to the horizon colour.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;     // mode (0 none, 1 linear, 2 exp, 3 exp2), density, start, end
        uniform mat4 lightVP;
        uniform vec4 shadowParams;  // on, texel (uv), strength, unused
        uniform vec2 shadowBias;    // normal offset (m), depth bias (fraction of the depth range)
        uniform vec3 emission;
        uniform vec3 surface;       // unlit, smoothness, receives shadows
        out vec4 finalColor;

        float sunShadow(vec3 n, float ndl)
        {
            vec4 sp = lightVP * vec4(fragPos + n * shadowBias.x * (1.5 - ndl), 1.0);
            vec3 p = sp.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Grazing faces need more bias than faces turned to the sun.
            float slope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05);
            float z = p.z - shadowBias.y * (1.0 + min(slope, 6.0));
            float t = shadowParams.y, lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += z > texture(shadowMap, p.xy + vec2(x, y) * t).r ? 0.0 : 1.0;
            // Fade out towards the map's rim so the shadowed area has no hard edge.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float rim = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit * (1.0 / 9.0), shadowParams.z * rim);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
            vec3 toView = viewPos - fragPos;
            float dist = length(toView);
            if (surface.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diff = max(dot(n, sunDir), 0.0);
                float sh = diff > 0.0 && shadowParams.x > 0.5 && surface.z > 0.5 ? sunShadow(n, diff) : 1.0;
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float spec = 0.0;
                if (surface.y > 0.0 && diff > 0.0)
                    spec = pow(max(dot(n, normalize(toView / dist + sunDir)), 0.0), 8.0 + surface.y * 120.0) * surface.y;
                color = albedo.rgb * (amb + sunColor * (diff * sh)) + sunColor * (spec * sh);
            }
            color += emission;
            float f = 0.0;
            if (fogParams.x > 2.5) { float k = fogParams.y * dist; f = 1.0 - exp(-k * k); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.y * dist);
            else if (fogParams.x > 0.5) f = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f), albedo.a);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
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
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation x scale without a matrix inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragPos = wp.xyz;
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * wp;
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
