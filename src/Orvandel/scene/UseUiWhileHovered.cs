using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Tells the interface controller that the pointer is busy with the interface while it is over this button, so a
/// press on the play panel's buttons does not also walk the character. The flag is let go when the pointer leaves
/// and also when the button is hidden under the pointer (a hidden button hears no leave).
/// </summary>
public sealed class UseUiWhileHovered : Component, IPointerHoverReceiver
{
    private bool hovered;

    public void OnPointerEnter()
    {
        hovered = true;
        if (UIController.instance is { } ui) ui.UseUI = true;
    }

    public void OnPointerExit() => Let();

    protected override void OnDisable() => Let();

    private void Let()
    {
        if (!hovered) return;
        hovered = false;
        if (UIController.instance is { } ui && ui.IsAlive) ui.UseUI = false;
    }
}
