namespace Orvandel.Platform;

public sealed partial class World
{
    private readonly InputFrame inputFrame = new();

    /// <summary>The sources asked for input each frame, in order; later ones may override earlier ones.</summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Draws the frame; the window host sets it, the headless host leaves it empty.</summary>
    public Action<World>? Drawer { get; set; }

    /// <summary>Takes the screen captures asked for this frame, after drawing.</summary>
    public Action<string>? Capturer { get; set; }

    /// <summary>
    /// Called first in every frame, before input. The headless host uses it to wait for the replies of outside
    /// services still under way, so that each reply is seen on the same frame in every run.
    /// </summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>The replies of outside services, run on the world's thread right after <see cref="BeforeFrame"/>.</summary>
    public ReplyQueue Replies { get; } = new();

    /// <summary>Whether the window has the player's attention: focused and not minimised. Always so headless.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>
    /// Raised at the start of the frame in which the window gains or loses the player's attention (focus lost or
    /// minimised), with the new value of <see cref="IsFocused"/>; the game can pause here.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The input frame the sources fill; kept between frames so a held pointer stays held.</summary>
    public InputFrame RawInput => inputFrame;

    /// <summary>
    /// Runs one frame: input, clock, fixed steps (components, routines, triggers), update, routines,
    /// navigation, animation and particles, late update, drawing, end of frame (routines, captures), destruction, scene loads.
    /// </summary>
    public void Tick(double realDeltaSeconds)
    {
        BeforeFrame?.Invoke();
        Replies.Drain();
        InFrame = true;
        RunFrameStartActions();

        // 1. Input.
        inputFrame.ClearEdges();
        foreach (var source in InputSources) source.Fill(inputFrame, this);
        Runs.Capture(realDeltaSeconds, inputFrame, Screen);
        Input.BeginFrame(inputFrame);
        if (inputFrame.Focused != IsFocused)
        {
            IsFocused = inputFrame.Focused;
            FocusChanged?.Invoke(IsFocused);
        }

        // 2. Clock.
        Time.BeginFrame(realDeltaSeconds);

        // The interface reacts to the pointer before anything else sees this frame's press.
        Ui.ProcessInput();

        // 3. Fixed steps.
        while (Time.TryBeginFixedStep())
        {
            Input.BeginFixedStep();
            FixedUpdates.BeginWalk();
            for (int i = 0; i < FixedUpdates.WalkCount; i++) FixedUpdates[i]?.FixedUpdate();
            FixedUpdates.EndWalk();
            Routines.ResumeFixedStep();
            Physics.Step();
            Input.EndFixedStep();
            Time.EndFixedStep();
        }

        // 4. Update, with start calls first.
        RunStarts();
        Updates.BeginWalk();
        for (int i = 0; i < Updates.WalkCount; i++) Updates[i]?.Update();
        Updates.EndWalk();

        // 5. Routines.
        Routines.ResumeFrame();

        // 6. Navigation, animation and particles.
        Navigation.Advance(Time.DeltaTime);
        Animation.Advance(Time.DeltaTime);
        Particles.Advance(Time.DeltaTime);
        Audio.Advance(Time.UnscaledDeltaTime);

        // 7. Late update.
        LateUpdates.BeginWalk();
        for (int i = 0; i < LateUpdates.WalkCount; i++) LateUpdates[i]?.LateUpdate();
        LateUpdates.EndWalk();

        // 8. Draw.
        Drawer?.Invoke(this);

        // 9. End of frame.
        Routines.ResumeEndOfFrame();
        Render.TakeCaptures(Capturer);

        // 10. Destruction, then a scene load asked for during the frame.
        ApplyDestruction();
        Physics.ReleaseDestroyed();
        Physics.CompactList();
        Render.CompactLists();
        Scenes.ApplyPendingLoad();
        Runs.EndFrame();
        InFrame = false;
    }

    private readonly List<Action> frameStartActions = new();
    private readonly List<Action> runningFrameStartActions = new();

    /// <summary>Whether a frame is being run now (between the start of <see cref="Tick"/> and its end).</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Runs <paramref name="action"/> at the start of the next frame, before its input and clock; at once when no
    /// frame is running, which is the same moment. Something that must begin on a frame's edge (a run) starts here;
    /// an action that asks again from there runs at the start of the frame after.
    /// </summary>
    public void AtFrameStart(Action action)
    {
        if (InFrame) frameStartActions.Add(action);
        else action();
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, also when asked between frames.</summary>
    public void AtNextFrameStart(Action action) => frameStartActions.Add(action);

    private void RunFrameStartActions()
    {
        if (frameStartActions.Count == 0) return;
        runningFrameStartActions.AddRange(frameStartActions);
        frameStartActions.Clear();
        foreach (var action in runningFrameStartActions) action();
        runningFrameStartActions.Clear();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        double end = Time.UnscaledTimeSinceStart + seconds - 1e-9;
        while (Time.UnscaledTimeSinceStart < end && !QuitRequested) Tick(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of unscaled time pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = 1.0 / 60.0)
    {
        double end = Time.UnscaledTimeSinceStart + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledTimeSinceStart >= end || QuitRequested) return false;
            Tick(frameSeconds);
        }
        return true;
    }
}
