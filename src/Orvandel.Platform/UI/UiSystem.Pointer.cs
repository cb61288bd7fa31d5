using System.Numerics;

namespace Orvandel.Platform;

public sealed partial class UiSystem
{
    private List<SceneObject> hovered = new();
    private List<SceneObject> previousHovered = new();
    private Button? pressedButton;
    private Vector2 hitPoint;
    private float hitScale;
    private int hitScreenHeight;

    /// <summary>Whether the pointer was over a graphic that catches it, as of this frame's input.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object the pointer was over this frame (the one whose graphic caught it), or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>Whether the pointer is over <paramref name="obj"/> or one of its children, as of this frame's input.</summary>
    public bool IsHovered(SceneObject obj) => hovered.Contains(obj);

    /// <summary>The button the pointer went down on and has not yet been released from, or null.</summary>
    public Button? PressedButton => pressedButton;

    /// <summary>
    /// The topmost interface object under a screen point (pixels, origin top left) that catches the pointer: the
    /// last one drawn among active objects with an enabled graphic whose <see cref="Graphic.RaycastTarget"/> is set
    /// and whose rectangle holds the point. A transparent graphic counts. Null when there is none.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        OrderCanvases();
        hitPoint = screenPoint;
        hitScreenHeight = world.Screen.Height;
        // The topmost is the last one drawn: the canvases and each one's children are searched from the last drawn
        // back, a parent after its children, and the first that holds the point ends the search.
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            hitScale = UiLayout.Sane(canvas.OwnScaleFactor(world.Screen));
            if (HitWalk(canvas.Transform, UiLayout.ScreenRect(world.Screen, hitScale), isCanvas: true) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>
    /// Whether a press at a screen point would be taken by the interface (a button, or a graphic that catches the
    /// pointer and does not let presses through) rather than reach the game.
    /// </summary>
    public bool WouldTakePress(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        if (hit is null) return false;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { IsClickable: true }) return true;
        return !LetsPressThrough(hit);
    }

    private SceneObject? HitWalk(Transform t, UiRect parentRect, bool isCanvas)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var rect = isCanvas ? parentRect : UiLayout.Place(obj.GetComponent<RectTransform>(), parentRect);
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (HitWalk(t.GetChild(i), rect, isCanvas: false) is { } hit) return hit;
        return CatchesPointer(obj) && UiLayout.ToPixels(rect, hitScale, hitScreenHeight).Contains(hitPoint) ? obj : null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Clicks the button on <paramref name="obj"/> as a player would: only when it is there, enabled, active and
    /// interactable. Returns whether it was clicked. The pointer and its hover state are left alone.
    /// </summary>
    public bool Click(SceneObject? obj)
    {
        var button = obj?.GetComponent<Button>();
        if (button is null || !button.IsClickable) return false;
        button.OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// Reads this frame's pointer: sends exit and enter events as the hovered chain (the object under the pointer
    /// and its parents) changes, then takes a press and, on release over the same button, clicks it. A press that
    /// goes down on a button or on a graphic that catches the pointer is taken from the game's fixed steps.
    /// Then the keys move and press the keyboard focus.
    /// </summary>
    internal void ProcessInput()
    {
        var input = world.Input;
        var hit = HitTest(input.PointerPosition);
        HoveredObject = hit;
        IsPointerOverUi = hit is not null;

        // The new chain is stored before any listener runs, so a listener that throws leaves a consistent state.
        (previousHovered, hovered) = (hovered, previousHovered);
        hovered.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) hovered.Add(t.SceneObject);

        for (int i = 0; i < previousHovered.Count; i++)
            if (!hovered.Contains(previousHovered[i])) SendHover(previousHovered[i], enter: false);
        for (int i = hovered.Count - 1; i >= 0; i--)
            if (!previousHovered.Contains(hovered[i])) SendHover(hovered[i], enter: true);

        if (input.PointerPressed)
        {
            pressedButton = NearestClickable(hovered);
            if (pressedButton is not null || (hit is not null && !LetsPressThrough(hit))) input.TakePressForUi();
        }
        if (input.PointerReleased)
        {
            var button = pressedButton;
            pressedButton = null;
            if (button is not null && button.IsClickable && hovered.Contains(button.SceneObject)) button.OnClick.Invoke();
        }
        ProcessKeys();
    }

    /// <summary>Whether every graphic on the object that catches the pointer lets presses through to the game.</summary>
    private static bool LetsPressThrough(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && !g.LetsPressThrough) return false;
        return true;
    }

    private static Button? NearestClickable(List<SceneObject> chain)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            var button = chain[i].GetComponent<Button>();
            if (button is not null && button.IsClickable) return button;
        }
        return null;
    }

    private static void SendHover(SceneObject obj, bool enter)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is PointerEvents events)
            {
                if (enter) events.OnPointerEnter.Invoke();
                else events.OnPointerExit.Invoke();
            }
            else if (c is IPointerHoverReceiver receiver)
            {
                if (enter) receiver.OnPointerEnter();
                else receiver.OnPointerExit();
            }
        }
    }
}
