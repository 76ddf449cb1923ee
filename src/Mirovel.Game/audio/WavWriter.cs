using System.Text;
using Mirovel.Engine;

namespace Mirovel.Game.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, so synthesized sounds can be listened to and measured by hand.</summary>
internal static class WavWriter
{
    public static void Write(Stream stream, AudioClip clip)
    {
        const int bytesPerSample = 2;
        var dataBytes = clip.Samples.Length * bytesPerSample;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * bytesPerSample);
        w.Write((short)(clip.Channels * bytesPerSample));
        w.Write((short)(8 * bytesPerSample));
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in clip.Samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }

    /// <summary>Writes the clip to <paramref name="folder"/>/name.wav and returns the file's path.</summary>
    public static string WriteFile(string folder, AudioClip clip)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, clip.Name + ".wav");
        using var file = File.Create(path);
        Write(file, clip);
        return path;
    }
}
