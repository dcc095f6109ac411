using PetalSalon.Game.Effects;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Tools;

/// <summary>What a tip finds in makeup: the four zones it reveals, their markers and the sparkles of the cheeks.</summary>
internal static class MakeupTip
{
    public const float RevealStep = 0.01f;
    public const string LeftCheek = "left_cheek", RightCheek = "right_cheek";

    public enum ZoneFlag : byte { LeftEye, RightEye, LeftCheek, RightCheek }

    /// <summary>A zone to reveal: the object itself must carry the clip it reveals and the collider the tip touches.</summary>
    public sealed record FaceZone(string Name, collision.ClipEdge Edge, bool Cheek, ZoneFlag Flag, string Marker, ZoneFlag Partner, StageRoutine<makeup> Done)
    {
        public Named<ClipEffect> Clip { get; } = new(Name);
        public Named<BoxCollider2D> Collider { get; } = new(Name);
        public Named Indicator { get; } = new(Marker);
    }

    private static readonly StageRoutine<makeup> EyesDone = new(nameof(makeup.eye_brush)), CheeksDone = new(nameof(makeup.brush));

    public static readonly Dictionary<string, FaceZone> Zones = new FaceZone[]
    {
        new("left_eye", collision.ClipEdge.Right, false, ZoneFlag.LeftEye, "indleft", ZoneFlag.RightEye, EyesDone),
        new("right_eye", collision.ClipEdge.Right, false, ZoneFlag.RightEye, "indright", ZoneFlag.LeftEye, EyesDone),
        new(LeftCheek, collision.ClipEdge.Top, true, ZoneFlag.LeftCheek, "indleftc", ZoneFlag.RightCheek, CheeksDone),
        new(RightCheek, collision.ClipEdge.Top, true, ZoneFlag.RightCheek, "indrightc", ZoneFlag.LeftCheek, CheeksDone),
    }.ToDictionary(z => z.Name, StringComparer.Ordinal);

    public static readonly Lookup[] Fields =
    [
        Lookup.Field(nameof(collision.taskparticles), typeof(playparticles)),
        Lookup.Field(nameof(collision.leftcheeks)),
        Lookup.Field(nameof(collision.rightcheeks)),
    ];
}
