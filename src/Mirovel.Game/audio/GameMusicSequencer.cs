using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The in-run music: a fixed sequence of pieces chained end to end on game time and repeated, replaced by a
/// looping game-over piece when the run ends, and restarted from the top when the player continues.
/// The statics outlive the scene and point at the sequencer created last.
/// </summary>
public sealed class GameMusicSequencer : Component
{
    /// <summary>The music source, found when the sequencer is created.</summary>
    public static AudioSource? s_audioSource;

    /// <summary>The sequencer registered last.</summary>
    public static GameMusicSequencer? s_instance;

    /// <summary>The game-over piece is playing; the sequence is stopped.</summary>
    public static bool s_gameOver;

    /// <summary>Position in <see cref="s_mainSequence"/> of the next piece to play.</summary>
    public static int sequenceIndex;

    /// <summary>The pieces loaded when created.</summary>
    public string[] s_clipName = ["drums", "theme", "theme_alt1", "theme_alt2", "orchestra", "game_over"];

    /// <summary>Loaded pieces by name, kept for the process; a missing file leaves a null entry.</summary>
    public static readonly Dictionary<string, AudioClip?> m_audioClips = new();

    /// <summary>The order the pieces play in, then again from the first.</summary>
    public string[] s_mainSequence = ["drums", "theme", "theme", "theme_alt1", "theme", "theme_alt2", "orchestra"];

    private const string GameOverPiece = "game_over";

    /// <summary>Runs when the node first becomes active: registers this sequencer, finds the source, loads the pieces.</summary>
    protected override void OnCreated()
    {
        s_instance = this;
        s_audioSource = GetComponentInParent<AudioSource>();
        foreach (var name in s_clipName)
        {
            m_audioClips[name] = Runtime.Resources.Load<AudioClip>(AudioContent.MusicPrefix + name);
        }
    }

    /// <summary>Before the first frame step: the music begins.</summary>
    protected override void OnFirstFrame() => StartSequence();

    /// <summary>From the first piece, with looping off.</summary>
    public void StartSequence()
    {
        if (s_audioSource != null)
        {
            s_audioSource.Loop = false;
        }

        sequenceIndex = 0;
        PlayNext();
    }

    /// <summary>Plays the piece at <see cref="sequenceIndex"/> and schedules the next for when it ends.</summary>
    public void PlayNext()
    {
        if (s_gameOver)
        {
            return;
        }

        if (sequenceIndex >= s_mainSequence.Length)
        {
            StartSequence();
            return;
        }

        var name = s_mainSequence[sequenceIndex];
        m_audioClips.TryGetValue(name, out var clip);
        sequenceIndex++;
        if (s_audioSource != null)
        {
            s_audioSource.Clip = clip;
            s_audioSource.Play();
        }

        // Only one link of the chain may be pending, whoever started this one.
        CancelScheduled(nameof(PlayNext));
        if (clip == null)
        {
            // Without the clip's length there is no time for the next piece: the chain ends here, in silence.
            s_audioSource?.Stop();
            Runtime.Log.Error($"Music piece '{name}' is missing; the music stops.");
            return;
        }

        Schedule(nameof(PlayNext), clip.Length);
    }

    /// <summary>Clears the game-over state, so a new run's sequencer plays; the loading screen calls it.</summary>
    public static void NoGameOver() => s_gameOver = false;

    /// <summary>The run ended: the chain stops and the game-over piece loops.</summary>
    public static void OnGameOver()
    {
        if (s_instance.IsAlive())
        {
            s_instance!.CancelScheduled(nameof(PlayNext));
        }

        if (s_audioSource != null)
        {
            m_audioClips.TryGetValue(GameOverPiece, out var clip);

            // The final game over follows the continue offer's: a loop already playing goes on instead of
            // jumping back to its start.
            var looping = s_gameOver && s_audioSource.IsPlaying && s_audioSource.Loop && s_audioSource.Clip == clip;
            if (!looping)
            {
                s_audioSource.Clip = clip;
                s_audioSource.Loop = true;
                s_audioSource.Play();
            }
        }

        s_gameOver = true;
    }

    /// <summary>The player continues: the sequence starts again from its first piece, looping off.</summary>
    public static void ResumeContinue()
    {
        NoGameOver();
        if (s_audioSource != null)
        {
            s_audioSource.Loop = false;
        }

        sequenceIndex = 0;
        if (s_instance.IsAlive())
        {
            s_instance!.PlayNext();
        }
    }

    /// <summary>The pause screen opened.</summary>
    public static void Pause() => s_audioSource?.Pause();

    /// <summary>The pause screen closed.</summary>
    public static void UnPause() => s_audioSource?.UnPause();
}
