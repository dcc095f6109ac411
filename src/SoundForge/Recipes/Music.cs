using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// A 32-bar tune in C major at 105 BPM, about 73 s, so a whole round does not hear it
/// dozens of times: a music-box theme (I-vi-IV-V) and its answer, then a calmer second
/// section on a small bell (IV-V-iii-vi) that turns back on G into the theme. Soft marimba
/// bass and off-beat chord tones throughout. 105 BPM gives exactly 25200 samples a beat, so
/// every note lands on an exact sample; tails are rendered into a circular buffer so the
/// last bar rings on into the first.
/// </summary>
public sealed class Music : SoundRecipe
{
    private const int SamplesPerBeat = 25200; // 44100 * 60 / 105
    private const int BeatsPerBar = 4;
    private const double EighthSeconds = SamplesPerBeat / 2.0 / AudioFormat.SampleRate;

    public override string Name => "music";
    public override SoundKind Kind => SoundKind.Music;

    private readonly record struct Chord(string Root, string Fifth, string Third, string Top);

    private static readonly Chord C = new("C3", "G3", "E4", "G4");
    private static readonly Chord Am = new("A2", "E3", "C4", "E4");
    private static readonly Chord F = new("F2", "C3", "A3", "C4");
    private static readonly Chord G = new("G2", "D3", "B3", "D4");
    private static readonly Chord Em = new("E2", "B2", "G3", "B3");
    private static readonly Chord Dm = new("D3", "A3", "F3", "A3");

    /// <summary>Eight bars: one melody line per bar ("note:eighths", "-" a rest), its chords and its voice.</summary>
    private sealed record Section(string[] Melody, Chord[] Chords, StruckVoice Lead, double LeadLevel);

    private static readonly Section Theme = new(
    [
        "E5:2 G5:2 C6:2 G5:2",
        "A5:2 C6:1 B5:1 A5:2 E5:2",
        "F5:2 A5:2 C6:2 A5:2",
        "G5:3 F5:1 E5:2 D5:2",
        "E5:2 G5:2 C6:2 E6:2",
        "D6:1 C6:1 B5:1 A5:1 C6:4",
        "A5:2 C6:2 F5:2 A5:2",
        "G5:2 B5:2 D6:2 B5:1 G5:1",
    ], [C, Am, F, G, C, Am, F, G], StruckVoice.MusicBox, 1.0);

    // The theme's answer comes home to C, so the change of section is heard.
    private static readonly Section Answer = new(
    [
        "C6:2 G5:1 E5:1 G5:2 C6:2",
        "E6:2 C6:1 A5:1 C6:2 A5:2",
        "A5:2 F5:1 A5:1 C6:2 F6:2",
        "D6:3 C6:1 B5:2 G5:2",
        "E5:1 F5:1 G5:2 C6:2 G5:2",
        "A5:1 B5:1 C6:2 E6:2 C6:2",
        "B5:2 D6:2 G5:2 B5:2",
        "C6:6 -:2",
    ], [C, Am, F, G, C, Am, G, C], StruckVoice.MusicBox, 1.0);

    private static readonly Section Bridge = new(
    [
        "A5:3 G5:1 F5:2 A5:2",
        "B5:3 A5:1 G5:2 D5:2",
        "E5:2 G5:2 B5:2 G5:2",
        "A5:4 -:2 C6:2",
        "C6:3 A5:1 F5:2 C6:2",
        "D6:3 B5:1 G5:2 D6:2",
        "E6:2 D6:1 C6:1 G5:2 E5:2",
        "D5:2 G5:2 B5:2 D6:2",
    ], [F, G, Em, Am, F, G, C, G], StruckVoice.Bell, 0.7);

    // Ends on G, leading back into the theme's first C.
    private static readonly Section BridgeAnswer = new(
    [
        "F5:2 A5:2 D6:2 A5:2",
        "G5:2 B5:1 A5:1 G5:2 D5:2",
        "E5:2 G5:2 C6:2 G5:2",
        "A5:3 G5:1 E5:2 C5:2",
        "F5:2 A5:2 C6:2 F6:2",
        "D6:1 C6:1 B5:1 A5:1 G5:4",
        "E5:2 G5:2 C6:4",
        "B5:2 A5:1 G5:1 F5:2 D5:2",
    ], [Dm, G, C, Am, F, G, C, G], StruckVoice.Bell, 0.7);

    private static readonly Section[] Form = [Theme, Answer, Bridge, BridgeAnswer];

    private const int BarsPerSection = 8;

    public override double[] Render()
    {
        var loop = new double[SamplesPerBeat * BeatsPerBar * BarsPerSection * Form.Length];
        for (int s = 0; s < Form.Length; s++)
        {
            var section = Form[s];
            int firstBar = s * BarsPerSection;
            Score.Play(loop, section.Lead, MelodyNotes(section, firstBar), wrap: true);
            Score.Play(loop, StruckVoice.Marimba, BassNotes(section, firstBar), wrap: true);
            Score.Play(loop, StruckVoice.Marimba, ArpeggioNotes(section, firstBar), wrap: true);
        }
        return loop;
    }

    private static double BarStart(int bar) => bar * 8 * EighthSeconds;

    private static IEnumerable<(double, string, double)> MelodyNotes(Section section, int firstBar)
    {
        for (int bar = 0; bar < section.Melody.Length; bar++)
        {
            int eighth = 0;
            foreach (var token in section.Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                // Stress the downbeat a little so the tune lilts.
                double velocity = eighth == 0 ? 0.9 : eighth % 2 == 0 ? 0.75 : 0.6;
                if (parts[0] != "-")
                    yield return (BarStart(firstBar + bar) + eighth * EighthSeconds, parts[0], velocity * section.LeadLevel);
                eighth += int.Parse(parts[1]);
            }
        }
    }

    private static IEnumerable<(double, string, double)> BassNotes(Section section, int firstBar)
    {
        for (int bar = 0; bar < section.Chords.Length; bar++)
        {
            yield return (BarStart(firstBar + bar), section.Chords[bar].Root, 0.7);
            yield return (BarStart(firstBar + bar) + 4 * EighthSeconds, section.Chords[bar].Fifth, 0.5);
        }
    }

    /// <summary>Off-beat chord tones, quiet, to keep it bouncing without crowding the tune.</summary>
    private static IEnumerable<(double, string, double)> ArpeggioNotes(Section section, int firstBar)
    {
        for (int bar = 0; bar < section.Chords.Length; bar++)
        {
            var chord = section.Chords[bar];
            string[] pattern = [chord.Third, chord.Top, chord.Third, chord.Top];
            for (int beat = 0; beat < BeatsPerBar; beat++)
                yield return (BarStart(firstBar + bar) + (2 * beat + 1) * EighthSeconds, pattern[beat], 0.28);
        }
    }
}
