namespace PetalSalon.SoundForge.Synth;

/// <summary>Plays a list of timed notes on a struck voice into a buffer.</summary>
public static class Score
{
    /// <param name="wrap">Wrap tails round to the start, for music that loops.</param>
    public static void Play(double[] output, StruckVoice voice,
        IEnumerable<(double Time, string Note, double Velocity)> notes, bool wrap = false)
    {
        foreach (var (time, note, velocity) in notes)
        {
            var sound = voice.Render(Pitch.Hz(note), velocity);
            int offset = AudioFormat.Samples(time);
            if (wrap) Mixer.AddCircular(output, sound, offset);
            else Mixer.Add(output, sound, offset);
        }
    }
}
