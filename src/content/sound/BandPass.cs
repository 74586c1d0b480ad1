namespace Wreckfield.Content.Sound;

/// <summary>A resonant band-pass (state-variable) filter whose centre can move every sample.</summary>
internal struct BandPass
{
    float _low, _band;

    public float Process(float x, float hz, float q)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Synth.Rate * 0.2f) / Synth.Rate);
        float damp = 1f / MathF.Max(q, 0.5f);
        _low += f * _band;
        float high = x - _low - damp * _band;
        _band += f * high;
        return _band;
    }
}
