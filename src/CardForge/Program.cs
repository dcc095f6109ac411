using PetalSalon.CardForge;
using PetalSalon.Game.Shell;

// Writes the six selection cards into content/art/customer (or the folder given), from the layers there.
var customerArt = Path.Combine(RepoRoot(), "content", "art", "customer");
var outputDir = args.Length > 0 ? Path.GetFullPath(args[0]) : customerArt;
Directory.CreateDirectory(outputDir);
for (var k = 1; k <= Customers.Count; k++)
{
    var path = Path.Combine(outputDir, CustomerCards.FileName(k));
    File.WriteAllText(path, CustomerCards.Picture(customerArt, k));
    Console.WriteLine(path);
}

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content", "art", "customer"))) return dir.FullName;
    throw new DirectoryNotFoundException("no content/art/customer above the working folder");
}
