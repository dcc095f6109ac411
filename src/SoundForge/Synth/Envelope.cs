namespace PetalSalon.SoundForge.Synth;

/// <summary>Amplitude shapes, all functions of time in seconds.</summary>
public static class Envelope
{
    /// <summary>Smooth (raised-cosine) attack then exponential decay: soft start, natural tail.</summary>
    public static double AttackDecay(double t, double attack, double decayTau)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decayTau);
    }

    /// <summary>Raised-cosine bump from 0 up to 1 and back over the given length.</summary>
    public static double Hann(double t, double length)
    {
        if (t < 0 || t > length) return 0;
        return 0.5 - 0.5 * Math.Cos(2 * Math.PI * t / length);
    }

    /// <summary>Attack, hold, release with cosine edges.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 0.5 + 0.5 * Math.Cos(Math.PI * t / release);
        return 0;
    }
}
