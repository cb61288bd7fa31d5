using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The studio logo of the splash scene: types "tarvessin" and then "interactive" letter by letter into the two
/// labels "Logo/A" and "Logo/B" below its object, covers the screen with the loading overlay and loads the next
/// scene, the game. A click or a key cuts it short: the overlay comes up and the game loads at the end of that
/// frame, so the menu shows as soon as the game has built its first level.
/// </summary>
public sealed class EntranceScript : Component, IUpdate
{
    /// <summary>Seconds between two typed letters.</summary>
    public const float LetterSeconds = 0.05f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private RoutineHandle? typing;
    private bool leaving;

    protected override void Awake() => typing = StartRoutine(WaitTime());

    public void Update()
    {
        if (leaving || !SkipAsked()) return;
        StopRoutine(typing);
        Leave();
    }

    /// <summary>Whether the player clicked or pressed a key this frame; the window's own keys (full screen) do not count.</summary>
    private static bool SkipAsked()
    {
        if (Input.PointerPressed) return true;
        if (Input.KeyHeld(Key.Alt)) return false;
        foreach (var key in AllKeys)
            if (key is not (Key.None or Key.F11 or Key.Alt) && Input.KeyPressed(key)) return true;
        return false;
    }

    private void Leave()
    {
        leaving = true;
        LoadingScript.instance?.DisplayLoading(true);
        Scenes.Load(Scenes.Active.BuildIndex + 1);
    }

    public IEnumerator<Wait> WaitTime()
    {
        var a = Transform.Find("Logo/A")?.SceneObject.GetComponent<Label>()
            ?? throw new InvalidOperationException("The splash has no label at 'Logo/A'.");
        var b = Transform.Find("Logo/B")?.SceneObject.GetComponent<Label>()
            ?? throw new InvalidOperationException("The splash has no label at 'Logo/B'.");
        a.Text = "";
        b.Text = "";
        const string valueA = "tarvessin";
        const string valueB = "interactive";
        LoadingScript.instance?.DisplayLoading(false);
        yield return Wait.Seconds(2f);

        // The first letter stays at full size; the rest of the studio name is drawn a little smaller.
        for (int i = 0; i < valueA.Length; i++)
        {
            if (i == 1) a.Text += "<size=95%>";
            a.Text += valueA[i];
            yield return Wait.Seconds(LetterSeconds);
        }

        // The second line grows from its last letter toward its first.
        for (int i = valueB.Length - 1; i >= 0; i--)
        {
            b.Text = valueB[i] + b.Text;
            yield return Wait.Seconds(LetterSeconds);
        }

        yield return Wait.Seconds(2.5f);
        LoadingScript.instance?.DisplayLoading(true);
        yield return Wait.Seconds(2f);
        leaving = true;
        Scenes.Load(Scenes.Active.BuildIndex + 1);
    }
}
