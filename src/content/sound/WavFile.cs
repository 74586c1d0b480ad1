using Wreckfield.Platform.Audio;

namespace Wreckfield.Content.Sound;

/// <summary>Writes clips as 16-bit mono WAV files, to listen to or inspect the synthesised sounds outside the game.</summary>
public static class WavFile
{
    /// <summary>Writes one clip.</summary>
    public static void Write(AudioClip clip, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        int n = clip.SampleCount;
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        foreach (float v in clip.Samples) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
    }
}
