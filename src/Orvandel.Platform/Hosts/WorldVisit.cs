namespace Orvandel.Platform;

/// <summary>
/// A recorded run shown in place of the world that asked for it: the host builds the visiting world, feeds it the
/// recording frame by frame, and when the visit is over disposes it and hands its frames back. The asking world
/// is not ticked meanwhile, so it finds itself exactly where it was, with nothing of the visit left in it.
/// </summary>
public sealed class WorldVisit
{
    private readonly Func<World> open;

    /// <summary>
    /// A visit to the world that <paramref name="open"/> builds (it runs with no world current on the thread and
    /// returns its world current, brought to the recording's first frame), played by <paramref name="playback"/>.
    /// </summary>
    public WorldVisit(Func<World> open, RunPlayback playback, string label)
    {
        this.open = open;
        Playback = playback;
        Label = label;
    }

    /// <summary>The recording the visiting world is fed; it is the visiting world's only input.</summary>
    public RunPlayback Playback { get; }

    /// <summary>The line a window shows in its corner while the visit plays.</summary>
    public string Label { get; }

    /// <summary>
    /// Called on the asking world, current again, once the visit is over, with whether the visiting world played
    /// (false: it could not be built, or it failed on a frame; a line in the log says why).
    /// </summary>
    public Action<bool>? Ended { get; init; }

    /// <summary>
    /// Steps <paramref name="home"/> aside and builds the visiting world, current on the calling thread, with the
    /// recording as its only input; null when it cannot be built, <paramref name="home"/> then being current again.
    /// </summary>
    public World? Enter(World home)
    {
        home.StepAside();
        try
        {
            var guest = open();
            guest.MakeCurrent();
            guest.InputSources.Clear();
            guest.InputSources.Add(Playback);
            return guest;
        }
        catch (Exception e)
        {
            Log.Warning("The recorded run cannot be shown: " + e.Message);
            if (World.CurrentOrNull is { } half && half != home) half.Dispose();
            Leave(home, null, played: false);
            return null;
        }
    }

    /// <summary>Runs one recorded frame of <paramref name="realDeltaSeconds"/> in <paramref name="guest"/>; false when the frame failed (a line in the log says why).</summary>
    public bool TickGuest(World guest, double realDeltaSeconds)
    {
        try
        {
            guest.Tick(realDeltaSeconds);
            return true;
        }
        catch (Exception e)
        {
            // Someone else's run must not take the game down with it.
            Log.Warning("The recorded run stopped on a frame it could not play: " + e.Message);
            return false;
        }
    }

    /// <summary>Plays the whole visit at once, each recorded frame with its own delta: without a window no one watches it.</summary>
    public void PlayThrough(World home)
    {
        if (Enter(home) is not { } guest) return;
        guest.Audio.HasListener = false;
        bool played = true;
        while (played && Playback.TryNext(out double delta)) played = TickGuest(guest, delta);
        Leave(home, guest, played);
    }

    /// <summary>Disposes <paramref name="guest"/>, makes <paramref name="home"/> current again and tells the game the visit is over.</summary>
    public void Leave(World home, World? guest, bool played)
    {
        guest?.Dispose();
        if (World.CurrentOrNull is { } other && other != home) other.StepAside();
        home.MakeCurrent();
        Ended?.Invoke(played);
    }
}
