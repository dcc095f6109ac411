/*
 * Writes a one-scene folder under the temp directory, has FileSceneSource prepare scene 0 and
 * compares the plan's DrawnScales entry for "pic" with the expected number. Scenes supplies the
 * object JSON, mostly through Pic, and the test wraps it into a scene file. No engine is created
 * and the plan is not built, so the scale has to come from preparing the file alone.
 */
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Tests.EngineTests;

/// <summary>How large a scene draws each picture it names, read from its transforms.</summary>
public sealed class DrawnScalesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "petal-scales-" + Guid.NewGuid().ToString("N"));

    public DrawnScalesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A transform passed in must end with a comma, because it is spliced in just before
    /// "components".
    /// </summary>
    private static string Pic(string name, string transform = "") =>
        "{ \"name\": \"" + name + "\", " + transform + "\"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"pic\" } ] }";

    /// <summary>
    /// In the nested case the larger side of [0.4, -0.8] is 0.8 with its sign dropped, and 0.5 *
    /// 0.8 = 0.4. In the grown-in case the zero scale counts as 1, so the parent's 0.5 is left.
    /// </summary>
    public static TheoryData<string, string, float> Scenes => new()
    {
        { "its object's own scale", Pic("a", "\"scale\": 0.5, "), 0.5f },
        { "nested scales multiply, by the larger side", "{ \"name\": \"figure\", \"scale\": 0.5, \"children\": [ " + Pic("a", "\"scale\": [0.4, -0.8], ") + " ] }", 0.4f },
        { "an object grown in from zero counts at its own size", "{ \"name\": \"figure\", \"scale\": 0.5, \"children\": [ " + Pic("a", "\"scale\": [0, 0, 0], ") + " ] }", 0.5f },
        { "the largest of the objects naming it", Pic("a", "\"scale\": 0.3, ") + ", " + Pic("b", "\"scale\": 0.7, "), 0.7f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_picture_is_drawn_at_the_largest_world_scale_of_the_objects_naming_it(string what, string objects, float scale)
    {
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), """{ "scenes": ["one.json"] }""");
        File.WriteAllText(Path.Combine(_folder, "one.json"), "{ \"objects\": [ " + objects + " ] }");
        var sprites = new SpriteLibrary(null);
        // The scene's "Sprite" has to name a known picture, so it is defined before Prepare reads
        // the file.
        sprites.Define("pic", 1, 1);
        var plan = new FileSceneSource(_folder, new ComponentRegistry(), sprites, new SoundLibrary(null)).Prepare(0);
        Assert.True(Math.Abs(plan.DrawnScales["pic"] - scale) < 1e-5f, $"{what}: {plan.DrawnScales["pic"]}");
    }
}
