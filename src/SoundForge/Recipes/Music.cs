using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Eight bars of C major (I-vi-IV-V twice) at 105 BPM: music-box melody over a soft
/// marimba bass and arpeggio. 105 BPM gives exactly 25200 samples a beat, so the loop
/// is a whole number of samples and every note lands on an exact sample; tails are
/// rendered into a circular buffer so the last bar rings on into the first.
/// </summary>
public sealed class Music : SoundRecipe
{
    private const int SamplesPerBeat = 25200; // 44100 * 60 / 105
    private const int BeatsPerBar = 4;
    private const double EighthSeconds = SamplesPerBeat / 2.0 / AudioFormat.SampleRate;

    public override string Name => "music";
    public override SoundKind Kind => SoundKind.Music;

    // One bar per line, "note:eighths", "-" is a rest.
    private static readonly string[] Melody =
    [
        "E5:2 G5:2 C6:2 G5:2",
        "A5:2 C6:1 B5:1 A5:2 E5:2",
        "F5:2 A5:2 C6:2 A5:2",
        "G5:3 F5:1 E5:2 D5:2",
        "E5:2 G5:2 C6:2 E6:2",
        "D6:1 C6:1 B5:1 A5:1 C6:4",
        "A5:2 C6:2 F5:2 A5:2",
        "G5:2 B5:2 D6:2 B5:1 G5:1",
    ];

    private readonly record struct Chord(string Root, string Fifth, string Third, string Top);

    private static readonly Chord C = new("C3", "G3", "E4", "G4");
    private static readonly Chord Am = new("A2", "E3", "C4", "E4");
    private static readonly Chord F = new("F2", "C3", "A3", "C4");
    private static readonly Chord G = new("G2", "D3", "B3", "D4");
    private static readonly Chord[] Chords = [C, Am, F, G, C, Am, F, G];

    public override double[] Render()
    {
        var loop = new double[SamplesPerBeat * BeatsPerBar * Melody.Length];
        Score.Play(loop, StruckVoice.MusicBox, MelodyNotes(), wrap: true);
        Score.Play(loop, StruckVoice.Marimba, BassNotes(), wrap: true);
        Score.Play(loop, StruckVoice.Marimba, ArpeggioNotes(), wrap: true);
        return loop;
    }

    private static double BarStart(int bar) => bar * 8 * EighthSeconds;

    private static IEnumerable<(double, string, double)> MelodyNotes()
    {
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            int eighth = 0;
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                // Stress the downbeat a little so the tune lilts.
                double velocity = eighth == 0 ? 0.9 : eighth % 2 == 0 ? 0.75 : 0.6;
                if (parts[0] != "-")
                    yield return (BarStart(bar) + eighth * EighthSeconds, parts[0], velocity);
                eighth += int.Parse(parts[1]);
            }
        }
    }

    private static IEnumerable<(double, string, double)> BassNotes()
    {
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            yield return (BarStart(bar), Chords[bar].Root, 0.7);
            yield return (BarStart(bar) + 4 * EighthSeconds, Chords[bar].Fifth, 0.5);
        }
    }

    /// <summary>Off-beat chord tones, quiet, to keep it bouncing without crowding the tune.</summary>
    private static IEnumerable<(double, string, double)> ArpeggioNotes()
    {
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            var chord = Chords[bar];
            string[] pattern = [chord.Third, chord.Top, chord.Third, chord.Top];
            for (int beat = 0; beat < BeatsPerBar; beat++)
                yield return (BarStart(bar) + (2 * beat + 1) * EighthSeconds, pattern[beat], 0.28);
        }
    }
}
