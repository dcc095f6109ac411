namespace PetalSalon.Host.Drawing;

/// <summary>
/// Pieces of the scene-change machinery the bench switches off one at a time, to measure what each
/// buys: <c>PETAL_SALON_OFF=pool,strips,bands,freeing,reserve,sweep,ownpages,cover,overwrite</c> (any of them; sweep and ownpages
/// are what keeps memory level in the random-hands soak). Players never set it.
/// </summary>
public static class Machinery
{
    public const string Variable = "PETAL_SALON_OFF";

    private static readonly HashSet<string> Off =
        (Environment.GetEnvironmentVariable(Variable) ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();

    /// <summary>Released large textures kept for the next of their size.</summary>
    public static bool Pool => !Off.Contains("pool");

    /// <summary>Emptied atlas pages kept for the next ones.</summary>
    public static bool Spares => !Off.Contains("spares");

    /// <summary>Large textures uploaded a strip of rows at a time.</summary>
    public static bool Strips => !Off.Contains("strips");

    /// <summary>A large new scene drawn a band of rows a frame.</summary>
    public static bool Bands => !Off.Contains("bands");

    /// <summary>Disposed textures given back to the driver at once rather than at the device's second swap after.</summary>
    public static bool Freeing => !Off.Contains("freeing");

    /// <summary>Two window-sized textures made before the first frame.</summary>
    public static bool Reserve => !Off.Contains("reserve");

    /// <summary>A background full collection after every <see cref="Window.LargeObjectSweep.Budget"/> allocated.</summary>
    public static bool Sweep => !Off.Contains("sweep");

    /// <summary>Large blocks of the C heap given pages of their own (<see cref="Window.NativeHeap.KeepLargeBlocksApart"/>).</summary>
    public static bool OwnPages => !Off.Contains("ownpages");

    /// <summary>Layers hidden under a fully opaque one left out of a redraw (<see cref="OpaqueCover"/>).</summary>
    public static bool Cover => !Off.Contains("cover");

    /// <summary>A large region's covering layer drawn without blending, in a batch of its own (<see cref="OpaqueCover.Overwrites"/>).</summary>
    public static bool Overwrite => !Off.Contains("overwrite");
}
