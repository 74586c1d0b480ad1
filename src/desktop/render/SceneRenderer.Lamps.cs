using System.Numerics;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop.Render;

// Lamps: the few point lights that reach the view, handed to the lit shader each frame.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// How many lamps light a frame: the ones that reach nearest the view. Two keep the lit pixels cheap on a
    /// software rasteriser; the shader's loop has the same count.
    /// </summary>
    public const int MaxPointLights = 2;

    // A lamp whose light ends this far from where the camera looks is left out.
    const float PointLightReach = 60f;

    readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    readonly float[] _pointScore = new float[MaxPointLights];
    int _pointCount;
    bool _sceneHasLamps;    // any lamp lit in the scene, near the view or not

    /// <summary>
    /// Picks the point lights whose reach comes nearest to <paramref name="focus"/> (a little ahead of the camera)
    /// and fills the shader's slots with them; the rest of the slots go black.
    /// </summary>
    void GatherPointLights(Vector3 focus)
    {
        _pointCount = 0;
        _sceneHasLamps = false;
        var lights = Light.AllLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || !(l.Intensity > 0f) || !(l.Range > 0f)) continue;
            _sceneHasLamps = true;
            Vector3 p = l.Transform.Position;
            float score = Vector3.Distance(p, focus) - l.Range;
            if (score > PointLightReach) continue;
            // Insertion into the short list, nearest first.
            int at = _pointCount < MaxPointLights ? _pointCount : MaxPointLights;
            while (at > 0 && _pointScore[at - 1] > score) at--;
            if (at >= MaxPointLights) continue;
            int last = Math.Min(_pointCount, MaxPointLights - 1);
            for (int k = last; k > at; k--)
            {
                _pointScore[k] = _pointScore[k - 1];
                _pointPos[k] = _pointPos[k - 1];
                _pointColor[k] = _pointColor[k - 1];
            }
            _pointScore[at] = score;
            _pointPos[at] = new Vector4(p, l.Range);
            var c = l.Color * l.Intensity;
            _pointColor[at] = new Vector4(c.R, c.G, c.B, 0f);
            if (_pointCount < MaxPointLights) _pointCount++;
        }
        for (int k = _pointCount; k < MaxPointLights; k++)
        {
            _pointPos[k] = new Vector4(0f, -1e4f, 0f, 1f);
            _pointColor[k] = Vector4.Zero;
        }
    }
}
