using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The studio logo of the splash scene: types "tarvessin" and then "interactive" letter by letter into the two
/// labels "Logo/A" and "Logo/B" below its object, covers the screen with the loading overlay and loads the next
/// scene, the game.
/// </summary>
public sealed class EntranceScript : Component
{
    /// <summary>Seconds between two typed letters.</summary>
    public const float LetterSeconds = 0.05f;

    protected override void Awake() => StartRoutine(WaitTime());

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
        Scenes.Load(Scenes.Active.BuildIndex + 1);
    }
}
