namespace Orvandel.Platform;

/// <summary>
/// Marks a panel that holds the keyboard while it is up: when any scope is active, Tab and the arrow keys move
/// only between the buttons inside the one drawn last (a pause panel over the play panel, a dialog over the menu).
/// A scope without buttons, such as a full-screen overlay, leaves nothing to focus until it goes.
/// </summary>
public sealed class FocusScope : Component
{
}
