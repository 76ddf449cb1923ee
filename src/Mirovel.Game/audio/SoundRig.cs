using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The audio a scene needs to make sound: the main (music) source, a clip-less effects source and the sound player.</summary>
public static class SoundRig
{
    /// <summary>
    /// Puts on <paramref name="node"/> the main source carrying <paramref name="music"/>, the effects source,
    /// which must have no clip of its own (so the main one needs its music), and a <see cref="SoundPlayer"/>. With <paramref name="loop"/> the music
    /// loops from the moment the node is active; otherwise the main source waits to be played. Returns the main source.
    /// </summary>
    public static AudioSource Add(Node node, AudioClip music, bool loop = false)
    {
        var main = node.AddComponent(new AudioSource { Clip = music, Loop = loop, PlayOnEnable = loop });
        node.AddComponent<AudioSource>();
        node.AddComponent<SoundPlayer>();
        return main;
    }

    /// <summary>The sound of a menu scene: the menu music, looping, and the effects.</summary>
    public static AudioSource AddMenu(Node node) =>
        Add(node, node.Runtime.Resources.Load<AudioClip>(AudioContent.MenuMusicPath)
            ?? throw new InvalidOperationException("The menu music is not registered."), loop: true);
}
