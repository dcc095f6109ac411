using System.Diagnostics;

namespace PetalSalon.HostTests;

/// <summary>Starts the built game as its own process, as a player or CI would.</summary>
public static class HostProcess
{
    public static string Dll { get; } = Path.Combine(AppContext.BaseDirectory, "PetalSalon.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <param name="wrapper">A program to run the game under (xvfb-run), with its own arguments.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string[]? wrapper = null) =>
        RunTool([.. wrapper ?? [], "dotnet", Dll, .. args], environment);

    /// <summary>Any command line, its first word the program.</summary>
    public static Result RunTool(string[] command, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s: {output.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>
/// A display number no X server listens on, held for as long as a test needs it: its lock file
/// is made with this process's id, as a server's would be, so no server starting meanwhile
/// (xvfb-run -a included) takes it. Numbers in use on the machine are passed over.
/// </summary>
public sealed class DeadDisplay : IDisposable
{
    private readonly string _lock;

    private DeadDisplay(int number, string lockFile)
    {
        Name = $":{number}";
        _lock = lockFile;
    }

    public string Name { get; }

    public static DeadDisplay Claim()
    {
        for (var number = 100 + Environment.ProcessId % 400; ; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var lockFile = $"/tmp/.X{number}-lock";
            try
            {
                using var stream = new FileStream(lockFile, FileMode.CreateNew, FileAccess.Write);
                stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException) { continue; } // held by a server or another test
            // A server that made its socket just before the lock was taken still owns the number.
            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                File.Delete(lockFile);
                continue;
            }
            return new DeadDisplay(number, lockFile);
        }
    }

    public void Dispose() => File.Delete(_lock);
}
