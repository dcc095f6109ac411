using System.Text.Json;
using System.Text.Json.Serialization;

namespace PetalSalon.Host.Hosting;

// A choice the file leaves out keeps its default: the generated reader takes defaults from the constructor, not from initialisers.
/// <summary>What the family chose in the grown-ups' corner (and with the speaker button), kept between runs.</summary>
public sealed record FamilySettings(
    [property: JsonPropertyName("sound")] bool Sound = true,
    [property: JsonPropertyName("music")] bool Music = true,
    [property: JsonPropertyName("houseAdverts")] bool HouseAdverts = true);

/// <summary>settings.json's reader and writer, generated at build time so the start pays no reflection for them.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(FamilySettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>
/// settings.json in the config folder, written whole or not at all. A file that cannot be read as
/// settings is reported once and written afresh with the defaults, so the game always starts.
/// </summary>
public sealed class SettingsFile(string path)
{
    public string Path { get; } = path;

    public FamilySettings Load(Action<string> log)
    {
        if (!File.Exists(Path)) return new FamilySettings();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(Path), SettingsJson.Default.FamilySettings) ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"settings: {Path} could not be read ({e.Message.ReplaceLineEndings(" ")}); starting from the defaults and writing it afresh");
            var defaults = new FamilySettings();
            Save(defaults, log);
            return defaults;
        }
    }

    public void Save(FamilySettings settings, Action<string> log)
    {
        try
        {
            AtomicFile.Write(Path, stream => JsonSerializer.Serialize(stream, settings, SettingsJson.Default.FamilySettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: not written to {Path} ({e.Message})");
        }
    }
}
