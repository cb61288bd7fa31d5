namespace Orvandel.Platform;

/// <summary>Pointer enter and exit events of the rectangle of its object (and its children), for bindings made in the scene.</summary>
public sealed class PointerEvents : Component
{
    public UiEvent OnPointerEnter { get; } = new();
    public UiEvent OnPointerExit { get; } = new();
}
