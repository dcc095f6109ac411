namespace PetalSalon.Game.Shell;

/// <summary>
/// The lipstick chosen in makeup, kept in five game-state flags whose names come from an older
/// record layout: colour 1 to 5 is b_AllCrackDone, b_AllTyreDone, b_BtnEnabled,
/// b_CrackFirstDone, b_CrackSecondDone.
/// </summary>
public static class Lipstick
{
    public const int Colours = 5;

    /// <summary>Sets the flag of the colour (1 to 5) and clears the other four, in colour order; 0 clears all.</summary>
    public static void Choose(GameManager state, int colour)
    {
        state.b_AllCrackDone = colour == 1;
        state.b_AllTyreDone = colour == 2;
        state.b_BtnEnabled = colour == 3;
        state.b_CrackFirstDone = colour == 4;
        state.b_CrackSecondDone = colour == 5;
    }

    public static bool IsChosen(GameManager state, int colour) => colour switch
    {
        1 => state.b_AllCrackDone,
        2 => state.b_AllTyreDone,
        3 => state.b_BtnEnabled,
        4 => state.b_CrackFirstDone,
        5 => state.b_CrackSecondDone,
        _ => false,
    };
}
