using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Marksman.Engine;

/// <summary>
/// A scripted player for demos and end-to-end checks. A script is a timed task that drives the
/// game through its input and calls <see cref="Checkpoint"/> at moments worth a picture; the
/// host turns a checkpoint into a screenshot (in a window) or a log line (headless). Put it on
/// an object that survives scene loads when the script crosses scenes.
/// </summary>
public abstract partial class Autopilot : Component
{
    readonly List<string> reached = [];

    /// <summary>Raised with the checkpoint's name; the host takes its picture this frame.</summary>
    public event Action<string>? CheckpointReached;

    /// <summary>The script ran to its end.</summary>
    public bool Finished { get; private set; }
    public IReadOnlyList<string> CheckpointsReached => reached;

    protected abstract IEnumerator Script();

    protected internal override void OnStart() => StartTask(RunScript());

    IEnumerator RunScript()
    {
        Log.Info($"Autopilot {GetType().Name} starts.");
        yield return Script();
        Finished = true;
        Log.Info($"Autopilot {GetType().Name} finished after {reached.Count} checkpoints.");
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex CheckpointName();

    /// <summary>
    /// Marks a moment worth a picture; yield what it returns, so that nothing changes before
    /// the frame is drawn. Names become file names, so they are letters, digits, '-', '_' and
    /// '.', starting with a letter or digit.
    /// </summary>
    protected WaitEndOfFrame Checkpoint(string name)
    {
        if (name == null || !CheckpointName().IsMatch(name) || name.Contains(".."))
            throw new ArgumentException($"'{name}' is not a checkpoint name: use letters, digits, '-', '_' and '.'.", nameof(name));
        reached.Add(name);
        Log.Info($"Checkpoint {name} at {Time.RealTime:0.00} s");
        CheckpointReached?.Invoke(name);
        return WaitEndOfFrame.Instance;
    }

    protected static WaitSeconds Wait(float seconds) => new(seconds);

    /// <summary>Canvas units to window pixels, for pointer input.</summary>
    protected Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var canvas = World.Ui.CanvasSize;
        var screen = Input.ScreenSize;
        return new Vector2(canvasPoint.X * screen.X / canvas.X, canvasPoint.Y * screen.Y / canvas.Y);
    }

    /// <summary>Presses and releases the pointer at a canvas point (a tap on a button).</summary>
    protected IEnumerator Click(Vector2 canvasPoint)
    {
        var p = CanvasToScreen(canvasPoint);
        Input.SetPointer(p, false);
        yield return null;
        Input.SetPointer(p, true);
        yield return null;
        Input.SetPointer(p, false);
        yield return null;
    }

    /// <summary>Holds the pointer down and moves it from one canvas point to another over some seconds.</summary>
    protected IEnumerator Drag(Vector2 fromCanvas, Vector2 toCanvas, float seconds)
    {
        Input.SetPointer(CanvasToScreen(fromCanvas), false);
        yield return null;
        Input.SetPointer(CanvasToScreen(fromCanvas), true);
        yield return null;
        float t = 0;
        while (t < seconds)
        {
            t += Time.UnscaledDeltaTime;
            var p = Vector2.Lerp(fromCanvas, toCanvas, Math.Clamp(t / MathF.Max(seconds, 1e-6f), 0f, 1f));
            Input.SetPointer(CanvasToScreen(p), true);
            yield return null;
        }
        Input.SetPointer(CanvasToScreen(toCanvas), false);
        yield return null;
    }

    /// <summary>Types text into whatever has the keyboard focus.</summary>
    protected IEnumerator Type(string text)
    {
        foreach (var c in text)
        {
            Input.AddTypedChar(c);
            yield return null;
        }
    }
}
