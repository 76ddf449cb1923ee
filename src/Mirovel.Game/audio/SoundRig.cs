using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The audio a scene needs to make sound: the main (music) source, a clip-less effects source and the sound player.</summary>
public static class SoundRig
{
    /// <summary>
    /// Puts on <paramref name="node"/> the main source carrying <paramref name="music"/> (it does not start
    /// it), the effects source, which must have no clip of its own, and a <see cref="SoundPlayer"/>.
    /// Returns the main source.
    /// </summary>
    public static AudioSource Add(Node node, AudioClip? music = null)
    {
        var main = node.AddComponent(new AudioSource { Clip = music });
        node.AddComponent<AudioSource>();
        node.AddComponent<SoundPlayer>();
        return main;
    }
}
