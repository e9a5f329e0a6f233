using System.Diagnostics;
using System.Numerics;
using Dotmosa.Desktop.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Desktop.Scripting;

/// <summary>
/// Plays a script one frame at a time through the same input path as the player's mouse, so that what it does
/// is what a player could do. The host calls <see cref="NextFrame"/> before each frame.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>A tap is held this many frames: long enough to be seen down, short enough to stay a tap.</summary>
    public const int TapHoldFrames = 2;

    /// <summary>A drag moves in this many steps, one per frame, so that it reads as a drag and not a jump.</summary>
    public const int DragMoveFrames = 10;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly Scene _scene;
    private readonly WindowInput _input;
    private readonly Func<int> _frameRate;
    private readonly IEnumerator<ScriptStep> _frames;
    private string? _screenshot;

    /// <param name="frameRate">The frame rate in force, read when a wait starts.</param>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, Scene scene, WindowInput input, Func<int> frameRate)
    {
        _steps = steps;
        _scene = scene;
        _input = input;
        _frameRate = frameRate;
        _frames = Play().GetEnumerator();
    }

    /// <summary>
    /// Feeds the input of the frame about to run. False when the script has ended, after its last step or at
    /// <c>quit</c>: the run should end without another frame.
    /// </summary>
    /// <exception cref="ScriptException">A step cannot be carried out, such as a click on a name that is not on screen.</exception>
    public bool NextFrame() => _frames.MoveNext();

    /// <summary>The file that the frame about to be drawn should be written to, if a step asked for one; asked once.</summary>
    public string? TakeScreenshotRequest()
    {
        string? path = _screenshot;
        _screenshot = null;
        return path;
    }

    private IEnumerable<ScriptStep> Play()
    {
        foreach (ScriptStep step in _steps)
        {
            if (step.Kind == ScriptStepKind.Quit)
                yield break;
            foreach (int _ in Frames(step))
                yield return step;
        }
    }

    /// <summary>Feeds the step's input frame by frame; each element is one frame to run.</summary>
    private IEnumerable<int> Frames(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Tap:
                return Tap(step.From);
            case ScriptStepKind.Drag:
                return Drag(step.From, step.To, WindowInput.MouseFinger, FingerKind.Mouse);
            case ScriptStepKind.PanDrag:
                return Drag(step.From, step.To, WindowInput.PanFinger, FingerKind.Pan);
            case ScriptStepKind.Click:
                Vector2 centre = ScreenLocator.FindCentre(_scene, step.Text)
                    ?? throw new ScriptException(step.Line, $"no active object named '{step.Text}' is on screen");
                return Tap(_input.ToWindow(centre));
            case ScriptStepKind.Key:
                _input.Press(step.Key);
                return Idle(1);
            case ScriptStepKind.Wheel:
                _input.Wheel(step.Amount);
                return Idle(1);
            case ScriptStepKind.Drop:
                // A window is handed full paths; a script may name its file relative to where it runs.
                _input.Drop(Path.GetFullPath(step.Text));
                return Idle(1);
            case ScriptStepKind.Wait:
                return Idle((int)MathF.Round(step.Amount * _frameRate()));
            case ScriptStepKind.Frames:
                return Idle(step.Count);
            case ScriptStepKind.Screenshot:
                _screenshot = step.Text;
                return Idle(1);
            default:
                throw new UnreachableException($"{step.Kind} is handled by the caller");
        }
    }

    private IEnumerable<int> Tap(Vector2 window)
    {
        _input.Hover(window);
        _input.Down(WindowInput.MouseFinger, window, FingerKind.Mouse);
        for (int frame = 0; frame < TapHoldFrames; frame++)
            yield return frame;
        _input.Up(WindowInput.MouseFinger);
        yield return TapHoldFrames;
    }

    private IEnumerable<int> Drag(Vector2 from, Vector2 to, int finger, FingerKind kind)
    {
        _input.Hover(from);
        _input.Down(finger, from, kind);
        yield return 0;
        for (int frame = 1; frame <= DragMoveFrames; frame++)
        {
            Vector2 point = Vector2.Lerp(from, to, frame / (float)DragMoveFrames);
            _input.Hover(point);
            _input.Move(finger, point);
            yield return frame;
        }
        _input.Up(finger);
        yield return DragMoveFrames + 1;
    }

    private static IEnumerable<int> Idle(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
            yield return frame;
    }
}
