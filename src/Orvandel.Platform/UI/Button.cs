namespace Orvandel.Platform;

/// <summary>
/// A press-and-release on the same object, while it is interactable, calls <see cref="OnClick"/>. The button is
/// hit through a graphic on its object or below it.
/// </summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Whether presses on the button count.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the button would take a press now: alive, enabled, on an active object and interactable.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled;
}
