using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Plays an input script into the frames: each event in the first frame that starts at or after its time.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<ScriptEvent> events;
    private int next;
    private bool releaseNextFrame;
    private Vector2 releaseAt;
    private Key keyToRelease;

    public ScriptedInput(List<ScriptEvent> events) => this.events = events;

    /// <summary>Reads a script file; a missing or unreadable file is logged and gives an empty script.</summary>
    public static ScriptedInput FromFile(string path)
    {
        try
        {
            return new ScriptedInput(InputScript.Parse(File.ReadAllText(path), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the input script {path} ({e.Message.TrimEnd('.')}); running without it.");
            return new ScriptedInput(new List<ScriptEvent>());
        }
    }

    /// <summary>A script moves and presses the pointer itself, so the window's mouse stays out of its way.</summary>
    public bool DrivesPointer => true;

    public bool Finished => next >= events.Count && !releaseNextFrame && keyToRelease == Key.None;

    public void Fill(InputFrame frame, World world)
    {
        if (releaseNextFrame) { frame.Release(releaseAt); releaseNextFrame = false; }
        if (keyToRelease != Key.None) { frame.ReleaseKey(keyToRelease); keyToRelease = Key.None; }
        double now = world.Time.UnscaledTimeSinceStart;
        while (next < events.Count && events[next].Seconds <= now + 1e-9)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case ScriptAction.Press: frame.Press(e.Point); break;
                case ScriptAction.Move: frame.PointerPosition = e.Point; break;
                case ScriptAction.Release: frame.Release(e.Point); break;
                case ScriptAction.Key: frame.PressKey(e.Key); keyToRelease = e.Key; break;
                case ScriptAction.Click:
                    var target = SceneObject.Find(e.Path);
                    if (target is null) { Log.Error($"Input script: no object at \"{ScriptText.Printable(e.Path)}\" to click."); break; }
                    var centre = world.Ui.ScreenCenterOf(target);
                    frame.Press(centre);
                    releaseAt = centre;
                    releaseNextFrame = true;
                    break;
                case ScriptAction.Shot: world.Render.RequestCapture(e.Path); break;
                case ScriptAction.Wheel: frame.WheelDelta += e.Point.X; break;
            }
        }
    }
}
