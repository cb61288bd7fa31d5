using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// One touch pad of the grid over the play view: an invisible rectangle that records the direction value of its
/// cell, its side and a maximum touch value. It hears the pointer enter and leave and does nothing with either;
/// the character is steered by presses on the ground, which the pads let through.
/// </summary>
public sealed class JoystickScript : Component, IPointerHoverReceiver
{
    /// <summary>Which side of the screen a pad grid belongs to.</summary>
    public enum JoystickType { left = 0, right = 1 }

    public JoystickType joystickType;
    public float x;
    public float y;
    public float touchMaxValue;
    public Image? image;
    public PlayerController? playerController;

    protected override void Awake() => image = GetComponent<Image>();

    public void Init(PlayerController? playerController, Vector2 position, string name, float x, float y, JoystickType joystickType, float touchMaxValue)
    {
        SceneObject.Name = name;
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = position;
        this.playerController = playerController;
        this.joystickType = joystickType;
        this.x = x;
        this.y = y;
        this.touchMaxValue = touchMaxValue;
        if (image is not null) image.Color = new Color(1f, 1f, 1f, 0f);
    }

    public void OnPointerEnter() { }

    public void OnPointerExit() { }
}
