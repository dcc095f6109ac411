using PetalSalon.Game;
using PetalSalon.Platform.Content;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// Scenes that start but could never be finished, or fail at a press: a name the code looks up
/// renamed or deleted, or fewer objects than a task counts to. Each must stop the start with a
/// line naming the scene and what is missing.
/// </summary>
[Collection("game state")]
public class UnfinishableContentTests
{
    private const string Corner = "scenes/03_play_corner.json";

    private static readonly Dictionary<string, (Action<ContentCopy> Break, string Says)> RenamedCases = new()
    {
        ["bite mark renamed"] = (c => Rename(c, Corner, "DepthMask"), "Eating_scene looks up \"DepthMask\""),
        ["pizza renamed"] = (c => Rename(c, Corner, "pizza_base"), "Drag1 looks up \"pizza_base\""),
        ["bed sound renamed"] = (c => Rename(c, Corner, "bed_s"), "looks up \"bed_s\""),
        ["bed renamed"] = (c => Rename(c, Corner, "bed2"), "looks up \"bed2\""),
        ["shovel marker's include deleted"] = (c => c.Replace(Corner, IncludeOf(c, Corner, "ind_belcha2"), ""), "Drag looks up \"ind_belcha2\""),
        ["net's zone renamed"] = (c => Rename(c, Corner, "rct_jala3"), "Drag looks up \"rct_jala3\""),
        ["lash object gone from its include"] = (c => c.Write("scenes/shared/lash.json", "{\"objects\": []}"), "lash plucking needs 8 objects tagged \"lashes\""),
        ["pimples without their collider"] = (c => c.Replace("scenes/shared/pimple.json", ", {\"type\": \"BoxCollider2D\", \"IsTrigger\": true}", ""), "pimple removal needs 4 objects"),
        ["tweezers' tip untagged"] = (c => c.Replace("scenes/05_skin_care.json", "\"tag\": \"lashtool\"", "\"tag\": \"tip\""), "lash plucking needs 1 object tagged \"lashtool\""),
        ["pimples without their picture"] = (c => c.Replace("scenes/shared/pimple.json", "\"Sprite\": \"customer/pimple\", ", ""), "pimple removal needs 4 objects"),
    };

    public static TheoryData<string> Renamed => new(RenamedCases.Keys);

    [Theory]
    [MemberData(nameof(Renamed))]
    public void A_scene_missing_what_its_code_needs_is_refused_at_start(string name)
    {
        var (breakIt, says) = RenamedCases[name];
        using var content = new ContentCopy();
        breakIt(content);
        var error = Assert.Throws<ContentException>(() => content.Start());
        Assert.Contains(says, error.Message);
        Assert.Contains(".json", error.File);
    }

    /// <summary>One counted object taken out of the read scene, wherever its file wrote it.</summary>
    [Theory]
    [InlineData(5, "lashes", "lash plucking needs 8 objects tagged \"lashes\"", "the scene has 7")]
    [InlineData(5, "pimple", "pimple removal needs 4 objects tagged \"pimple\"", "the scene has 3")]
    public void One_counted_object_short_is_refused_naming_the_scene_and_the_rule(int scene, string tag, string rule, string has)
    {
        var engine = Content.Game();
        var plan = (ScenePlan)engine.Scenes.Source!.Prepare(scene);
        Assert.True(RemoveFirst(plan.Roots, n => n.Tag == tag), $"scene {scene} has no object tagged {tag}");
        var error = Assert.Throws<ContentException>(() => new LookupCheck(GameBootstrap.Components(), "the scene.json", ByName(plan.Roots)).Run(plan.Roots));
        Assert.StartsWith("the scene.json", error.Message);
        Assert.Contains(rule, error.Message);
        Assert.Contains(has, error.Message);
    }

    private static void Rename(ContentCopy c, string file, string name) => c.Replace(file, $"\"name\": \"{name}\"", $"\"name\": \"{name}_old\"");

    /// <summary>The whole line of the include entry that makes the named object.</summary>
    private static string IncludeOf(ContentCopy c, string file, string name) =>
        c.Read(file).Split('\n').Single(line => line.Contains("\"include\"") && line.Contains($"\"name\": \"{name}\"")) + "\n";

    private static bool RemoveFirst(List<NodePlan> nodes, Func<NodePlan, bool> drop)
    {
        var hit = nodes.FindIndex(n => drop(n));
        if (hit >= 0)
        {
            nodes.RemoveAt(hit);
            return true;
        }
        return nodes.Exists(n => RemoveFirst(n.Children, drop));
    }

    private static Dictionary<string, List<NodePlan>> ByName(List<NodePlan> roots)
    {
        var byName = new Dictionary<string, List<NodePlan>>();
        foreach (var node in roots.SelectMany(Flatten))
        {
            if (!byName.TryGetValue(node.Name, out var list)) byName[node.Name] = list = [];
            list.Add(node);
        }
        return byName;

        static IEnumerable<NodePlan> Flatten(NodePlan node) => node.Children.SelectMany(Flatten).Prepend(node);
    }
}
