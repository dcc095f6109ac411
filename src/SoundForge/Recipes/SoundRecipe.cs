namespace PetalSalon.SoundForge.Recipes;

/// <summary>How a sound is finished: one-shots get edge fades, loops must stay untouched at the seam.</summary>
public enum SoundKind { Effect, Loop, Music }

/// <summary>One sound: its file name, how it is mastered, and how it is made.</summary>
public abstract class SoundRecipe
{
    public abstract string Name { get; }
    public abstract SoundKind Kind { get; }
    public abstract double[] Render();

    public string FileName => Name + ".wav";
}
