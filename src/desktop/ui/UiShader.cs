using Raylib_cs;

namespace Wreckfield.Desktop;

/// <summary>
/// The one shader every widget is drawn with, so panels, pictures and text share batches. raylib normalises the
/// vertex normal, so the mode travels as its direction and values as ratios to x: x = 0 a plain texture; x &gt; 0
/// signed-distance text with y/x the edge threshold; x &lt; 0 an analytic rounded rectangle with radius y/-x and ring
/// width z/-x, whose texture coordinates carry the corner-relative position (see <see cref="UiBatch.Shape"/>).
/// Edges are smoothed over one window pixel whatever the scale.
/// </summary>
internal static class UiShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragMode;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMode = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragMode;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragMode.x > 1e-6)
            {
                float d = texture(texture0, fragTexCoord).a;
                float edge = fragMode.y / fragMode.x;
                float w = max(fwidth(d) * 0.7, 1e-4);
                float a = smoothstep(edge - w, edge + w, d);
                finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
            }
            else if (fragMode.x < -1e-6)
            {
                float r = fragMode.y / -fragMode.x;
                float ring = fragMode.z / -fragMode.x;
                vec2 q = fragTexCoord;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                float w = max(fwidth(d), 1e-4);
                float a = clamp(-d / w, 0.0, 1.0);
                if (ring > 0.0) a *= clamp((d + ring) / w, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
            }
            else finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Compiles the shader; a failure is logged and gives null (widgets then use raylib's default shader).</summary>
    public static Shader? Load()
    {
        var s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Wreckfield.Platform.Log.Error("the widget shader did not compile: panels and text fall back to plain drawing");
            return null;
        }
        return s;
    }
}
