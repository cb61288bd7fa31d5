/*
 * Builds the world that the presentation tests run in and gives them short ways to look at it and
 * drive it. WithInterface comes first, as Ui, Find, Click and the overlay properties rely on the
 * tree and the loading script it creates; the camera, audio and game controller are added only by
 * tests that need them. Time moves only through Frames and RunSeconds, so a test decides exactly
 * when scheduled work happens. Dispose ends the world, and a test must reach it even when it
 * fails.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

/// <summary>
/// A small world with the interface tree the game's panels live in (every panel, button and label by the name the
/// interface looks up), the loading overlay, and on request the camera rig, a player stand-in, the audio
/// controller, the online component and the game controller.
/// </summary>
internal sealed class PresentationScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Row indexes run from 0 to 7, and tests address the last row as 7, so another count would
    /// break them along with the layout.
    /// </summary>
    public const int BoardRows = 8;

    public readonly World World;
    public SceneObject UiRoot = null!;
    public LoadingScript Loading = null!;
    private readonly WorldLog logSink;

    public PresentationScene(int seed = 1)
    {
        World = new World(seed);
        // Attached right after the world is made, so that lines logged while the scene is being
        // built are kept as well.
        logSink = new WorldLog(World);
    }

    public void Dispose()
    {
        // The sink was made on top of the world, so it is released first.
        logSink.Dispose();
        World.Dispose();
    }

    /// <summary>The lines this world has logged so far.</summary>
    public List<string> LogLines => logSink.Messages;

    /// <summary>
    /// Read from the static instance, so it is null until WithInterface has run; the mark only
    /// quiets the compiler.
    /// </summary>
    public UIController Ui => UIController.instance!;
    public SceneObject LoadingPanel => Loading.loadingPanelObj!;
    public bool OverlayShown => LoadingPanel.ActiveSelf;

    /// <summary>The overlay and the interface tree, with the online component on "Authentication" when asked.</summary>
    public PresentationScene WithInterface(bool online = false)
    {
        // The overlay gets a scope of its own ahead of the interface, so it is complete before any
        // component of the tree is added.
        using (World.Construct())
        {
            var loading = new SceneObject("Loading");
            new SceneObject("Loading Panel", loading.Transform);
            Loading = loading.AddComponent<LoadingScript>();
        }
        using (World.Construct())
        {
            UiRoot = new SceneObject("Canvas");
            var main = Panel(UiRoot, "Main Panel");
            foreach (var name in new[] { "Play Button", "Quit Button", "Leaderboard Button", "Ads Button", "About Button", "Cloud Button", "Settings Button" })
                Button(main, name);
            Button(Panel(main, "About Panel"), "Back Button");

            var board = Panel(UiRoot, "Leaderboard Panel");
            Button(board, "Back Button");
            Button(board, "Restart Button");
            Button(board, "Share Button");
            var plan = Panel(board, "Plan");
            Label(plan, "Date");
            Button(plan, "Left Button");
            Button(plan, "Right Button");
            var rows = Panel(board, "Board");
            for (int i = 0; i < BoardRows; i++)
            {
                var row = Panel(rows, "Row " + i);
                row.AddComponent<Image>();
                Label(row, "Name");
                Label(row, "Score");
                // Two nested calls build the path Profile Picture/Background, and the picture's
                // image goes one level below that.
                var picture = Panel(Panel(row, "Profile Picture"), "Background");
                Panel(picture, "Image").AddComponent<Image>();
                Button(row, "Play Button");
                // Only the last row has a rank label, as this is where the player's own place is
                // shown.
                if (i == BoardRows - 1) Label(row, "Rank").Text = "rank";
            }

            Label(board, "Run Line");
            var signInLine = Panel(board, "Sign In Line");
            Label(signInLine, "Text");
            Button(signInLine, "Sign In Button");
            board.AddComponent<BoardRunLines>();

            var play = Panel(UiRoot, "Play Panel");
            Button(play, "Back Button");
            Button(play, "Pause Button");
            Label(play, "Score");
            var pause = Panel(UiRoot, "Pause Panel");
            Button(pause, "Back Button");
            Button(pause, "Unpause Button");
            Button(pause, "Settings Button");
            Panel(UiRoot, "Error Panel");
            var authentication = Panel(UiRoot, "Authentication");
            var signIn = Panel(authentication, "Authentication Panel");
            Button(signIn, "Facebook Button");
            Button(signIn, "Facebook Disconnect Button");

            // Added once the whole tree stands, because the interface looks its panels up by name
            // and throws when one is missing. A new panel has to be created above this line.
            UiRoot.AddComponent<UIController>();
            if (online) authentication.AddComponent<AuthenticationScript>();
        }
        return this;
    }

    /// <summary>The camera rig with its "Main Camera" child, and a player stand-in tagged "Player" when asked.</summary>
    public CameraController WithCamera(bool player = true)
    {
        // Placed before the rig, so the tagged player is already in the world when the camera
        // controller is added.
        if (player) new SceneObject("Player") { Tag = "Player" };
        using (World.Construct())
        {
            var rig = new SceneObject("Camera Rig");
            var camera = new SceneObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
            rig.AddComponent<CameraController>();
        }
        return CameraController.instance!;
    }

    /// <summary>An audio controller with one short clip per effect, and the given music tracks.</summary>
    public AudioController WithAudio(params float[] trackSeconds)
    {
        var obj = new SceneObject("Audio");
        // The controller is filled first and attached afterwards, so its clips are in place from
        // the moment it joins the scene object.
        var audio = new AudioController
        {
            coinGetClip = [Clip("coin", 0.2f)],
            clickClip = [Clip("click", 0.05f)],
            gethitClip = [Clip("hit", 0.1f)],
            endClip = [Clip("end", 1.5f)],
            successClip = [Clip("success", 1f)],
            defaultMusicVolume = 0.5f,
            defaultMusicClip = trackSeconds.Select((s, i) => Clip("track " + i, s)).ToArray(),
        };
        obj.AddComponent(audio);
        return audio;
    }

    /// <summary>
    /// Makes a constant signal of 1000 samples a second, so 0.05 s gives 50 samples; a fraction of
    /// a sample is cut off.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, Enumerable.Repeat(0.1f, (int)(seconds * 1000)).ToArray(), 1000);

    public GameController WithGameController()
    {
        var obj = new SceneObject("Game Controller");
        return obj.AddComponent<GameController>();
    }

    /// <summary>
    /// Takes a path below the canvas and throws with that path, so a misspelt name fails here and
    /// not later as a null reference.
    /// </summary>
    public SceneObject Find(string path) => UiRoot.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Counts the parents too: a panel whose own flag is on but which lies in a hidden panel is not
    /// shown. Use ActiveSelf for the flag alone.
    /// </summary>
    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>
    /// Invokes the handler directly, without asking whether the button is visible or can be
    /// clicked, so a test can also press one under a hidden panel.
    /// </summary>
    public void Click(string path) => Find(path).GetComponent<Button>()!.OnClick.Invoke();

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) World.Tick(Frame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds) => World.Run(seconds);

    public bool Logged(string line)
    {
        // Matches any part of a line, with case respected, so the text may carry a prefix.
        return LogLines.Any(l => l.Contains(line, StringComparison.Ordinal));
    }

    private static SceneObject Panel(SceneObject parent, string name) => new(name, parent.Transform);

    /// <summary>
    /// The helper shares its name with the component; between the angle brackets only a type can
    /// stand, so the name there means the component.
    /// </summary>
    private static void Button(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<Button>();

    private static Label Label(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<Label>();
}
