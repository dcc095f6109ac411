/*
 * Loads scenes from JSON files in a temp folder and checks both the refusals and what good files
 * build. EngineWith writes a known good scene as index 0 and the text under test as index 1, then
 * joins an engine to a FileSceneSource over that folder. BadScenes and BadRepeats feed two tests:
 * LoadNow must throw, while Load during play must log the fault and keep the running scene. The
 * remaining tests cover includes, variables, repeated and mirrored copies, sprite lists and
 * preparing a whole set of scenes.
 */
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Scene files: faults name the file and the object path, and a bad scene is never half-built.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps test instances apart: xUnit makes a new instance for each case, and
    /// each one creates its folder in the constructor and deletes it in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "petal-scenes-" + Guid.NewGuid().ToString("N"));

    private const string Good = """
        { "objects": [
          { "name": "bg", "components": [ { "type": "SpriteRenderer", "Sprite": "box" } ] },
          { "name": "chime", "components": [ { "type": "SoundSource", "Clip": "blip" } ] }
        ] }
        """;

    /// <summary>
    /// Creates "shared" along with its parent, because Write does not make folders and the include
    /// files go there.
    /// </summary>
    public SceneLoaderTests() => Directory.CreateDirectory(Path.Combine(_folder, "shared"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_folder, file), text);

    /// <summary>
    /// The text passed in becomes scene 1, next to the good scene 0. It may name only the sprite
    /// "box" and the sound "blip" unless the test defines more, and extra files must lie in the
    /// root or in "shared".
    /// </summary>
    private Engine EngineWith(string second, params (string File, string Text)[] extra)
    {
        Write("scenes.json", """{ "scenes": ["good.json", "bad.json"] }""");
        Write("good.json", Good);
        Write("bad.json", second);
        foreach (var (file, text) in extra) Write(file, text);
        var sprites = new SpriteLibrary(null);
        sprites.Define("box", 1, 1);
        var sounds = new SoundLibrary(null);
        sounds.Define("blip", 0.2f);
        return new Engine(new EngineSetup
        {
            Sprites = sprites, Sounds = sounds,
            Scenes = new FileSceneSource(_folder, new ComponentRegistry(), sprites, sounds),
        });
    }

    // A room with one lamp whose contents vary per case.
    private static string Room(string lamp, string siblings = "") =>
        "{ \"objects\": [ { \"name\": \"room\", \"children\": [ " + siblings + "{ \"name\": \"lamp\", " + lamp + " } ] } ] }";

    /// <summary>
    /// Serves both as the scene and as shared/loop.json, so the chain runs from bad.json to
    /// loop.json and back into loop.json, which is the file the message must name.
    /// </summary>
    private const string LoopInclude = """{ "objects": [ { "include": "shared/loop.json" } ] }""";
    private const string NamedByVar = """{ "objects": [ { "name": "$who" } ] }""";

    /// <summary>
    /// A row holds a title, the text of scene 1 and the fragments the message must contain. Faults
    /// placed through Room must give the path "room/lamp", which shows that parents are part of the
    /// reported path.
    /// </summary>
    public static TheoryData<string, string, string[]> BadScenes() => new()
    {
        { "malformed JSON", """{ "objects": [ { "name": "a" "tag": "x" } ] }""", ["bad.json", "malformed JSON"] },
        { "no objects array", """{ "things": [] }""", ["bad.json", "\"objects\""] },
        { "unknown component", Room("\"components\": [ { \"type\": \"Glow\" } ]"), ["bad.json", "room/lamp", "unknown component \"Glow\""] },
        { "unknown field", Room("\"components\": [ { \"type\": \"SpriteRenderer\", \"Colr\": \"#ffffff\" } ]"), ["bad.json", "room/lamp", "no field \"Colr\""] },
        { "unknown object key", Room("\"colour\": 1"), ["bad.json", "room/lamp", "unknown key \"colour\""] },
        { "bad field value", Room("\"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"nope\" } ]"), ["bad.json", "room/lamp", "no sprite \"nope\""] },
        { "bad transform", Room("\"position\": [1]"), ["bad.json", "room/lamp", "bad transform"] },
        { "components not a list", Room("\"components\": { \"type\": \"SpriteRenderer\" }"), ["bad.json", "room/lamp"] },
        { "dangling reference", Room("\"components\": [ { \"type\": \"ToolkitButton\", \"Sound\": \"ghost\" } ]"), ["bad.json", "room/lamp", "dangling reference to \"ghost\""] },
        { "reference lacks the component", Room("\"components\": [ { \"type\": \"ToolkitButton\", \"Sound\": \"plain\" } ]", "{ \"name\": \"plain\" }, "), ["bad.json", "room/lamp", "\"plain\" has no SoundSource"] },
        { "ambiguous reference", Room("\"components\": [ { \"type\": \"ToolkitButton\", \"Sound\": \"twin\" } ]", TwinSounds("twin")), ["bad.json", "room/lamp", "\"twin\" names 2 objects"] },
        { "ambiguous path reference", Room("\"components\": [ { \"type\": \"ToolkitButton\", \"Sound\": \"room/twin\" } ]", TwinSounds("twin")), ["bad.json", "room/lamp", "room/twin"] },
        { "include of a missing file", """{ "objects": [ { "name": "room", "children": [ { "include": "shared/missing.json" } ] } ] }""", ["bad.json", "room", "shared/missing.json"] },
        { "include that is not a file name", """{ "objects": [ { "name": "room", "children": [ { "include": 5 } ] } ] }""", ["bad.json", "room", "include"] },
        { "include outside the folder", """{ "objects": [ { "include": "../escape.json" } ] }""", ["bad.json", "../escape.json"] },
        { "include of itself", LoopInclude, ["shared/loop.json", "includes itself"] },
        { "include without its vars", """{ "objects": [ { "name": "room", "children": [ { "include": "shared/named.json" } ] } ] }""", ["shared/named.json", "room", "$who"] },
    };

    /// <summary>
    /// Both twins carry a SoundSource, so the component type cannot settle which one is meant. The
    /// trailing comma lets the text stand in front of the lamp in Room.
    /// </summary>
    private static string TwinSounds(string name) =>
        $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"SoundSource\" }} ] }}, {{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"SoundSource\" }} ] }}, ";

    /// <summary>
    /// Written for all the fault cases, though a file matters only where a scene includes it. In
    /// open.json the "${" has no closing brace on purpose.
    /// </summary>
    private static readonly (string, string)[] Shared =
    [
        ("shared/loop.json", LoopInclude), ("shared/named.json", NamedByVar),
        ("shared/pic.json", """{ "objects": [ { "name": "$who", "components": [ { "type": "SpriteRenderer", "Sprite": "$art" } ] } ] }"""),
        ("shared/open.json", """{ "objects": [ { "name": "lamp${who" } ] }"""),
    ];

    [Theory]
    [MemberData(nameof(BadScenes))]
    [MemberData(nameof(BadRepeats))]
    public void Bad_scene_is_refused_naming_file_and_object_path(string fault, string text, string[] named)
    {
        var engine = EngineWith(text, Shared);
        // LoadNow hands the fault straight to its caller, unlike Load, which the next test covers.
        var e = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow(1));
        foreach (var part in named) Assert.Contains(part, e.Message);
        _ = fault; // names the case in the test list
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    [MemberData(nameof(BadRepeats))]
    public void Failed_load_during_play_leaves_the_current_scene_untouched(string fault, string text, string[] named)
    {
        var engine = EngineWith(text, Shared);
        engine.Scenes.LoadNow(0);
        engine.Step();
        // A copy of the root list, to be compared in order with the roots after the failed load.
        var before = engine.Objects.Roots.ToList();
        engine.Scenes.Load(1);
        // The load is tried at the end of the first step. The second step shows that it is not
        // tried again, since only one log line is allowed.
        engine.Steps(2);
        Assert.Equal(0, engine.Scenes.CurrentIndex);
        Assert.Equal(before, engine.Objects.Roots);
        // Equal lists alone would not show whether the old objects had been marked as destroyed
        // before the load failed.
        Assert.All(before, o => Assert.False(o.IsDestroyed));
        var line = Assert.Single(engine.Log.Lines);
        foreach (var part in named) Assert.Contains(part, line);
        _ = fault; // names the case in the test list
    }

    [Fact]
    public void Include_with_vars_builds_one_copy_per_include_and_references_resolve()
    {
        // The two includes read the same file with different variables. "switch" then refers to
        // "right", a name that exists only after "$who" has been replaced, so references must be
        // resolved after includes are expanded.
        var engine = EngineWith("""
            { "objects": [
              { "name": "room", "children": [
                { "include": "shared/lamp.json", "vars": { "who": "left", "caption": "Hi" } },
                { "include": "shared/lamp.json", "vars": { "who": "right", "caption": "Yo" } }
              ] },
              { "name": "switch", "components": [ { "type": "ToolkitButton", "OnClick": { "target": "right", "handler": "PlayDefault" } } ] }
            ] }
            """, ("shared/lamp.json", """
            { "objects": [ { "name": "$who", "position": [1, 2], "components": [
              { "type": "TextLabel", "Text": "$caption" }, { "type": "SpriteAnimator" } ] } ] }
            """));
        engine.Scenes.LoadNow(1);
        var room = engine.Objects.Find("room")!;
        Assert.Equal(["left", "right"], room.Children.Select(c => c.Name));
        Assert.Equal(["Hi", "Yo"], room.Children.Select(c => c.Get<TextLabel>()!.Text));
        Assert.Equal(2f, room.Children[1].Transform.Position.Y);
        var binding = engine.Objects.Find("switch")!.Get<ToolkitButton>()!.OnClick!;
        Assert.Same(room.Children[1], binding.Target);
        // The include entry adds no level of its own to the path; the copy sits directly under
        // "room".
        Assert.Equal("room/right", room.Children[1].Path);
    }

    [Fact]
    public void A_plan_names_the_pictures_of_its_own_scene_so_a_host_can_prepare_them()
    {
        // "dot" reaches the scene through a variable in an included file and again through the
        // particle list, while "star" appears only in the list. The plan must find both and list
        // "dot" once.
        var engine = EngineWith("""
            { "objects": [
              { "include": "shared/pic.json", "vars": { "pic": "dot" } },
              { "name": "fizz", "components": [ { "type": "ParticleSystem", "Sprites": ["star", "dot"] } ] }
            ] }
            """, ("shared/pic.json", """{ "objects": [ { "name": "pic", "components": [ { "type": "SpriteRenderer", "Sprite": "$pic" } ] } ] }"""));
        // Defined before scene 1 is prepared, because an unknown sprite name is a content fault.
        foreach (var name in new[] { "dot", "star" }) engine.Sprites.Define(name, 1, 1);
        // Scene 0 must list only its own picture, although the library now holds three.
        Assert.Equal(["box"], engine.Scenes.Source!.Prepare(0).Sprites.Select(s => s.Name));
        Assert.Equal(["dot", "star"], engine.Scenes.Source.Prepare(1).Sprites.Select(s => s.Name).Order());

        engine.Scenes.LoadNow(1);
        var held = new HashSet<Sprite>();
        // Once the scene is loaded, the sprites collected from the live engine must match those
        // the plan announced.
        engine.Drawing.CollectSprites(held);
        Assert.Equal(["dot", "star"], held.Select(s => s.Name).Order());
    }

    [Fact]
    public void Checking_every_scene_at_once_reports_the_first_fault_in_order_tells_each_scene_that_passed_and_reads_each_picture_once()
    {
        var art = Path.Combine(_folder, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "pic.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="72" height="72"/>""");
        // Twelve scenes name the same picture, so any picture read once per scene would show up as
        // several sprites.
        var files = Enumerable.Range(0, 12).Select(i => $"s{i}.json").ToArray();
        Write("scenes.json", System.Text.Json.JsonSerializer.Serialize(new { scenes = files }));
        foreach (var file in files) Write(file, """{ "objects": [ { "name": "a", "components": [ { "type": "SpriteRenderer", "Sprite": "pic" } ] } ] }""");
        // A new source with its own sprite library at each call, so the second check starts from
        // the changed files and not from plans prepared earlier.
        FileSceneSource Source() => new(_folder, new ComponentRegistry(), new SpriteLibrary(art), new SoundLibrary(null));

        var source = Source();
        // A concurrent dictionary lets the callback be called from several threads; TryAdd returns
        // false if a scene is told a second time.
        var told = new System.Collections.Concurrent.ConcurrentDictionary<int, IScenePlan>();
        source.PrepareAll((i, plan) => Assert.True(told.TryAdd(i, plan), $"scene {i} told twice"));
        // Distinct over the sprites of all twelve plans must leave one, so the scenes share a
        // single Sprite.
        Assert.Single(Enumerable.Range(0, files.Length).SelectMany(i => source.Prepare(i).Sprites).Distinct());
        // Prepare must hand back the very plan that PrepareAll reported, not build another.
        Assert.All(Enumerable.Range(0, files.Length), i => Assert.Same(source.Prepare(i), told[i]));

        // Scene 9 is malformed JSON and scene 3 has an unknown key. The error must name s3.json,
        // the lower index, whichever of the two is found first.
        Write("s9.json", "{");
        Write("s3.json", Room("\"colour\": 1"));
        // Without this the plans of the first run would still fill the dictionary and hide scenes
        // that were not told.
        told.Clear();
        var error = Assert.Throws<ContentException>(() => Source().PrepareAll((i, plan) => told[i] = plan));
        Assert.Contains("s3.json", error.Message);
        // The other ten scenes must be told, those after index 3 included, so one fault does not
        // stop the rest from being checked.
        Assert.Equal(Enumerable.Range(0, files.Length).Except([3, 9]), told.Keys.Order());
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame()
    {
        var engine = EngineWith(Room("\"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"box\" } ]"));
        engine.Scenes.LoadNow(0);
        var bg = engine.Objects.Find("bg")!;
        engine.Scenes.Load(1);
        // Load has only been asked for, so the old object can still be found until the step ends.
        Assert.Same(bg, engine.Objects.Find("bg"));
        engine.Step();
        Assert.Equal(1, engine.Scenes.CurrentIndex);
        Assert.Null(engine.Objects.Find("bg"));
        Assert.True(bg.IsDestroyed);
        Assert.NotNull(engine.Objects.Find("lamp"));
        Assert.Empty(engine.Log.Lines);
    }

    // Includes that repeat and mirror: a room whose children come from one include entry.
    private static string RoomOf(string entry) => "{ \"objects\": [ { \"name\": \"room\", \"children\": [ " + entry + " ] } ] }";

    /// <summary>
    /// Uses the same row layout as BadScenes. A fault in a value given by the include entry is
    /// charged to bad.json, while a fault in the included file's own text is charged to that file.
    /// The last row asks for MaxIncludes + 1 copies from a single entry, so copies must count
    /// towards the limit and not just entries.
    /// </summary>
    public static TheoryData<string, string, string[]> BadRepeats() => new()
    {
        { "each that is not a list", RoomOf("""{ "include": "shared/named.json", "each": 3 }"""), ["bad.json", "room", "\"each\" must be a list"] },
        { "each from a missing var", RoomOf("""{ "include": "shared/named.json", "each": "$looks" }"""), ["bad.json", "room", "no value for $looks"] },
        { "side that is not 1 or -1", RoomOf("""{ "include": "shared/named.json", "vars": { "who": "a" }, "side": 2 }"""), ["bad.json", "room", "\"side\" must be 1 or -1"] },
        { "side var that is not 1 or -1", RoomOf("""{ "include": "shared/named.json", "each": [ { "who": "a", "side": "left" } ] }"""), ["bad.json", "room", "\"side\""] },
        { "var inside a string with no value", RoomOf("""{ "include": "shared/pic.json", "vars": { "who": "lamp${n}", "art": "box" } }"""), ["bad.json", "room", "no value for $n"] },
        { "var inside a string left open", RoomOf("""{ "include": "shared/open.json", "vars": { "who": "a" } }"""), ["shared/open.json", "room", "never closes"] },
        { "var inside a string that is a list", RoomOf("""{ "include": "shared/pic.json", "each": [ { "at": [1, 2] } ], "vars": { "who": "lamp${at}", "art": "box" } }"""), ["bad.json", "room", "${at} must be text or a number"] },
        { "fault in one copy names that copy", RoomOf("""{ "include": "shared/pic.json", "each": [ { "who": "a", "art": "box" }, { "who": "b", "art": "nope" } ] }"""), ["shared/pic.json", "room/b", "no sprite \"nope\""] },
        { "copies beyond the include limit", RoomOf("{ \"include\": \"shared/named.json\", \"vars\": { \"who\": \"a\" }, \"each\": [" + string.Join(",", Enumerable.Repeat("0", SceneFileReader.MaxIncludes + 1)) + "] }"), ["bad.json", "room", "includes"] },
    };

    [Fact]
    public void Each_makes_one_copy_per_item_with_its_index_its_members_and_defaults_for_the_rest()
    {
        // The first entry makes two copies: red takes the default caption "off" from lamp.json,
        // and blue brings its own "on". The second passes the plain text "green" through $item and
        // counts from 1, which gives "lit 1". An empty list and false make no copy, and true makes
        // one.
        var engine = EngineWith(RoomOf("""
            { "include": "shared/lamp.json", "each": [ { "colour": "red" }, { "colour": "blue", "caption": "on" } ] },
            { "include": "shared/lamp.json", "each": [ "green" ], "vars": { "colour": "$item", "caption": "lit ${index}" } },
            { "include": "shared/lamp.json", "each": [] },
            { "include": "shared/lamp.json", "each": false },
            { "include": "shared/lamp.json", "each": true, "vars": { "colour": "plain" } }
            """), ("shared/lamp.json", """
            { "vars": { "caption": "off" },
              "objects": [ { "name": "lamp_${colour}", "components": [ { "type": "TextLabel", "Text": "${colour} ${caption}" } ] } ] }
            """));
        engine.Scenes.LoadNow(1);
        var room = engine.Objects.Find("room")!;
        Assert.Equal(["lamp_red", "lamp_blue", "lamp_green", "lamp_plain"], room.Children.Select(c => c.Name));
        // Texts are compared in child order, which must follow the order of the entries and of the
        // items within them.
        Assert.Equal(["red off", "blue on", "green lit 1", "plain off"], room.Children.Select(c => c.Get<TextLabel>()!.Text));
    }

    [Fact]
    public void Side_minus_one_mirrors_positions_turns_and_stated_x_scales_of_everything_read_under_it()
    {
        // The side comes from the items in the first entry and from the include itself in the
        // second; both forms must mirror alike. dot.json is included from inside eye.json without
        // a side of its own, so it has to take over the outer one.
        var engine = EngineWith(RoomOf("""
            { "include": "shared/eye.json", "each": [ { "side": -1, "which": "left" }, { "side": 1, "which": "right" } ] },
            { "include": "shared/eye.json", "side": -1, "vars": { "which": "solo" } }
            """),
            ("shared/eye.json", """
            { "objects": [ { "name": "${which}_eye", "position": [1, 2], "rotation": 30, "children": [
              { "name": "lid", "position": [0.5, 0.25], "scale": [2, 3, 1] },
              { "include": "shared/dot.json" } ] } ] }
            """),
            ("shared/dot.json", """{ "objects": [ { "name": "dot", "position": [0.1, 0] } ] }"""));
        engine.Scenes.LoadNow(1);
        foreach (var (eye, side) in new[] { ("left_eye", -1f), ("right_eye", 1f), ("solo_eye", -1f) })
        {
            var o = engine.Objects.Find(eye)!;
            var t = o.Transform;
            // Only x changes sign: [1, 2] becomes (-1, 2, 0) for side -1 and stays (1, 2, 0) for
            // side 1.
            Assert.Equal(new System.Numerics.Vector3(side, 2, 0), t.LocalPosition);
            // A mirrored turn runs the other way, so 30 degrees becomes -30.
            Assert.Equal(30 * side, t.LocalEulerAngles.Z, 3);
            var lid = o.Children.Single(c => c.Name == "lid").Transform;
            // The eye states no scale and so is not flipped itself; the lid's own offset must
            // change sign, from 0.5 to -0.5, to land on the mirrored side.
            Assert.Equal(new System.Numerics.Vector3(0.5f * side, 0.25f, 0), lid.LocalPosition);
            // The lid does state a scale, so its x is negated: [2, 3, 1] becomes (-2, 3, 1).
            Assert.Equal(new System.Numerics.Vector3(2 * side, 3, 1), lid.LocalScale);
            var dot = o.Children.Single(c => c.Name == "dot").Transform;
            // Reaching -0.1 here shows that the side passes through the nested include.
            Assert.Equal(0.1f * side, dot.LocalPosition.X);
            Assert.Equal(System.Numerics.Vector3.One, dot.LocalScale); // no scale stated: its own art for each side, not flipped
        }
    }
}
