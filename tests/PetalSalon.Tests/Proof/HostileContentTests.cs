using System.Diagnostics;
using System.Text;
using PetalSalon.Platform.Content;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// Content files broken on purpose, each as it was once seen to crash, hang or silently break
/// the game: every one must now stop the start with a clear error naming the file.
/// </summary>
[Collection("game state")]
public class HostileContentTests
{
    private const string Scenes = "scenes/scenes.json";
    private const string Face = "scenes/04_face_cleaning.json";
    private const string MaskButton = "scenes/shared/mask_button.json";
    private const string Loading = "scenes/00_loading.json";
    private const string Salon = "art/bg/salon.svg";

    private static readonly Dictionary<string, (Action<ContentCopy> Break, string File, string Says)> Cases = new()
    {
        ["scene list entry null"] = (c => c.Replace(Scenes, "\"03_play_corner.json\"", "null"), "scenes.json", "scenes[3]"),
        ["scene list entry empty"] = (c => c.Replace(Scenes, "\"03_play_corner.json\"", "\"\""), "scenes.json", "scenes[3]"),
        ["scene list entry a folder"] = (c => c.Replace(Scenes, "\"03_play_corner.json\"", "\"shared\""), "shared", "folder"),
        ["scene list entry 1 MB long"] = (c => c.Replace(Scenes, "\"03_play_corner.json\"", $"\"{new string('a', 1 << 20)}\""), "scenes.json", "bytes"),
        ["scene list entry too long a name"] = (c => c.Replace(Scenes, "\"03_play_corner.json\"", $"\"{new string('a', 300)}\""), "scenes.json", "scenes[3]"),
        ["scene list leading nowhere"] = (c => c.Replace(Scenes, "[5, 0]", "[5, 90]"), "scenes.json", "scenes[4].leadsTo"),
        ["scene list leading by name"] = (c => c.Replace(Scenes, "[5, 0]", "[\"skin care\"]"), "scenes.json", "scenes[4].leadsTo"),
        ["scene list key mistyped"] = (c => c.Replace(Scenes, "\"leadsTo\": [5, 0]", "\"leadTo\": [5, 0]"), "scenes.json", "scenes[4]: unknown key \"leadTo\": did you mean \"leadsTo\"?"),
        ["scene list entry without a file"] = (c => c.Replace(Scenes, "\"file\": \"03_play_corner.json\"", "\"name\": \"03_play_corner.json\""), "scenes.json", "scenes[3]"),
        ["scene file cut in half"] = (c => c.Write(Face, c.Read(Face)[..(c.Read(Face).Length / 2)]), "04_face_cleaning.json", "malformed JSON"),
        ["null sprite in a list"] = (c => c.Replace(Face, "\"Sprites\": [\"fx/drop\"]", "\"Sprites\": [null]"), "04_face_cleaning.json", "shower_p"),
        ["null text"] = (c => c.Replace(Loading, "\"Text\": \"Petal Salon\"", "\"Text\": null"), "00_loading.json", "TextLabel.Text"),
        ["null handler"] = (c => c.Replace(MaskButton, "\"handler\": \"${colour}_btn\"", "\"handler\": null"), "mask_button.json", "OnClick"),
        ["handler that does not exist"] = (c => c.Replace(MaskButton, "\"handler\": \"${colour}_btn\"", "\"handler\": \"${colour}_bt\""), "mask_button.json", "no handler \"white_bt\""),
        ["null colour"] = (c => c.Replace(Face, "\"Colour\": [1, 1, 1, 0.0]", "\"Colour\": null"), "04_face_cleaning.json", "Colour"),
        ["huge particle cap"] = (c => c.Replace(Face, "\"Rate\": 70,", "\"Rate\": 70, \"MaxParticles\": 2147483647,"), "04_face_cleaning.json", "MaxParticles"),
        ["endless particle rate"] = (c => c.Replace(Face, "\"Rate\": 70,", "\"Rate\": 1e30,"), "04_face_cleaning.json", "Rate"),
        ["number beyond float range"] = (c => c.Replace(Face, "\"Rate\": 70,", "\"Rate\": 1e39,"), "04_face_cleaning.json", "out of range"),
        ["huge burst"] = (c => c.Replace(Face, "\"Rate\": 70,", "\"Rate\": 70, \"Burst\": 2147483647,"), "04_face_cleaning.json", "Burst"),
        ["sorting order that would wrap"] = (c => c.Replace(Face, "\"SortingOrder\": -10", "\"SortingOrder\": 32768"), "04_face_cleaning.json", "SortingOrder"),
        ["object a tool looks up is gone"] = (c => c.Replace("scenes/shared/face_target.json", "\"name\": \"rct1\"", "\"name\": \"rct9\""), "04_face_cleaning.json", "\"rct1\""),
        ["sound a skin-care tip plays is gone"] = (c => c.Replace("scenes/05_skin_care.json", "\"name\": \"destroy_s1\"", "\"name\": \"destroy\""), "05_skin_care.json", "collision looks up \"destroy_s1\""),
        ["indicator a makeup zone hides is gone"] = (c => c.Replace("scenes/06_makeup.json", "\"name\": \"indleftc\"", "\"name\": \"indc\""), "06_makeup.json", "\"indleftc\""),
        ["include chain 20,000 deep"] = (c => Chain(c, 20_000), "shared/deep", "nested more than"),
        ["include bomb"] = (c => Bomb(c), "shared/bomb", "more than"),
        ["include of a device"] = (c => Link(c, "/dev/zero"), "odd.json", "not a regular file"),
        ["include of a FIFO"] = (c => Fifo(c), "odd.json", "not a regular file"),
        ["100,000 objects"] = (c => c.Write("scenes/03_play_corner.json", Many(100_000)), "03_play_corner.json", "bytes"),
        ["empty picture"] = (c => c.Write(Salon, ""), "salon.svg", "empty"),
        ["garbage picture"] = (c => c.Write(Salon, "<svg <<<< garbage"), "salon.svg", "not a readable picture"),
        ["garbage advert picture"] = (c => c.Write("art/ads/card_2.svg", "\u0001\u0002 no svg"), "card_2.svg", "not a readable picture"),
        ["picture from the network"] = (c => c.Replace(Salon, "<defs>", "<image href=\"http://example.invalid/x.png\" width=\"9\" height=\"9\"/><defs>"), "salon.svg", "outside the picture"),
        ["picture from a file"] = (c => c.Replace(Salon, "<defs>", "<rect style=\"fill:url(file:///etc/passwd)\"/><defs>"), "salon.svg", "outside the picture"),
        ["40 MB picture"] = (c => c.Replace(Salon, "<defs>", $"<!--{new string('x', 40 << 20)}--><defs>"), "salon.svg", "bytes"),
        ["sound with a negative chunk size"] = (c => c.Write("sounds/chime.wav", ContentCopy.Wav(("fmt ", 16, ContentCopy.PcmFormat()), ("data", -8, new byte[64]))), "chime.wav", "-8"),
        ["sound with a short format chunk"] = (c => c.Write("sounds/chime.wav", ContentCopy.Wav(("fmt ", 4, new byte[4]), ("data", 2, new byte[2]))), "chime.wav", "too short"),
        ["sound whose data runs past the end"] = (c => c.Write("sounds/chime.wav", ContentCopy.Wav(("fmt ", 16, ContentCopy.PcmFormat()), ("data", 1 << 20, new byte[64]))), "chime.wav", "do not fit"),
        ["sound that is not PCM"] = (c => c.Write("sounds/chime.wav", ContentCopy.Wav(("fmt ", 16, ContentCopy.PcmFormat(kind: 85)), ("data", 2, new byte[2]))), "chime.wav", "not plain PCM"),
        ["picture 8,000 groups deep"] = (c => c.Replace(Salon, "<defs>", $"{Repeat("<g>", 8_000)}{Repeat("</g>", 8_000)}<defs>"), "salon.svg", "nested more than 64 deep"),
        ["picture whose copies nest too deep"] = (c => c.Replace(Salon, "<defs>", UseChain(70)), "salon.svg", "once each <use> is expanded"),
        ["picture copied into millions"] = (c => c.Replace(Salon, "<defs>", UseBomb()), "salon.svg", "more than 50000 elements once"),
        ["picture that copies itself"] = (c => c.Replace(Salon, "<defs>", "<g id=\"me\"><use href=\"#me\"/></g><defs>"), "salon.svg", "holds it"),
        ["picture importing through a CSS escape"] = (c => c.Replace(Salon, "<defs>", "<style>@\\69mport \"http://example.invalid/x.css\";</style><defs>"), "salon.svg", "imports a stylesheet"),
        ["picture importing behind a comment"] = (c => c.Replace(Salon, "<defs>", "<style>/* x */@import url(#a);</style><defs>"), "salon.svg", "imports a stylesheet"),
        ["picture fetching through an escaped url"] = (c => c.Replace(Salon, "<defs>", "<rect style=\"fill:u\\72l(http://example.invalid/p)\"/><defs>"), "salon.svg", "outside the picture"),
        ["picture with a stylesheet instruction"] = (c => c.Replace(Salon, "<defs>", "<?xml-stylesheet href=\"http://example.invalid/x.css\"?><defs>"), "salon.svg", "processing instruction"),
        ["1,990 includes of a 1 MB file"] = (c => Amplify(c, 1_990), "shared/big.json", "more than 8 MB across its includes"),
        ["a 1 MB var named 2,000 times"] = (c => BigVar(c, 2_000), "shared/uses.json", "more than 8 MB across its includes and vars"),
        ["include that is a loop of links"] = (c => LinkLoop(c), "odd.json", "loop of symbolic links"),
        ["include that is a folder"] = (c => { Directory.CreateDirectory(c.PathOf("scenes/shared/odd.json")); c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/odd.json\"},"); }, "odd.json", "is a folder"),
        ["lone surrogate in a component type"] = (c => c.Replace(Loading, "\"type\": \"TextLabel\"", "\"type\": \"Text\\uD83DLabel\""), "00_loading.json", "not text"),
        ["U+FFFF in a text"] = (c => c.Replace(Loading, "\"Text\": \"Petal Salon\"", "\"Text\": \"Petal \\uFFFF\""), "00_loading.json", "not text"),
        ["unknown key at a file's root"] = (c => c.Replace(Face, "\"objects\": [", "\"objets\": 1, \"objects\": ["), "04_face_cleaning.json", "unknown key \"objets\": did you mean \"objects\"?"),
        ["unknown key in an include"] = (c => c.Replace(Face, "{\"include\": \"shared/stage_common.json\", \"vars\"", "{\"include\": \"shared/stage_common.json\", \"var\""), "04_face_cleaning.json", "unknown key \"var\": did you mean \"vars\"?"),
        ["unknown key in a button's binding"] = (c => c.Replace("scenes/01_main_menu.json", "\"handler\": \"privacypolicy\"", "\"handler\": \"privacypolicy\", \"handlr\": \"x\""), "01_main_menu.json", "OnClick: unknown key \"handlr\": did you mean \"handler\"?"),
        ["position mistyped"] = (c => c.Replace(Loading, "\"position\": [0, 0.05]", "\"positon\": [0, 0.05]"), "00_loading.json", "title_text: unknown key \"positon\": did you mean \"position\"?"),
        ["component field mistyped"] = (c => c.Replace(Loading, "\"Text\": \"Petal Salon\"", "\"Txet\": \"Petal Salon\""), "00_loading.json", "has no field \"Txet\": did you mean \"Text\"?"),
        ["particle duration just under its least"] = (c => c.Replace(Face, "\"Duration\": 1,", "\"Duration\": 0.0099,"), "04_face_cleaning.json", "0.0099 is outside 0.01..3600"),
    };

    /// <summary>Values at the very edge of what is allowed, and files that look odd but are right: each starts clean.</summary>
    private static readonly Dictionary<string, Action<ContentCopy>> Fine = new()
    {
        ["particle duration at its least"] = c => c.Replace(Face, "\"Duration\": 1,", "\"Duration\": 0.01,"),
        ["particle duration at its most"] = c => c.Replace(Face, "\"Duration\": 1,", "\"Duration\": 3600,"),
        ["picture 60 groups deep"] = c => c.Replace(Salon, "<defs>", $"{Repeat("<g>", 60)}{Repeat("</g>", 60)}<defs>"),
        ["picture copying one shape a few times"] = c => c.Replace(Salon, "<defs>", "<g id=\"dot\"><circle r=\"2\"/></g><use href=\"#dot\"/><use href=\"#dot\" x=\"5\"/><defs>"),
        ["picture with harmless escapes in its style"] = c => c.Replace(Salon, "<defs>", "<style>.a{fill:\\23 fff} /* url is only a word here */</style><defs>"),
        ["include through a link to a regular file"] = c =>
        {
            File.Move(c.PathOf("scenes/shared/stage_common.json"), c.PathOf("scenes/shared/common_real.json"));
            File.CreateSymbolicLink(c.PathOf("scenes/shared/stage_common.json"), "common_real.json");
        },
    };

    public static TheoryData<string> FineNames => new(Fine.Keys);

    [Theory]
    [MemberData(nameof(FineNames))]
    public void Content_at_the_edge_of_what_is_allowed_starts_clean(string name)
    {
        using var content = new ContentCopy();
        Fine[name](content);
        content.Start().Step();
    }

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Broken_content_stops_the_start_with_a_clear_error(string name)
    {
        var (breakIt, file, says) = Cases[name];
        using var content = new ContentCopy();
        breakIt(content);
        var clock = Stopwatch.StartNew();
        var error = Assert.Throws<ContentException>(() => content.Start());
        Assert.Contains(file, error.Message);
        Assert.Contains(says, error.Message);
        Assert.True(error.Message.Length < 400, "the message stays one short line");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
    }

    /// <summary>The face-cleaning scene includes a file that includes the next, <paramref name="depth"/> deep.</summary>
    private static void Chain(ContentCopy c, int depth)
    {
        c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/deep0.json\"},");
        for (var i = 0; i < depth; i++)
            c.Write($"scenes/shared/deep{i}.json", $"{{\"objects\": [{{\"include\": \"shared/deep{i + 1}.json\"}}]}}");
    }

    /// <summary>Ten includes of a file with ten includes of a file with ten…: a million objects from a few lines.</summary>
    private static void Bomb(ContentCopy c)
    {
        c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/bomb0.json\"},");
        for (var level = 0; level < 6; level++)
        {
            var include = string.Join(",", Enumerable.Repeat($"{{\"include\": \"shared/bomb{level + 1}.json\"}}", 10));
            c.Write($"scenes/shared/bomb{level}.json", $"{{\"objects\": [{include}]}}");
        }
        c.Write("scenes/shared/bomb6.json", "{\"objects\": [{\"name\": \"x\"}]}");
    }

    private static string Repeat(string text, int times) => string.Concat(Enumerable.Repeat(text, times));

    /// <summary>Each &lt;use&gt; copies a group holding the one before it, <paramref name="links"/> deep.</summary>
    private static string UseChain(int links) =>
        "<g id=\"c0\"><rect width=\"1\" height=\"1\"/></g>" +
        string.Concat(Enumerable.Range(1, links).Select(i => $"<g id=\"c{i}\"><use href=\"#c{i - 1}\"/></g>")) + "<defs>";

    /// <summary>Ten copies of ten copies of…: a billion elements in a few lines.</summary>
    private static string UseBomb() =>
        "<g id=\"b0\"><rect width=\"1\" height=\"1\"/></g>" +
        string.Concat(Enumerable.Range(1, 9).Select(i => $"<g id=\"b{i}\">{Repeat($"<use href=\"#b{i - 1}\"/>", 10)}</g>")) + "<defs>";

    /// <summary>A file just under the size limit, mostly a comment, included <paramref name="times"/> times.</summary>
    private static void Amplify(ContentCopy c, int times)
    {
        c.Write("scenes/shared/big.json", $"{{\"objects\": [] /* {new string('x', (1 << 20) - 100)} */}}");
        c.Replace(Face, "\"objects\": [", "\"objects\": [" + Repeat("{\"include\": \"shared/big.json\"},", times));
    }

    /// <summary>A var of nearly 1 MB handed to a small file that names it <paramref name="times"/> times, each a copy.</summary>
    private static void BigVar(ContentCopy c, int times)
    {
        c.Write("scenes/shared/uses.json", "{\"objects\": [" + string.Join(",", Enumerable.Range(0, times).Select(i => $"{{\"name\": \"o{i}\", \"tag\": \"$big\"}}")) + "]}");
        c.Replace(Face, "\"objects\": [", $"\"objects\": [{{\"include\": \"shared/uses.json\", \"vars\": {{\"big\": \"{new string('x', 1_000_000)}\"}}}},");
    }

    private static void LinkLoop(ContentCopy c)
    {
        File.CreateSymbolicLink(c.PathOf("scenes/shared/odd.json"), "odd2.json");
        File.CreateSymbolicLink(c.PathOf("scenes/shared/odd2.json"), "odd.json");
        c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/odd.json\"},");
    }

    private static void Link(ContentCopy c, string target)
    {
        File.CreateSymbolicLink(c.PathOf("scenes/shared/odd.json"), target);
        c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/odd.json\"},");
    }

    private static void Fifo(ContentCopy c)
    {
        using (var mkfifo = Process.Start("mkfifo", c.PathOf("scenes/shared/odd.json"))) mkfifo.WaitForExit();
        c.Replace(Face, "\"objects\": [", "\"objects\": [{\"include\": \"shared/odd.json\"},");
    }

    private static string Many(int count)
    {
        var text = new StringBuilder("{\"objects\": [");
        for (var i = 0; i < count; i++) text.Append(i == 0 ? "" : ",").Append("{\"name\": \"o").Append(i).Append("\"}");
        return text.Append("]}").ToString();
    }
}
