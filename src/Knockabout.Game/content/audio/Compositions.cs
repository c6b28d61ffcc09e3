/*
 * Builds the game's music as Song objects written entirely in code. Build picks one private
 * builder by track id; that builder sets tempo and bar count, opens one layer per sound, then
 * fills the layers with notes. Bars are four beats long: Steps takes its start and length in bars,
 * while Add, Chord and Line take beats, hence the many bar * 4 terms. Pitches are MIDI note
 * numbers, mostly worked out from a root, a scale and a zero-based degree. The class holds no
 * state, so the builders don't depend on each other or on call order.
 */
using Knockabout.Engine.Audio.Music;

namespace Knockabout.Game.Content.Audio;

/// <summary>
/// The five tracks, written out as layers of notes. Each ends on a chord that leads back into its first,
/// so the loop point sounds like the next bar rather than a restart.
/// </summary>
internal static class Compositions
{
    /// <summary>
    /// Each call composes a new Song. Any id without its own arm, even an undefined enum value,
    /// gets the movement track instead of an exception, so a new TrackId needs an arm here to be
    /// heard.
    /// </summary>
    public static Song Build(TrackId id) => id switch
    {
        TrackId.Menu => Menu(),
        TrackId.Fight => Fight(),
        TrackId.Monster => Monster(),
        TrackId.Dance => Dance(),
        _ => CharacterMovement(),
    };

    // Calm and warm: F major at 92 BPM, a pad, a soft arpeggio and a bell melody; the drums join halfway.
    private static Song Menu()
    {
        const int root = 65; // F4
        var scale = Scale.Major;
        // One scale degree per bar, counted from zero: in F major 0 is F, 5 is D minor and 4 is C,
        // the dominant that pulls back to bar 0.
        int[] chords = { 0, 5, 3, 4, 0, 2, 3, 4, 5, 3, 1, 4 };
        // The chord list sets the length: 12 bars are 48 beats, about 31 seconds at 92 BPM. The
        // drum ranges and the melody below are written for those 12 bars and don't stretch when
        // chords are added.
        var song = new Song("menu", 92f, chords.Length) { ReverbSize = 0.8f, EchoBeats = 0.75f, TargetRms = 0.13f };
        var pad = song.Layer(Instrument.Pad, 0.55f);
        pad.ReverbSend = 0.5f;
        var arp = song.Layer(Instrument.Pluck, 0.32f, 0.35f);
        arp.EchoSend = 0.35f;
        arp.ReverbSend = 0.3f;
        var bass = song.Layer(Instrument.SubBass, 0.7f);
        var bell = song.Layer(Instrument.Bell, 0.5f, -0.2f);
        bell.ReverbSend = 0.45f;
        bell.EchoSend = 0.25f;
        var kick = song.Layer(Instrument.Kick, 0.45f);
        var shaker = song.Layer(Instrument.Shaker, 0.3f, 0.25f);
        var rim = song.Layer(Instrument.Snare, 0.18f, -0.1f);
        rim.ReverbSend = 0.4f;

        for (var bar = 0; bar < chords.Length; bar++)
        {
            var b = bar * 4;
            // Asks for four notes because the arpeggio below indexes the chord up to 3.
            var chord = Scale.Chord(root - 12, scale, chords[bar], 4);
            pad.Chord(b, 4, chord, 0.5f);
            int[] order = { 0, 1, 2, 3, 2, 1, 2, 1 };
            // Eight half-beat notes fill the bar. Chord notes 0 to 2 are lifted an octave above
            // the pad, while note 3 stays at the pitch Chord gave it. Even steps are louder, which
            // marks the beats.
            for (var i = 0; i < 8; i++)
                arp.Add(b + i * 0.5, 0.45, chord[order[i]] + (order[i] == 3 ? 0 : 12), i % 2 == 0 ? 0.6f : 0.45f);
            var bassNote = Scale.Note(root - 24, scale, chords[bar]);
            // The first note ends at beat 2.5 and the second starts at 3, so the bass breathes for
            // half a beat before its pickup.
            bass.Add(b, 2.5, bassNote, 0.8f).Add(b + 3, 0.9, bassNote, 0.6f);
        }
        // Sixteen characters make one bar of sixteenths, repeated from bar 4 for 8 bars. An x
        // plays at the accent level and an o at the soft one; here the x marks at 0 and 8 fall on
        // beats 0 and 2.
        kick.Steps("x.......x.......", 4, 8, accent: 0.7f);
        shaker.Steps("x.o.x.o.x.o.x.o.", 4, 8, accent: 0.5f, soft: 0.3f);
        rim.Steps("....o.......o...", 6, 6, soft: 0.5f);

        // One string per bar, eight tokens of half a beat each. Numbers are degrees above the
        // root, and those past 6 run into the next octave, so 7 is the F at 77. The strings follow
        // the chords by position, so reordering one list means reordering the other.
        string[] melody =
        {
            "7 - - 4 - - 2 -", "5 - 4 - 2 - 0 -", "1 - 3 - 5 - 4 3", "4 - - - . . 6 -",
            "7 - 9 - 7 - 4 -", "6 - 4 - 2 - 4 -", "3 - 5 - 8 - 7 -", "6 - - 4 - - . .",
            "5 - 7 - 9 - 7 5", "8 - 7 - 5 - 3 -", "1 - 3 - 5 - 8 -", "6 - - - 4 - - -",
        };
        for (var bar = 0; bar < melody.Length; bar++)
            bell.Line(melody[bar], bar * 4, 0.5, root, scale, 0.6f);
        return song;
    }

    // Driving: E minor at 140 BPM, four on the floor, an eighth-note saw bass, power stabs and a riff.
    private static Song Fight()
    {
        const int root = 64; // E4
        var scale = Scale.Minor;
        int[] chords = { 0, 5, 2, 6, 0, 5, 2, 6, 3, 5, 6, 6, 0, 5, 3, 4 };
        var song = new Song("fight", 140f, chords.Length) { ReverbSize = 0.55f, EchoBeats = 0.75f, EchoFeedback = 0.3f, TargetRms = 0.17f };
        var kick = song.Layer(Instrument.Kick, 0.9f);
        var snare = song.Layer(Instrument.Snare, 0.55f);
        snare.ReverbSend = 0.25f;
        var hats = song.Layer(Instrument.HatClosed, 0.26f, 0.3f);
        var open = song.Layer(Instrument.HatOpen, 0.25f, -0.3f);
        var bass = song.Layer(Instrument.SawBass, 0.6f);
        bass.Duck = 0.3f;
        var stabL = song.Layer(Instrument.Stab, 0.28f, -0.45f);
        var stabR = song.Layer(Instrument.Stab, 0.28f, 0.45f);
        stabL.ReverbSend = stabR.ReverbSend = 0.25f;
        var pad = song.Layer(Instrument.Strings, 0.22f);
        pad.ReverbSend = 0.4f;
        pad.Duck = 0.5f;
        var lead = song.Layer(Instrument.Lead, 0.42f, 0.1f);
        lead.EchoSend = 0.25f;
        lead.ReverbSend = 0.25f;

        for (var bar = 0; bar < chords.Length; bar++)
        {
            var b = bar * 4;
            // Every fourth bar (3, 7, 11, 15) adds a kick at step 14, beat 3.5, to push into the
            // next phrase.
            kick.Steps(bar % 4 == 3 ? "x...x...x...x.x." : "x...x...x...x...", bar, 1);
            // Bar 15 is the last one, and its fill leads into the loop. The index is a literal, so
            // it must move if the song changes length.
            snare.Steps(bar == 15 ? "....x...x.x.xoxx" : "....x.......x...", bar, 1);
            var bassRoot = Scale.Note(root - 24, scale, chords[bar]);
            int[] octaves = { 0, 0, 12, 0, 0, 0, 12, 0 };
            // Notes of 0.42 beats in half-beat slots leave a small gap, so repeated pitches are
            // struck separately.
            for (var i = 0; i < 8; i++)
                bass.Add(b + i * 0.5, 0.42, bassRoot + octaves[i], i % 2 == 0 ? 0.9f : 0.7f);
            // Root, fifth and octave with no third, so one shape fits major and minor chords. In E
            // minor, bar 0 gives 52, 59 and 64. The fixed fifth would leave the scale on degree 1,
            // which the progression doesn't use.
            var power = new[] { bassRoot + 12, bassRoot + 19, bassRoot + 24 };
            // The first four bars go without stabs, and the lead also waits for bar 4, so the
            // opening is rhythm, bass and pad.
            if (bar >= 4)
                foreach (var at in new[] { 0.0, 0.75, 1.5, 2.5, 3.25 })
                {
                    // The same chord goes to two layers placed at opposite sides, so edits to one
                    // should be matched in the other to keep the stabs balanced.
                    stabL.Chord(b + at, 0.3, power, 0.6f);
                    stabR.Chord(b + at, 0.3, power, 0.6f);
                }
            pad.Chord(b, 4, Scale.Chord(root - 12, scale, chords[bar]), 0.45f);
        }
        hats.Steps("x.o.x.o.x.o.x.o.", 0, 16, accent: 0.8f, soft: 0.45f);
        open.Steps("..............x.", 4, 12, accent: 0.5f);

        // Keyed by chord degree, not by bar, so a riff returns whenever its chord does. Each
        // degree used from bar 4 on needs an entry, or the lookup below throws
        // KeyNotFoundException; degree 1 has none.
        var riffs = new Dictionary<int, string>
        {
            [0] = "4 - 3 4 7 - 4 3",
            [5] = "2 - 0 2 5 - 4 2",
            [2] = "1 - 2 4 6 - 4 2",
            [6] = "6 - 5 3 1 - 3 -",
            [3] = "3 - 2 3 5 - 7 5",
            [4] = "4 - 6 - 8 - 6 4",
        };
        for (var bar = 4; bar < chords.Length; bar++)
        {
            // Bars 10 and 11 share degree 6, so bar 11 gets its own held line rather than the same
            // riff twice running.
            var line = bar == 11 ? "8 - 6 5 6 - - -" : riffs[chords[bar]];
            lead.Line(line, bar * 4, 0.5, root, scale, bar < 8 ? 0.55f : 0.7f);
        }
        return song;
    }

    // Tense: D minor at 96 BPM, a drone, a heartbeat, tremolo strings moving by half steps and a cold bell.
    private static Song Monster()
    {
        const int root = 62; // D4
        // The 12 bars are a literal here: the six chords below last two bars each, and 6 * 8 beats
        // makes the same 48.
        var song = new Song("monster", 96f, 12) { ReverbSize = 0.9f, EchoBeats = 1.5f, EchoFeedback = 0.4f, TargetRms = 0.14f };
        var drone = song.Layer(Instrument.Drone, 0.6f);
        drone.ReverbSend = 0.3f;
        var heart = song.Layer(Instrument.Kick, 0.75f);
        heart.ReverbSend = 0.2f;
        var strings = song.Layer(Instrument.Strings, 0.45f, -0.2f);
        strings.ReverbSend = 0.5f;
        var ostinato = song.Layer(Instrument.Pluck, 0.38f, 0.3f);
        ostinato.EchoSend = 0.3f;
        var tick = song.Layer(Instrument.HatClosed, 0.2f, 0.4f);
        var toms = song.Layer(Instrument.Tom, 0.55f, -0.1f);
        toms.ReverbSend = 0.4f;
        var bell = song.Layer(Instrument.Bell, 0.4f, 0.15f);
        bell.ReverbSend = 0.6f;
        bell.EchoSend = 0.3f;

        // overlapping drones cross-fade, so the loop point has no swell
        drone.Add(0, 26, 38, 0.8f).Add(24, 26, 38, 0.8f);
        // Steps 0 and 3 give a strong beat and a softer one three sixteenths later, then silence
        // for the rest of the bar.
        heart.Steps("x..o............", 0, 12, accent: 0.9f, soft: 0.6f);
        // Written as note numbers because Eb (51) and C# (49) lie outside D natural minor and have
        // no degree there. Inversions keep the lowest voice between 49 and 51, so the harmony
        // creeps rather than leaps.
        int[][] chords =
        {
            new[] { 50, 53, 57 }, // Dm
            new[] { 51, 55, 58 }, // Eb, a half step above: the unease
            new[] { 50, 53, 57 },
            new[] { 50, 55, 58 }, // Gm
            new[] { 50, 53, 58 }, // Bb
            new[] { 49, 52, 57 }, // A, its C# pulls back to D
        };
        for (var c = 0; c < chords.Length; c++)
        {
            var b = c * 8;
            // The final chord is louder, building tension before the loop returns to D minor.
            strings.Chord(b, 8, chords[c], c == 5 ? 0.6f : 0.45f);
            var low = chords[c][0] - 12;
            int[] shape = { 0, 7, 12, 7, 3, 7, 12, 7 };
            for (var bar = 0; bar < 2; bar++)
                for (var i = 0; i < 8; i++)
                {
                    var p = low + shape[i];
                    if (c == 5 && shape[i] == 3)
                        p = low + 4; // the major third of A
                    ostinato.Add(b + bar * 4 + i * 0.5, 0.4, p, i == 0 ? 0.7f : 0.45f);
                }
        }
        tick.Steps("o.o.o.o.o.o.o.o.", 4, 8, soft: 0.4f);
        // Beats 23 and 23.5 lead into beat 24, where the second drone and the bell enter.
        toms.Add(5 * 4 + 3, 0.5, 45, 0.7f).Add(5 * 4 + 3.5, 0.5, 43, 0.8f);
        // This longer fill runs up to beat 40, where the last chord begins.
        toms.Add(9 * 4 + 3, 0.5, 45, 0.7f).Add(9 * 4 + 3.25, 0.5, 43, 0.75f).Add(9 * 4 + 3.5, 0.5, 41, 0.85f);
        bell.Line("4 - - - 5 - - - 4 - - - 3 - - - 2 - - - 1 - - - 0 - - - -1 - - -", 6 * 4, 1, root, Scale.HarmonicMinor, 0.5f);
        return song;
    }

    // Fun and bouncy: G major at 124 BPM, kick on every beat, off-beat bass and hats, pumping chords, a hook.
    private static Song Dance()
    {
        const int root = 67; // G4
        var scale = Scale.Major;
        int[] chords = { 0, 2, 3, 4, 0, 2, 3, 4, 5, 3, 0, 4, 3, 4, 5, 4 };
        var song = new Song("dance", 124f, chords.Length) { ReverbSize = 0.6f, EchoBeats = 0.75f, EchoFeedback = 0.3f, TargetRms = 0.17f };
        var kick = song.Layer(Instrument.Kick, 0.95f);
        var clap = song.Layer(Instrument.Clap, 0.45f);
        clap.ReverbSend = 0.3f;
        var open = song.Layer(Instrument.HatOpen, 0.3f, 0.25f);
        var shaker = song.Layer(Instrument.Shaker, 0.25f, -0.3f);
        var bass = song.Layer(Instrument.SawBass, 0.6f);
        bass.Duck = 0.4f;
        var stab = song.Layer(Instrument.Stab, 0.3f, 0.2f);
        stab.Duck = 0.5f;
        stab.ReverbSend = 0.3f;
        stab.EchoSend = 0.2f;
        var pad = song.Layer(Instrument.Pad, 0.3f, -0.1f);
        pad.Duck = 0.7f;
        pad.ReverbSend = 0.3f;
        var lead = song.Layer(Instrument.Lead, 0.42f, -0.1f);
        lead.EchoSend = 0.3f;
        lead.ReverbSend = 0.2f;
        var bell = song.Layer(Instrument.Bell, 0.4f, 0.3f);
        bell.EchoSend = 0.3f;
        bell.ReverbSend = 0.3f;

        // The patterns here span all 16 bars, matching the chord count by hand; a longer
        // progression would run on without them.
        kick.Steps("x...x...x...x...", 0, 16);
        clap.Steps("....x.......x...", 0, 16);
        open.Steps("..x...x...x...x.", 4, 12, accent: 0.6f);
        shaker.Steps("xoxoxoxoxoxoxoxo", 0, 16, accent: 0.5f, soft: 0.3f);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var b = bar * 4;
            var bassRoot = Scale.Note(root - 24, scale, chords[bar]);
            // The bass leaves the beats to the kick. The note at 3.25 lasts only 0.2 beats, so it
            // ends before the octave at 3.5.
            bass.Add(b + 0.5, 0.4, bassRoot, 0.8f).Add(b + 1.5, 0.4, bassRoot + 12, 0.7f)
                .Add(b + 2.5, 0.4, bassRoot, 0.8f).Add(b + 3.25, 0.2, bassRoot, 0.55f).Add(b + 3.5, 0.4, bassRoot + 12, 0.75f);
            var chord = Scale.Chord(root - 12, scale, chords[bar], 4);
            foreach (var at in new[] { 0.75, 1.5, 2.75, 3.5 })
                stab.Chord(b + at, 0.3, chord, 0.55f);
            pad.Chord(b, 4, Scale.Chord(root - 12, scale, chords[bar]), 0.45f);
        }
        string[] hook =
        {
            "4 . 4 5 4 . 2 .", "2 . 2 4 2 . 1 .", "0 . 0 2 3 . 4 5", "4 - - 1 - - . .",
        };
        string[] answer =
        {
            "7 . 7 6 5 . 3 .", "4 . 4 5 6 . 4 .", "5 . 4 2 4 . 7 .", "6 - - 4 - - 1 -",
        };
        // Uses only notes of its bar's chord: bar 8 has degree 5, whose chord is 5, 7 and 9, and
        // the line plays just those. Changing chords 8 to 11 would break that fit.
        string[] counter =
        {
            "9 - 7 - 5 - 7 -", "7 - 5 - 3 - 5 -", "4 - 7 - 9 - 7 -", "8 - 6 - 4 - - -",
        };
        // Three four-bar sections in one loop: hook in bars 4 to 7, counter in 8 to 11, answer in
        // 12 to 15. Bars 0 to 3 carry no tune.
        for (var i = 0; i < 4; i++)
        {
            lead.Line(hook[i], (4 + i) * 4, 0.5, root, scale, 0.7f);
            bell.Line(counter[i], (8 + i) * 4, 0.5, root, scale, 0.6f);
            lead.Line(answer[i], (12 + i) * 4, 0.5, root, scale, 0.75f);
        }
        return song;
    }

    // On the move: D mixolydian at 112 BPM with a swing, a bouncing bass, plucked arpeggios and a tune.
    private static Song CharacterMovement()
    {
        const int root = 62; // D4
        var scale = Scale.Mixolydian;
        // Mixolydian lowers the seventh step, so degree 6 here is a C major chord.
        int[] chords = { 0, 6, 3, 0, 0, 6, 3, 4, 5, 3, 6, 0, 3, 6, 4, 4 };
        var song = new Song("movement", 112f, chords.Length) { Swing = 0.3f, ReverbSize = 0.6f, EchoBeats = 0.75f, TargetRms = 0.15f };
        var kick = song.Layer(Instrument.Kick, 0.75f);
        var snare = song.Layer(Instrument.Snare, 0.45f);
        snare.ReverbSend = 0.3f;
        var shaker = song.Layer(Instrument.Shaker, 0.22f, 0.3f);
        var toms = song.Layer(Instrument.Tom, 0.5f, -0.2f);
        var bass = song.Layer(Instrument.SubBass, 0.75f);
        var arp = song.Layer(Instrument.Pluck, 0.3f, -0.35f);
        arp.EchoSend = 0.3f;
        arp.ReverbSend = 0.2f;
        var pad = song.Layer(Instrument.Pad, 0.25f, 0.1f);
        pad.ReverbSend = 0.4f;
        var bell = song.Layer(Instrument.Bell, 0.45f, 0.2f);
        bell.ReverbSend = 0.35f;
        bell.EchoSend = 0.2f;
        var lead = song.Layer(Instrument.Lead, 0.38f, 0.05f);
        lead.ReverbSend = 0.25f;
        lead.EchoSend = 0.25f;

        kick.Steps("x.....x...x.....", 0, 16);
        snare.Steps("....x.......x...", 0, 16);
        shaker.Steps("xoxoxoxoxoxoxoxo", 0, 16, accent: 0.55f, soft: 0.3f);
        // Four falling toms on the last beat of each half, growing louder from 0.6 to 0.75. For
        // bar 7 they start at beat 31.
        foreach (var bar in new[] { 7, 15 })
            toms.Add(bar * 4 + 3, 0.25, 50, 0.6f).Add(bar * 4 + 3.25, 0.25, 47, 0.65f).Add(bar * 4 + 3.5, 0.25, 45, 0.7f).Add(bar * 4 + 3.75, 0.25, 43, 0.75f);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var b = bar * 4;
            var bassRoot = Scale.Note(root - 24, scale, chords[bar]);
            // The + 7 is a perfect fifth, which stays in the scale for each degree used here.
            // Degree 2 would be the exception, its scale fifth being only six semitones.
            bass.Add(b, 0.9, bassRoot, 0.85f).Add(b + 1, 0.4, bassRoot + 7, 0.6f).Add(b + 1.5, 0.9, bassRoot + 12, 0.7f)
                .Add(b + 3, 0.4, bassRoot + 7, 0.6f).Add(b + 3.5, 0.4, bassRoot, 0.65f);
            var chord = Scale.Chord(root - 12, scale, chords[bar], 4);
            int[] order = { 0, 1, 2, 1, 3, 2, 1, 2 };
            for (var i = 0; i < 8; i++)
                arp.Add(b + i * 0.5, 0.4, chord[order[i]] + 12, i % 2 == 0 ? 0.6f : 0.45f);
            pad.Chord(b, 4, Scale.Chord(root - 12, scale, chords[bar]), 0.4f);
        }
        string[] tune =
        {
            "4 . 2 4 7 - 4 .", "6 . 4 6 8 - 7 .", "3 - 4 3 2 - 0 .", "2 - 4 - 0 - - .",
            "4 . 2 4 7 - 8 .", "8 . 7 6 4 - 6 .", "7 - 6 - 3 - 4 -", "4 - - . 6 - 8 -",
        };
        string[] second =
        {
            "9 - 8 7 5 - 4 .", "7 - 6 7 10 - 9 .", "8 - 6 - 4 - 6 -", "7 - - - . . . .",
            "3 - 4 - 5 - 7 -", "8 - 7 - 6 - 4 -", "4 . 6 . 8 - 6 .", "4 - - - 1 - 2 -",
        };
        // The bell tune covers bars 0 to 7 and the lead takes over for 8 to 15, so each array
        // needs eight strings.
        for (var i = 0; i < 8; i++)
        {
            bell.Line(tune[i], i * 4, 0.5, root, scale, 0.6f);
            lead.Line(second[i], (8 + i) * 4, 0.5, root, scale, 0.65f);
        }
        return song;
    }
}
