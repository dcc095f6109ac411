namespace PetalSalon.Platform.Content;

/// <summary>A content file that cannot be used, naming the file and the object path inside it.</summary>
public sealed class ContentException(string file, string objectPath, string problem)
    : Exception(objectPath.Length > 0 ? $"{file}: {objectPath}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Problem { get; } = problem;
}
