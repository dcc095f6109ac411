namespace PetalSalon.SoundForge.Synth;

/// <summary>
/// A short sine blip whose pitch glides then settles: the building block of pops,
/// bubbles, taps and plops.
/// </summary>
public sealed record Chirp(
    double Seconds,
    double FromHz,
    double ToHz,
    double GlideSeconds,
    double Attack,
    double DecayTau,
    double Overtone = 0)
{
    public double[] Render()
    {
        var output = new double[AudioFormat.Samples(Seconds)];
        var fundamental = new Oscillator();
        var second = new Oscillator();
        for (int i = 0; i < output.Length; i++)
        {
            double t = AudioFormat.Time(i);
            double f = Oscillator.Glide(FromHz, ToHz, t / GlideSeconds);
            double tone = fundamental.Next(f) + Overtone * second.Next(2 * f);
            output[i] = tone * Envelope.AttackDecay(t, Attack, DecayTau);
        }
        return output;
    }
}
