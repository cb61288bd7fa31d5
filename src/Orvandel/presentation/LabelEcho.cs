using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// A copy of another label's text drawn behind it, a little offset and dark, so light text reads on any ground.
/// It follows the source after each frame's work; the text is shared, never copied.
/// </summary>
public sealed class LabelEcho : Component, ILateUpdate
{
    public Label? source;
    private Label? own;

    protected override void Awake() => own = GetComponent<Label>();

    public void LateUpdate()
    {
        if (source is null || own is null) return;
        if (!ReferenceEquals(own.Text, source.Text)) own.Text = source.Text;
    }
}
