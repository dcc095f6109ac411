/*
 * Parses a note name into a MIDI number, then converts that to equal-tempered hertz.
 */
namespace PetalSalon.SoundForge.Synth;

/// <summary>Note names such as "C5" or "F#4" to frequencies (A4 = 440 Hz).</summary>
public static class Pitch
{
    private static readonly Dictionary<char, int> Semitones = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    public static int Midi(string name)
    {
        int semitone = Semitones[char.ToUpperInvariant(name[0])];
        int index = 1;
        // The note letter may be in either case, but a flat must be a lower-case 'b'.
        if (name[index] == '#') { semitone++; index++; }
        else if (name[index] == 'b') { semitone--; index++; }
        int octave = int.Parse(name[index..]);
        // "F#4" gives (4 + 1) * 12 + 6 = 66; "Cb4" gives 60 - 1 = 59, the same as "B3".
        return (octave + 1) * 12 + semitone;
    }

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Hz(string name) => Hz(Midi(name));
}
