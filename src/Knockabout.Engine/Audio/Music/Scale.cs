namespace Knockabout.Engine.Audio.Music;

/// <summary>Scale degrees to MIDI pitches, so melodies are written in degrees and stay in key.</summary>
public static class Scale
{
    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    public static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    public static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
    public static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };

    /// <summary>The pitch of a degree (0 = the root; 7 = the root an octave up; negatives go down).</summary>
    public static int Note(int root, int[] scale, int degree)
    {
        var octave = (int)Math.Floor(degree / (double)scale.Length);
        var index = degree - octave * scale.Length;
        return root + 12 * octave + scale[index];
    }

    /// <summary>The triad (or seventh chord, with <paramref name="tones"/> 4) built on a degree.</summary>
    public static int[] Chord(int root, int[] scale, int degree, int tones = 3)
    {
        var c = new int[tones];
        for (var i = 0; i < tones; i++)
            c[i] = Note(root, scale, degree + 2 * i);
        return c;
    }
}
