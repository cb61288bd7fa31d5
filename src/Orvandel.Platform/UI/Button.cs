namespace Orvandel.Platform;

/// <summary>How a button looks at a moment: idle, under the pointer, held down, or not taking presses.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A press-and-release on the same object, while it is interactable, calls <see cref="OnClick"/>. The button is
/// hit through a graphic on its object or below it. The graphics on the button's own object are drawn with the
/// tint of its <see cref="State"/> multiplied into their colour (a channel above 1 brightens, up to full), so
/// the player sees hover and press; the game may set the tints, their defaults give a visible change on any colour.
/// The keyboard reaches it too: see <see cref="UiSystem.FocusedButton"/> and <see cref="FocusScope"/>.
/// </summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Whether presses on the button count.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the button would take a press now: alive, enabled, on an active object and interactable.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled;

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.18f, 1.18f, 1.18f);
    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>
    /// The state as of this frame's pointer: disabled when not interactable; pressed while the press that went
    /// down on it is held over it; highlighted while the pointer is over it or it shows the keyboard focus;
    /// normal otherwise.
    /// </summary>
    public ButtonState State
    {
        get
        {
            if (!Interactable) return ButtonState.Disabled;
            if (SceneObject is null || IsDestroyed) return ButtonState.Normal;
            var ui = SceneObject.World.Ui;
            bool over = ui.IsHovered(SceneObject) || ui.ShowsFocus(this);
            if (ui.PressedButton == this) return over ? ButtonState.Pressed : ButtonState.Normal;
            return over ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }

    /// <summary>The tint of the current <see cref="State"/>.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Highlighted => HighlightedTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Disabled => DisabledTint,
        _ => NormalTint,
    };
}
