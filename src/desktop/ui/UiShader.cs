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
            // One texture read and one derivative serve all three modes: a software rasteriser runs every side of
            // a branch that differs between pixels, so the modes share their work and pick by selects.
            vec4 tex = texture(texture0, fragTexCoord);
            bool text = fragMode.x > 1e-6;
            bool shape = fragMode.x < -1e-6;
            float scale = abs(fragMode.x);
            float r = fragMode.y / max(scale, 1e-6);
            float ring = fragMode.z / max(scale, 1e-6);
            vec2 q = fragTexCoord;
            float box = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            // Text fades across its outline threshold, a shape across its edge (and the inner edge of a ring).
            float d = text ? tex.a : box;
            float w = fwidth(d);
            float edge = r;
            float textAlpha = smoothstep(edge - max(w * 0.7, 1e-4), edge + max(w * 0.7, 1e-4), d);
            float ws = max(w, 1e-4);
            float shapeAlpha = clamp(-d / ws, 0.0, 1.0) * (ring > 0.0 ? clamp((d + ring) / ws, 0.0, 1.0) : 1.0);
            vec4 plain = tex * fragColor;
            vec4 edged = vec4(fragColor.rgb, fragColor.a * (text ? textAlpha : shapeAlpha));
            finalColor = (text || shape ? edged : plain) * colDiffuse;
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
