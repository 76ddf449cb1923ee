using Mirovel.Engine;

namespace Mirovel.Game.Audio;

/// <summary>
/// The in-run music: sunny highlife-style pieces in G major at one tempo, each a whole number of bars, so
/// that the sequencer's chain of them stays on the beat. Chained pieces start and end on silence (short
/// fades), so any piece may follow any other without a click; "game_over" is a seamless loop instead.
/// </summary>
internal static class MusicPieces
{
    public const float Bpm = 120f;
    public const int BeatsPerBar = 4;

    /// <summary>Every piece, in the order the sequencer names them.</summary>
    public static readonly string[] Names = ["drums", "theme", "theme_alt1", "theme_alt2", "orchestra", "game_over"];

    /// <summary>The piece that loops on its own; the others are chained end to end.</summary>
    public const string LoopName = "game_over";

    /// <summary>The menus' own loop, apart from the run's sequence and slower.</summary>
    public const string MenuName = "menu";

    private const float MenuBpm = 104f;

    private const float Swing = 0.12f;
    private const float Tail = 2f;
    private const float EdgeFadeIn = 0.002f;
    private const float EdgeFadeOut = 0.03f;
    private const float MasterGain = 0.6f;

    private static readonly DrumSound[] Kit =
    [
        new('k', Instruments.Kick, Gain: 0.5f),
        new('b', Instruments.DjembeBass, Gain: 0.45f),
        new('t', Instruments.DjembeTone, Gain: 0.4f),
        new('s', Instruments.DjembeSlap, Gain: 0.32f),
        new('h', Instruments.Shaker, Gain: 0.22f),
        new('c', Instruments.Conga, 330f, 0.36f),
        new('l', Instruments.Conga, 247f, 0.36f),
        new('a', Instruments.Agogo, 1046.5f, 0.16f),
        new('o', Instruments.Agogo, 784f, 0.16f),
        new('p', Instruments.Clap, Gain: 0.3f),
        new('x', Instruments.Crash, Gain: 0.35f),
    ];

    // Chords, one a bar: guitar voicings high, bass with root, fifth and octave.
    private const string GuitarG = "G4:B4:D5:G5";
    private const string GuitarC = "G4:C5:E5:G5";
    private const string GuitarD = "F#4:A4:D5:F#5";
    private const string GuitarEm = "G4:B4:E5:G5";
    private const string BassG = "G2:D3:G3";
    private const string BassC = "C3:G2:C4";
    private const string BassD = "D3:A2:D4";
    private const string BassEm = "E2:B2:E3";
    private const string MidG = "G3:B3:D4";
    private const string MidC = "G3:C4:E4";
    private const string MidD = "F#3:A3:D4";
    private const string MidEm = "G3:B3:E4";

    private const string BassShape = "0-.0..1.0-..1.2.";
    private const string GuitarShape = "2.3.1.2.0.2.1.3.";

    /// <summary>Synthesizes the named piece; null for an unknown name.</summary>
    public static AudioClip? Build(string name)
    {
        var song = name switch
        {
            "drums" => DrumsIntro(),
            "theme" => Theme(),
            "theme_alt1" => ThemeAlt1(),
            "theme_alt2" => ThemeAlt2(),
            "orchestra" => Orchestra(),
            "game_over" => GameOver(),
            MenuName => MenuTheme(),
            _ => null,
        };
        if (song == null)
        {
            return null;
        }

        var raw = song.Render(Synth.StableSeed(name), Tail);
        for (var i = 0; i < raw.Length; i++)
        {
            raw[i] *= MasterGain;
        }

        float[] samples;
        if (name is LoopName or MenuName)
        {
            samples = Synth.WrapToLoop(raw, song.LengthSamples);
            Synth.SoftLimit(samples);
        }
        else
        {
            samples = Synth.Cut(raw, song.LengthSamples);
            Synth.SoftLimit(samples);
            Synth.FadeEdges(samples, EdgeFadeIn, EdgeFadeOut);
        }

        return new AudioClip(name == MenuName ? name : "seq_" + name, samples, Synth.SampleRate);
    }

    private static Song NewSong(int bars) => new(Bpm, bars, Swing);

    /// <summary>The groove under the themes: tresillo kick, shaker, bell, djembe, congas.</summary>
    private static Song Groove(Song song, int fromBar = 0, int bars = -1)
    {
        song.Drums("K.....k.....k...", 1f, Kit, fromBar, bars);
        song.Drums("HhhhHhhhHhhhHhhh", 1f, Kit, fromBar, bars);
        song.Drums("A..o..a...o.a...", 1f, Kit, fromBar, bars);
        song.Drums("b..ts.t.b.tts.s.", 1f, Kit, fromBar, bars);
        song.Drums("..c..l.c..c..lc.", 0.8f, Kit, fromBar, bars);
        return song;
    }

    /// <summary>Four bars of percussion, building up, with a fill into the theme.</summary>
    private static Song DrumsIntro()
    {
        var song = NewSong(4);
        song.Drums("K.....k.....k...", 1f, Kit);
        song.Drums("HhhhHhhhHhhhHhhh", 1f, Kit);
        song.Drums("A..o..a...o.a...", 1f, Kit, 1, 3);
        song.Drums("b..ts.t.b.tts.s.", 1f, Kit, 1, 2);
        song.Drums("..c..l.c..c..lc.", 0.8f, Kit, 2, 1);
        song.Drums("b.t.s.s.ttssTtSS", 1f, Kit, 3, 1);
        song.Drums("c.c.l.l.cclcLLCC", 0.7f, Kit, 3, 1);
        return song;
    }

    private const string ThemeMelody =
        "D5 . B4 . D5 . E5 . D5 - B4 . G4 - . . | " +
        "E5 . G5 . E5 . D5 . C5 - E5 . . . . . | " +
        "D5 . B4 . D5 . G5 . A5 - G5 . E5 . D5 . | " +
        "F#5 . A5 . F#5 . E5 . D5 - - - . . . . | " +
        "D5 . B4 . D5 . E5 . D5 - B4 . G4 - . . | " +
        "E5 . G5 . A5 . G5 . E5 - G5 . . . . . | " +
        "A5 . F#5 . D5 . E5 . F#5 . A5 . G5 . F#5 . | " +
        "G5 - - . D5 . B4 . G4 - - - . . . .";

    /// <summary>The main tune on marimba over highlife guitar and bass: G C G D | G C D G.</summary>
    private static Song Theme()
    {
        var song = Groove(NewSong(8));
        song.Notes(Instruments.Bass, 0.44f, Song.Arpeggio($"{BassG} {BassC} {BassG} {BassD} {BassG} {BassC} {BassD} {BassG}", BassShape));
        song.Notes(Instruments.Guitar, 0.2f, Song.Arpeggio($"{GuitarG} {GuitarC} {GuitarG} {GuitarD} {GuitarG} {GuitarC} {GuitarD} {GuitarG}", GuitarShape), variants: 2);
        song.Notes(Instruments.Marimba, 0.42f, ThemeMelody);
        return song;
    }

    /// <summary>The answer: a kora line over Em C G D | Em C D D7, marimba chords on the off-beats.</summary>
    private static Song ThemeAlt1()
    {
        var song = Groove(NewSong(8));
        song.Notes(Instruments.Bass, 0.44f, Song.Arpeggio($"{BassEm} {BassC} {BassG} {BassD} {BassEm} {BassC} {BassD} {BassD}", BassShape));
        song.Notes(Instruments.Guitar, 0.17f, Song.Arpeggio($"{GuitarEm} {GuitarC} {GuitarG} {GuitarD} {GuitarEm} {GuitarC} {GuitarD} {GuitarD}", "1.2.0.3.1.2.0.3."), variants: 2);
        song.Notes(Instruments.Marimba, 0.16f, Song.Arpeggio($"{MidEm} {MidC} {MidG} {MidD} {MidEm} {MidC} {MidD} {MidD}", "..x...x...x...x."));
        song.Notes(Instruments.Kora, 0.34f,
            "B5 . G5 E5 . G5 B5 . A5 . G5 . E5 - . . | " +
            "E5 . G5 . C6 . B5 . A5 . G5 . E5 - . . | " +
            "D5 . G5 . B5 . A5 . G5 . D5 . B4 . D5 . | " +
            "F#5 . A5 . D6 - . . A5 . F#5 . D5 - . . | " +
            "B5 . G5 E5 . G5 B5 . A5 . G5 . E5 - . . | " +
            "E5 . G5 . C6 . E6 . D6 . C6 . B5 . A5 . | " +
            "A5 - F#5 . D5 - F#5 . A5 - D6 . C6 . A5 . | " +
            "F#5 . E5 . D5 . A4 . D5 - - - . . . .", variants: 2);
        return song;
    }

    /// <summary>A flute song over G Em C D, marimba rippling underneath.</summary>
    private static Song ThemeAlt2()
    {
        var song = Groove(NewSong(8));
        const string bass = $"{BassG} {BassEm} {BassC} {BassD}";
        song.Notes(Instruments.Bass, 0.44f, Song.Arpeggio(bass, BassShape));
        song.Notes(Instruments.Guitar, 0.14f, Song.Arpeggio($"{GuitarG} {GuitarEm} {GuitarC} {GuitarD}", "..2...1...3...0."), variants: 2);
        song.Notes(Instruments.Marimba, 0.2f, Song.Arpeggio($"{MidG} {MidEm} {MidC} {MidD}", "0.1.2.1.0.1.2.1."));
        song.Notes(Instruments.Flute, 0.3f,
            "D5 - - . G5 - B5 - A5 - G5 . E5 - D5 . | " +
            "E5 - - - G5 - - . B5 - A5 . G5 - - . | " +
            "C5 - E5 - G5 - - . E5 . G5 . A5 - - . | " +
            "F#5 - - - A5 - - - D5 - - - . . . . | " +
            "D5 - - . G5 - B5 - D6 - B5 . A5 - G5 . | " +
            "E5 - G5 - B5 - - . E6 - D6 . B5 - - . | " +
            "C6 - B5 - A5 - G5 - E5 - G5 - A5 - - . | " +
            "F#5 - - - D5 - - - A5 - - - . . . .");
        return song;
    }

    /// <summary>The full band: strings, brass stabs, doubled tune, four-on-the-floor and claps.</summary>
    private static Song Orchestra()
    {
        var song = NewSong(8);
        song.Drums("K...k...K...k...", 1f, Kit);
        song.Drums("....P.......P...", 1f, Kit);
        song.Drums("HhhhHhhhHhhhHhhh", 1f, Kit);
        song.Drums("A..o..a...o.a...", 1f, Kit);
        song.Drums("..c..l.c..c..lc.", 0.8f, Kit);
        song.Drums("X...............", 1f, Kit, 0, 1);
        song.Drums("X...............", 1f, Kit, 4, 1);
        song.Drums("b..ts.t.b.tts.s.", 1f, Kit, 0, 7);
        song.Drums("B.......t.t.sSSS", 1f, Kit, 7, 1);
        const string chords = $"{MidG} {MidC} {MidG} {MidD} {MidEm} {MidC} {MidD} {MidG}";
        song.Notes(Instruments.Pad, 0.22f, Song.Arpeggio(chords, "x--------------."));
        song.Notes(Instruments.Brass, 0.2f, Song.Arpeggio($"{MidG} {MidC} {MidG} {MidD} {MidEm} {MidC} {MidD}", "..x...x-..x.x..."), 0, 7);
        song.Notes(Instruments.Brass, 0.24f, "G3+B3+D4+G4 - - - . . . . . . . . . . . .", 7, 1);
        song.Notes(Instruments.Bass, 0.44f, Song.Arpeggio($"{BassG} {BassC} {BassG} {BassD} {BassEm} {BassC} {BassD} {BassG}", BassShape));
        const string tune =
            "D5 . B4 . D5 . E5 . D5 - B4 . G4 - . . | " +
            "E5 . G5 . E5 . D5 . C5 - E5 . . . . . | " +
            "D5 . B4 . D5 . G5 . A5 - G5 . E5 . D5 . | " +
            "F#5 . A5 . F#5 . E5 . D5 - - - . . . . | " +
            "B5 . G5 E5 . G5 B5 . A5 . G5 . E5 - . . | " +
            "E5 . G5 . C6 . E6 . D6 . C6 . B5 . A5 . | " +
            "A5 . F#5 . D5 . E5 . F#5 . A5 . G5 . F#5 . | " +
            "G5 - - - - - - - . . . . . . . .";
        song.Notes(Instruments.Marimba, 0.36f, tune);
        song.Notes(Instruments.Kora, 0.2f, tune, transpose: -12, variants: 2);
        return song;
    }

    /// <summary>
    /// The menus' loop: an easy marimba tune over G D Em C | G D C D, guitar picking, bass and a light shaker,
    /// gentler than the run's music so it can play for as long as the player browses.
    /// </summary>
    private static Song MenuTheme()
    {
        var song = new Song(MenuBpm, 8, Swing);
        song.Drums("h.h.H.h.h.h.H.h.", 0.7f, Kit);
        song.Drums("b.......t..t....", 0.7f, Kit);
        song.Drums("a.......o.......", 0.8f, Kit);
        song.Notes(Instruments.Bass, 0.38f, Song.Arpeggio($"{BassG} {BassD} {BassEm} {BassC} {BassG} {BassD} {BassC} {BassD}", "0-----1-0---2---"));
        song.Notes(Instruments.Guitar, 0.16f, Song.Arpeggio($"{GuitarG} {GuitarD} {GuitarEm} {GuitarC} {GuitarG} {GuitarD} {GuitarC} {GuitarD}", "0.1.2.3.1.2.3.2."), variants: 2);
        song.Notes(Instruments.Marimba, 0.36f,
            "B4 - D5 - G5 - - . F#5 . E5 . D5 - - . | " +
            "A4 - D5 - F#5 - - . E5 . D5 . A4 - - . | " +
            "B4 - E5 - G5 - - . A5 . G5 . E5 - - . | " +
            "C5 - E5 - G5 - A5 . G5 - E5 . C5 - - . | " +
            "D5 - G5 - B5 - - . A5 . G5 . D5 - - . | " +
            "F#5 - A5 - D6 - - . C6 . A5 . F#5 - - . | " +
            "E5 - G5 - C6 - B5 . A5 - G5 . E5 - - . | " +
            "F#5 - - . A5 - - . D5 - - . . . . .");
        song.Notes(Instruments.Pad, 0.12f, Song.Arpeggio($"{MidG} {MidD} {MidEm} {MidC} {MidG} {MidD} {MidC} {MidD}", "x---------------"));
        return song;
    }

    /// <summary>The calm loop after a crash: soft pad, slow marimba, a few kora notes; Em C G D, two bars each.</summary>
    private static Song GameOver()
    {
        var song = NewSong(8);
        const string pads = $"{MidEm} {MidEm} {MidC} {MidC} {MidG} {MidG} {MidD} {MidD}";
        song.Notes(Instruments.Pad, 0.22f, Song.Arpeggio(pads, "x---------------"));
        song.Notes(Instruments.Marimba, 0.28f, Song.Arpeggio(pads, "0...1...2...1..."));
        song.Notes(Instruments.Bass, 0.3f, Song.Arpeggio($"{BassEm} {BassEm} {BassC} {BassC} {BassG} {BassG} {BassD} {BassD}", "0-------1-------"));
        song.Drums("h.......h.......", 0.5f, Kit);
        song.Notes(Instruments.Kora, 0.26f,
            "B4 - - - - - - - G4 - - - - - - - | " +
            "E5 - - - - - - - D5 - - - B4 - - - | " +
            "C5 - - - - - - - E5 - - - - - - - | " +
            "G5 - - - - - - - E5 - - - D5 - - - | " +
            "D5 - - - - - - - B4 - - - - - - - | " +
            "G4 - - - - - - - A4 - - - B4 - - - | " +
            "A4 - - - - - - - F#4 - - - - - - - | " +
            "D4 - - - - - - - . . . . . . . .", variants: 2);
        return song;
    }
}
