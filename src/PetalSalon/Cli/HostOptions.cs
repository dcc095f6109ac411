using System.Globalization;
using PetalSalon.Platform.Content;

namespace PetalSalon.Host.Cli;

/// <summary>A bad command line: the message is shown as is, and the process exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>A frame to write as a PNG, counted in engine steps.</summary>
public readonly record struct TimedCapture(long Frame, string Path);

/// <summary>The host's command line.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    public int Scene { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool SeedGiven { get; private set; }
    public bool Mute { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Whether --window named the size; otherwise the window's first size follows the display.</summary>
    public bool WindowGiven { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>Where a windowed run writes what the pointer did, as a play script.</summary>
    public string? Record { get; private set; }
    public string? ContentDir { get; private set; }
    public long? Frames { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>Draw every frame whole rather than only what changed, to compare the two.</summary>
    public bool RedrawAll { get; private set; }
    /// <summary>Swap every frame whole even where only its changed parts could be shown, to compare the two.</summary>
    public bool SwapFrames { get; private set; }
    public bool Demo { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public List<TimedCapture> Captures { get; } = new();

    public const string Usage = """
        Petal Salon: a makeover salon game for young children.

        Usage: PetalSalon [options]
          --headless           no window and no sound; the fixed 60 Hz loop runs as fast as it can
          --script FILE        play a script (JSON Lines); exit 0 when it passes, 1 when it fails
          --scene N            start at scene N (build index)
          --seed N             seed of the game's random numbers
          --mute               start with sound off (M toggles it)
          --fullscreen         start full screen (F11 or Alt+Enter toggles it)
          --window WxH         window size in pixels (default: the largest 16:9 in 80 % of the display)
          --record FILE        write what the pointer did in the window as a play script
          --data-dir DIR       keep the photo, caches, settings and run logs under DIR
          --content DIR        the content folder (art/, sounds/, scenes/, fonts/)
          --frames N           quit after N frames shown (steps when headless)
          --capture-at N:PATH  write the frame drawn after frame N as a PNG (repeatable)
          --stats              print timing and memory figures at exit
          --redraw-all         draw every frame whole (to compare with drawing only what changed)
          --swap-frames        swap every frame whole even where the screen can take only its changed parts
          --demo               a small scene built in code, for checking the host on its own
          --version            print the version and stop
          --help               this text
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--mute": o.Mute = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--stats": o.Stats = true; break;
                case "--redraw-all": o.RedrawAll = true; break;
                case "--swap-frames": o.SwapFrames = true; break;
                case "--demo": o.Demo = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--script": o.Script = Value(); break;
                case "--record": o.Record = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--content": o.ContentDir = Value(); break;
                case "--scene": o.Scene = Number(0, int.MaxValue); break;
                case "--seed": o.Seed = Number(int.MinValue, int.MaxValue); o.SeedGiven = true; break;
                case "--frames": o.Frames = Number(1, int.MaxValue); break;
                case "--window":
                    (o.Width, o.Height) = Size(Value());
                    o.WindowGiven = true;
                    break;
                case "--capture-at": o.Captures.Add(Capture(Value())); break;
                default: throw new UsageException($"unknown option \"{arg}\" (try --help)");
            }

            string Value() => ++i < args.Count && args[i].Length > 0 ? args[i] : throw new UsageException($"{arg} needs a value");

            int Number(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new UsageException($"{arg} needs a whole number, not \"{text}\"");
                return n;
            }

            (int, int) Size(string text)
            {
                var parts = text.Split('x', 'X');
                if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w)
                                      && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
                                      && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
                    return (w, h);
                throw new UsageException($"--window needs WIDTHxHEIGHT (64 to 16384 each), not \"{text}\"");
            }

            TimedCapture Capture(string text)
            {
                var colon = text.IndexOf(':');
                if (colon > 0 && long.TryParse(text.AsSpan(0, colon), CultureInfo.InvariantCulture, out var frame) && frame >= 0 && colon < text.Length - 1)
                    return new TimedCapture(frame, text[(colon + 1)..]);
                throw new UsageException($"--capture-at needs FRAME:PATH, not \"{text}\"");
            }
        }
        if (o.Script is not null && FileKind.Of(o.Script) != PathKind.Regular)
            throw new UsageException(FileKind.Of(o.Script) == PathKind.Missing
                ? $"no script file \"{o.Script}\""
                : $"script \"{o.Script}\" {FileKind.Problem(o.Script, mayBeMissing: false)}");
        if (o.ContentDir is not null && !Directory.Exists(o.ContentDir)) throw new UsageException($"no content folder \"{o.ContentDir}\"");
        return o;
    }
}
