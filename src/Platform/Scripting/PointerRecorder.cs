using System.Globalization;
using System.Text;
using PetalSalon.Platform.Input;

namespace PetalSalon.Platform.Scripting;

/// <summary>
/// Writes what the pointer did as a play script, frame by frame: the events each step handed out
/// become one "pointer" line, quiet steps a "wait". Played headless from the same start, the
/// script gives the same scene, objects and state at every frame.
/// </summary>
public sealed class PointerRecorder
{
    private readonly List<PointerEvent> _frame = new();
    private readonly StringBuilder _script = new();
    private int _quietFrames;

    public PointerRecorder(Engine engine, string header)
    {
        engine.Pointer.Dispatching += _frame.Add;
        foreach (var line in header.Split('\n')) _script.Append("# ").Append(line).Append('\n');
    }

    /// <summary>Call once after every engine step.</summary>
    public void AfterStep()
    {
        if (_frame.Count == 0)
        {
            _quietFrames++;
            return;
        }
        FlushWait();
        _script.Append("{\"do\": \"pointer\", \"events\": [");
        for (var i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            _script.Append(i == 0 ? "" : ", ").Append("[\"").Append(e.Kind.ToString().ToLowerInvariant()).Append("\", ")
                .Append(Number(e.X)).Append(", ").Append(Number(e.Y)).Append(']');
        }
        _script.Append("]}\n");
        _frame.Clear();
    }

    public string Script
    {
        get
        {
            FlushWait();
            return _script.ToString();
        }
    }

    private void FlushWait()
    {
        const int longest = (int)(ScriptRunner.MaxCommandSeconds * 60);
        for (; _quietFrames > 0; _quietFrames -= Math.Min(_quietFrames, longest))
            _script.Append("{\"do\": \"wait\", \"frames\": ").Append(Math.Min(_quietFrames, longest)).Append("}\n");
    }

    // "R" keeps every bit of the float, so the replay presses exactly the same pixel.
    private static string Number(float x) => x.ToString("R", CultureInfo.InvariantCulture);
}
