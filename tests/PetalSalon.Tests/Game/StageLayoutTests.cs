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
    private static readonly string[] Tools = ["soap", "shower", "cloth", "brush", "tool1", "tool2", "tool3", "tool11", "tool22"];

    public static TheoryData<int, string, float?, float?, float, bool> Places => new()
    {
        // scene, object, local x, local y, turn, on screen
        { 4, "soap", null, null, 0, true },
        { 4, "soap", -9.0f, null, 0, false },
        { 4, "shower", null, null, 0, true },
        { 4, "shower", 5.3f, null, -65, false },
        { 4, "shower", 2.35f, null, -65, true },
        { 4, "cloth", null, null, 0, true },
        { 4, "cloth", -9.0f, null, 0, false },
        { 4, "brush", null, null, 0, false },
        { 4, "brush", 2.08f, null, 0, true },
        { 4, "brush", 5.3f, null, 0, false },
        { 4, "next", null, null, 0, false },
        { 4, "next", 2.58f, null, 0, true },
        { 4, "next", 4.61f, null, 0, false },
        { 4, "next1", null, null, 0, false },
        { 4, "next1", 2.69f, null, 0, true },
        { 4, "white", null, null, 0, false },
        { 4, "white", null, -3.77f, 0, true },
        { 4, "blue", null, -3.77f, 0, true },
        { 4, "green", null, -3.77f, 0, true },
        { 5, "tool2", null, null, 5, true },
        { 5, "tool2", -0.91f, -1.89f, 5, true },
        { 5, "tool2", 1.33f, -1.89f, -5, true },
        { 5, "tool2", -9.0f, -1.89f, 5, false },
        { 5, "tool1", null, null, 0, true },
        { 5, "tool1", -9.0f, null, 0, false },
        { 5, "tool3", null, null, 0, true },
        { 5, "tool3", -9.0f, null, 0, false },
        { 5, "next", null, null, 0, false },
        { 5, "next", 2.58f, null, 0, true },
        { 6, "tool22", null, null, 0, true },
        { 6, "tool22", -9.0f, null, 0, false },
        { 6, "tool11", null, null, 5, true },
        { 6, "tool11", -9.0f, null, 5, false },
        { 6, "tool3", null, null, 5, true },
        { 6, "next", null, null, 0, false },
        { 6, "next", 2.51f, null, 0, true },
        { 7, "next", null, null, 0, false },
        { 7, "next", 2.51f, null, 0, true },
        { 8, "next", null, null, 0, false },
        { 8, "next", -2.48f, null, 0, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Targets_land_in_or_out_of_view(int scene, string name, float? x, float? y, float turn, bool onScreen)
    {
        var engine = Content.Game(scene);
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
