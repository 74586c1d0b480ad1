namespace Wreckfield.Platform.Audio;

/// <summary>A sound in memory: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>A clip from mono samples (the array is kept, not copied). A sample rate outside 8000..192000 is refused.</summary>
    public static AudioClip Create(string name, int sampleRate, float[] samples)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip \"{name}\": sample rate {sampleRate} outside 8000..192000");
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, sampleRate, samples);
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Number of samples.</summary>
    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"clip \"{Name}\" ({Length:0.###} s)";
}
