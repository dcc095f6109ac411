namespace PetalSalon.Game.Shell;

/// <summary>The hairstyle (1 to 6) and eye colour (1 to 5) chosen in the hair stage, as game-state flags.</summary>
public static class Looks
{
    /// <summary>Sets hair1 … hair6 in order, only the chosen one true; 0 clears all.</summary>
    public static void ChooseHair(GameManager state, int style)
    {
        state.hair1 = style == 1;
        state.hair2 = style == 2;
        state.hair3 = style == 3;
        state.hair4 = style == 4;
        state.hair5 = style == 5;
        state.hair6 = style == 6;
    }

    /// <summary>Sets eye1 … eye5 in order, only the chosen one true; 0 clears all.</summary>
    public static void ChooseEyes(GameManager state, int colour)
    {
        state.eye1 = colour == 1;
        state.eye2 = colour == 2;
        state.eye3 = colour == 3;
        state.eye4 = colour == 4;
        state.eye5 = colour == 5;
    }

    public static bool[] Hair(GameManager state) => [state.hair1, state.hair2, state.hair3, state.hair4, state.hair5, state.hair6];

    public static bool[] Eyes(GameManager state) => [state.eye1, state.eye2, state.eye3, state.eye4, state.eye5];
}
