namespace Orvandel.Platform;

/// <summary>
/// Receives pointer enter and exit events of its object's rectangle (and of the rectangles below it), while the
/// component is enabled on an active object.
/// </summary>
public interface IPointerHoverReceiver
{
    void OnPointerEnter() { }
    void OnPointerExit() { }
}
