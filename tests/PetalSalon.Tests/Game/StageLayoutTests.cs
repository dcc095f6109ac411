using System.Numerics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>
/// The stage routines move things to literal local positions; the scene's layout must make the
/// off-screen ones really leave the screen and the on-screen ones sit fully inside it with a margin.
/// Tools are checked at their pulse's largest scale (a held tool's pulse stops wherever it was) and,
/// for the shower, tilted as it is left after use.
/// </summary>
[Collection("game state")]
public class StageLayoutTests
{
    private const float HalfWidth = 8.89f, HalfHeight = 5f, Margin = 0.4f;
    private static readonly string[] Tools = ["soap", "shower", "cloth", "brush"];

    public static TheoryData<string, float?, float?, float, bool> Places => new()
    {
        // object, local x, local y, turn, on screen
        { "soap", null, null, 0, true },
        { "soap", -9.0f, null, 0, false },
        { "shower", null, null, 0, true },
        { "shower", 5.3f, null, -65, false },
        { "shower", 2.35f, null, -65, true },
        { "cloth", null, null, 0, true },
        { "cloth", -9.0f, null, 0, false },
        { "brush", null, null, 0, false },
        { "brush", 2.08f, null, 0, true },
        { "brush", 5.3f, null, 0, false },
        { "next", null, null, 0, false },
        { "next", 2.58f, null, 0, true },
        { "next", 4.61f, null, 0, false },
        { "next1", null, null, 0, false },
        { "next1", 2.69f, null, 0, true },
        { "white", null, null, 0, false },
        { "white", null, -3.77f, 0, true },
        { "blue", null, -3.77f, 0, true },
        { "green", null, -3.77f, 0, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Targets_land_in_or_out_of_view(string name, float? x, float? y, float turn, bool onScreen)
    {
        var engine = Content.Game(4);
        var o = engine.Objects.Require(name);
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(x ?? p.X, y ?? p.Y, p.Z);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        if (Tools.Contains(name)) o.Transform.LocalScale *= 1.06f;
        var box = o.Require<SpriteDrawer>().Bounds;
        if (onScreen)
        {
            Assert.True(box.Min.X >= -HalfWidth + Margin && box.Max.X <= HalfWidth - Margin
                        && box.Min.Y >= -HalfHeight + Margin && box.Max.Y <= HalfHeight - Margin, $"{name} spans {box.Min}..{box.Max}");
        }
        else
        {
            Assert.True(box.Min.X >= HalfWidth || box.Max.X <= -HalfWidth || box.Min.Y >= HalfHeight || box.Max.Y <= -HalfHeight,
                $"{name} still shows at {box.Min}..{box.Max}");
        }
    }
}
