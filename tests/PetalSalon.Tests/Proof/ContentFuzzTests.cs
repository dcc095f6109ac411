using System.Text;
using System.Text.RegularExpressions;
using PetalSalon.Platform.Content;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// The real scene, picture and sound files mutated a few hundred seeded ways. For each one the
/// game must either refuse to start with a clear error that names a file, or start and run its
/// first seconds without a failure; never crash, never hang.
/// </summary>
[Collection("game state")]
public partial class ContentFuzzTests
{
    private const int Mutations = 240;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);
    private static readonly string[] Extremes = ["1e39", "-1e39", "1e30", "2147483647", "-2147483648", "-1", "0", "32768", "null", "\"x\"", "[]", "{}", "true"];

    [Fact]
    public async Task Mutated_content_gives_a_clear_error_or_a_clean_run()
    {
        using var content = new ContentCopy();
        var files = Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content.Root, f))
            .Where(f => f.EndsWith(".json") || f.EndsWith(".svg") || f.EndsWith(".wav"))
            .Order(StringComparer.Ordinal).ToArray();
        var random = new Random(1313);
        int refused = 0, ran = 0;
        var faults = new List<string>();
        for (var i = 0; i < Mutations; i++)
        {
            var file = files[random.Next(files.Length)];
            var original = File.ReadAllBytes(content.PathOf(file));
            var (mutated, how) = Mutate(original, file, random);
            content.Write(file, mutated);
            var run = Task.Run(() => Outcome(content, StartScene(file, random.Next(9))));
            if (await Task.WhenAny(run, Task.Delay(HangLimit)) != run) Assert.Fail($"hang: {file}, {how}"); // the worker is left behind, as the test has failed anyway
            var (ok, problem) = await run;
            if (problem is not null) faults.Add($"{file}, {how}: {problem}");
            else if (ok) ran++;
            else refused++;
            content.Write(file, original);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(refused > Mutations / 4 && ran > Mutations / 10, $"refused {refused}, ran {ran}: the mutations should test both ways");
    }

    /// <summary>True for a clean run, false for a clear refusal; a problem otherwise.</summary>
    private static (bool Ran, string? Problem) Outcome(ContentCopy content, int scene)
    {
        try
        {
            var engine = content.Start(scene);
            for (var frame = 0; frame < 180; frame++) engine.Step();
            var failure = engine.Log.Lines.FirstOrDefault(l => l.StartsWith("error") || l.StartsWith("missing") || l.Contains("not loaded"));
            return (true, failure);
        }
        catch (ContentException e)
        {
            return (false, e.Message.Contains('\n') || !NamesAFile().IsMatch(e.Message) ? $"unclear error \"{e.Message}\"" : null);
        }
        catch (Exception e)
        {
            return (false, $"crash {e.GetType().Name}: {e.Message}");
        }
    }

    private static int StartScene(string file, int any) =>
        Path.GetFileName(file) is var name && name.Length > 2 && char.IsDigit(name[0]) && char.IsDigit(name[1]) ? int.Parse(name[..2]) : any;

    private static (byte[] Bytes, string How) Mutate(byte[] bytes, string file, Random random)
    {
        if (file.EndsWith(".wav") || random.Next(6) == 0) return MutateBytes(bytes, random);
        var text = Encoding.UTF8.GetString(bytes);
        var lines = text.Split('\n');
        switch (random.Next(6))
        {
            case 0:
            {
                var numbers = Number().Matches(text);
                if (numbers.Count == 0) goto case 1;
                var m = numbers[random.Next(numbers.Count)];
                var extreme = Extremes[random.Next(Extremes.Length)];
                return (Encoding.UTF8.GetBytes(text[..m.Index] + extreme + text[(m.Index + m.Length)..]), $"number at {m.Index} to {extreme}");
            }
            case 1:
            {
                var strings = Quoted().Matches(text);
                var m = strings[random.Next(strings.Count)];
                var with = new[] { "null", "\"\"", "\"zz\"", "\"$nothing\"", "1" }[random.Next(5)];
                return (Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]), $"string {m.Value} to {with}");
            }
            case 2:
            {
                var line = random.Next(lines.Length);
                return (Encoding.UTF8.GetBytes(string.Join('\n', lines.Where((_, k) => k != line))), $"line {line + 1} deleted");
            }
            case 3:
            {
                var line = random.Next(lines.Length);
                return (Encoding.UTF8.GetBytes(string.Join('\n', lines.Take(line + 1).Append(lines[line]).Concat(lines.Skip(line + 1)))), $"line {line + 1} doubled");
            }
            case 4:
            {
                var at = random.Next(text.Length);
                return (Encoding.UTF8.GetBytes(text[..at]), $"cut at {at}");
            }
            default:
                return (Encoding.UTF8.GetBytes(text.Replace("\"#", "\"http://example.invalid/#").Replace("href=\"#", "href=\"http://example.invalid/#")), "links pointed outside");
        }
    }

    private static (byte[] Bytes, string How) MutateBytes(byte[] bytes, Random random)
    {
        var copy = (byte[])bytes.Clone();
        if (random.Next(3) == 0) return (copy[..random.Next(copy.Length)], "bytes cut");
        var at = random.Next(Math.Min(copy.Length, 64));
        copy[at] = (byte)random.Next(256);
        return (copy, $"byte {at} set to {copy[at]}");
    }

    [GeneratedRegex(@"(?<![\w#.])-?\d+(\.\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex("\"[^\"\\n]{1,40}\"")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"[\w/.-]+\.(json|svg|wav)")]
    private static partial Regex NamesAFile();
}
