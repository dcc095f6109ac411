using PetalSalon.SoundForge.Recipes;
using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge;

/// <summary>Brings every sound to a common, gentle level so none startles.</summary>
public static class Mastering
{
    private const double PeakDb = -6;
    private const double EffectRmsDb = -20;
    private const double MusicRmsDb = -24; // sits under the effects

    public static double[] Finish(SoundRecipe recipe, double[] samples)
    {
        Levels.RemoveDc(samples);
        switch (recipe.Kind)
        {
            case SoundKind.Effect:
                Levels.FadeEdges(samples, fadeInSeconds: 0.002, fadeOutSeconds: 0.008);
                Levels.Normalise(samples, PeakDb, EffectRmsDb);
                break;
            case SoundKind.Loop:
                // No fades: the seam must stay continuous.
                Levels.Normalise(samples, PeakDb, EffectRmsDb);
                break;
            case SoundKind.Music:
                Levels.Normalise(samples, PeakDb, MusicRmsDb);
                break;
        }
        return samples;
    }
}
