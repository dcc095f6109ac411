using System.IO.Compression;
using System.Xml.Linq;
using PetalSalon.Host.Hosting;

namespace PetalSalon.HostTests;

/// <summary>Runs once packaging/build has made the packages; on CI, which builds them first, it must run.</summary>
public sealed class PackagedFactAttribute : FactAttribute
{
    public PackagedFactAttribute() =>
        Skip = Directory.Exists(PackageLayoutTests.Artifacts) || WindowedFactAttribute.OnCi ? null : "no packages here (bash packaging/build makes them)";
}

/// <summary>
/// The Windows and macOS packages cannot be run on this machine, so what they hold is checked:
/// the program for the right machine, its native libraries and content beside it, and on macOS
/// an .app bundle that names it, the app id, the version and its icon.
/// </summary>
public sealed class PackageLayoutTests
{
    public static string Artifacts { get; } = Path.Combine(RepoRoot(), "artifacts");

    private static string Package(string platform) => Path.Combine(Artifacts, $"petal-salon-{AppIdentity.Version}-{platform}.zip");

    private static string[] Content => ["content/scenes/scenes.json", "content/links.json", "content/privacy/index.html", $"content/{PetalSalon.Host.Window.DesktopIdentity.IconFile}", "content/fonts/Comfortaa-Bold.ttf"];

    [PackagedFact]
    public void The_windows_zip_holds_a_windowed_x64_program_with_its_natives_and_content()
    {
        using var zip = ZipFile.OpenRead(Package("win-x64"));
        string[] wanted = ["PetalSalon.exe", "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "LICENSE.txt", .. Content];
        Assert.Empty(wanted.Select(f => "PetalSalon/" + f).Except(zip.Entries.Select(e => e.FullName)));

        var exe = Bytes(zip.GetEntry("PetalSalon/PetalSalon.exe")!, 4096);
        Assert.Equal("MZ", System.Text.Encoding.ASCII.GetString(exe, 0, 2));
        var pe = BitConverter.ToInt32(exe, 0x3C);
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(exe, pe, 4));
        Assert.Equal(0x8664, BitConverter.ToUInt16(exe, pe + 4)); // x64
        Assert.Equal(2, BitConverter.ToUInt16(exe, pe + 24 + 68)); // the Windows GUI subsystem: no console window
    }

    [PackagedFact]
    public void The_macos_zip_holds_an_app_bundle_for_apple_silicon()
    {
        using var zip = ZipFile.OpenRead(Package("osx-arm64"));
        const string contents = "PetalSalon.app/Contents/";
        string[] wanted = ["Info.plist", "Resources/PetalSalon.icns", "MacOS/PetalSalon", "MacOS/libSDL2-2.0.0.dylib", "MacOS/libopenal.dylib",
                           "MacOS/libSkiaSharp.dylib", .. Content.Select(c => "MacOS/" + c)];
        Assert.Empty(wanted.Select(f => contents + f).Except(zip.Entries.Select(e => e.FullName)));

        var plist = XDocument.Load(zip.GetEntry(contents + "Info.plist")!.Open());
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal(("PetalSalon", AppIdentity.Id, AppIdentity.Version, "PetalSalon", "APPL"),
            (Value("CFBundleExecutable"), Value("CFBundleIdentifier"), Value("CFBundleShortVersionString"), Value("CFBundleIconFile"), Value("CFBundlePackageType")));

        var program = zip.GetEntry(contents + "MacOS/PetalSalon")!;
        var header = Bytes(program, 8);
        Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(header, 0)); // 64-bit Mach-O
        Assert.Equal(0x0100000Cu, BitConverter.ToUInt32(header, 4)); // arm64
        Assert.True((program.ExternalAttributes >> 16 & 0b001_001_001) != 0, "the program is not executable in the zip");
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(Bytes(zip.GetEntry(contents + "Resources/PetalSalon.icns")!, 4)));
    }

    private static byte[] Bytes(ZipArchiveEntry entry, int count)
    {
        using var stream = entry.Open();
        var bytes = new byte[count];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }
}
