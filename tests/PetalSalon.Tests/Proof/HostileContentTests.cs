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
        ["scene list entry without a file"] = (c => c.Replace(Scenes, "\"file\": \"03_play_corner.json\"", "\"name\": \"03_play_corner.json\""), "scenes.json", "scenes[3]"),
        ["scene file cut in half"] = (c => c.Write(Face, c.Read(Face)[..(c.Read(Face).Length / 2)]), "04_face_cleaning.json", "malformed JSON"),
        ["null sprite in a list"] = (c => c.Replace(Face, "\"Sprites\": [\"fx/drop\"]", "\"Sprites\": [null]"), "04_face_cleaning.json", "shower_p"),
        ["null text"] = (c => c.Replace(Loading, "\"Text\": \"Petal Salon\"", "\"Text\": null"), "00_loading.json", "TextLabel.Text"),
        ["null handler"] = (c => c.Replace(Face, "\"handler\": \"white_btn\"", "\"handler\": null"), "04_face_cleaning.json", "OnClick"),
        ["handler that does not exist"] = (c => c.Replace(Face, "\"handler\": \"white_btn\"", "\"handler\": \"whit_btn\""), "04_face_cleaning.json", "no handler \"whit_btn\""),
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
    };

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
