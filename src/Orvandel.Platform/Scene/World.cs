namespace Orvandel.Platform;

/// <summary>
/// The running game world: its clock, random source, input, scenes, physics, navigation, user interface,
/// audio and the frame loop that drives them. One world is current per thread; the static entry points
/// (<see cref="Clock"/>, <see cref="Rng"/>, <see cref="Input"/>, <see cref="Physics"/>, <see cref="Scenes"/>)
/// read the current one. Disposing the world clears it.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    /// <summary>The world running on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world running on this thread, or null when none is.</summary>
    public static World? CurrentOrNull => current;

    public GameClock Time { get; } = new();
    /// <summary>The seed the world was made with.</summary>
    public int Seed { get; }

    /// <summary>The source of every draw that can change what happens in the game (see <see cref="Rng"/>).</summary>
    public RandomSource Random { get; }

    /// <summary>The source of draws that only change looks and sounds (see <see cref="PresentationRng"/>).</summary>
    public RandomSource PresentationRandom { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Full screen and the frame cap, as the game asks them of the window.</summary>
    public DisplaySettings Display { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UiSystem Ui { get; }
    public AudioMixer Audio { get; }
    public RenderWorld Render { get; }
    public AnimationWorld Animation { get; } = new();
    public ParticleWorld Particles { get; } = new();

    /// <summary>Records the run in play, frame by frame, as the host feeds it.</summary>
    public RunRecorder Runs { get; } = new();

    /// <summary>The persistent data folder, or null when the world keeps nothing on disk.</summary>
    public string? DataPath { get; private set; }

    public PreferenceStore Preferences { get; private set; } = null!;
    public CredentialStore Credentials { get; private set; } = null!;

    /// <summary>
    /// Uses <paramref name="dataPath"/> (or nothing on disk, when null) for preferences and credentials;
    /// <paramref name="preferences"/>, when given, is the folder's preference store opened already by
    /// <see cref="OpenPreferences"/> (a host that reads it before the world exists).
    /// </summary>
    public void UseDataFolder(string? dataPath, PreferenceStore? preferences = null)
    {
        DataPath = dataPath;
        Preferences = preferences ?? OpenPreferences(dataPath);
        Credentials = new CredentialStore(dataPath is null ? null : Path.Combine(dataPath, "credentials.json"));
    }

    /// <summary>The preference store kept in the data folder <paramref name="dataPath"/>, or one in memory only when it is null.</summary>
    public static PreferenceStore OpenPreferences(string? dataPath) =>
        new(dataPath is null ? null : Path.Combine(dataPath, "prefs.json"));

    /// <summary>Whether the game asked to quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    internal Camera? MainCamera;

    /// <summary>Extra fields the game adds to the host's summary line at exit.</summary>
    public Dictionary<string, object> SummaryFields { get; } = new();

    public World(int seed = 0)
    {
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("Another world is already running on this thread.");
        current = this;
        Seed = seed;
        Random = new RandomSource(seed);
        PresentationRandom = new RandomSource(unchecked(seed ^ 0x5EED_0A5E));
        Routines.Bind(Time);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioMixer();
        Render = new RenderWorld(this);
        // Until a host picks a data folder, preferences and credentials live in memory.
        UseDataFolder(null);
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Runs still being saved belong to this world's data folder, which its owner may remove next.
        Runs.Complete();
        if (current == this) current = null;
    }

    /// <summary>Makes this world current on the calling thread (for hosts that tick from another thread).</summary>
    public void MakeCurrent()
    {
        if (current is not null && current != this && !current.disposed)
            throw new InvalidOperationException("Another world is already running on this thread.");
        current = this;
    }

    /// <summary>
    /// Leaves the calling thread with no current world while this one stands still (a host shows another world for
    /// a while); <see cref="MakeCurrent"/> brings it back.
    /// </summary>
    public void StepAside()
    {
        if (current == this) current = null;
    }

    /// <summary>The visit asked for during the last frame, which the host plays once the frame is over; null when none is.</summary>
    public WorldVisit? PendingVisit { get; private set; }

    /// <summary>Asks the host to show <paramref name="visit"/> in this world's place after the frame; a visit already waiting stays and this one is refused.</summary>
    public bool Visit(WorldVisit visit)
    {
        if (PendingVisit is not null) return false;
        PendingVisit = visit;
        return true;
    }

    /// <summary>The visit waiting to be played, handed to the host once; null when none is.</summary>
    public WorldVisit? TakeVisit()
    {
        var visit = PendingVisit;
        PendingVisit = null;
        return visit;
    }
}
