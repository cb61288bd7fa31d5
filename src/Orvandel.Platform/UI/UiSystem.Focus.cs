namespace Orvandel.Platform;

public sealed partial class UiSystem
{
    private readonly List<FocusEntry> focusEntries = new();
    private readonly List<FocusEntry> focusOrder = new();
    private FocusScope? topScope;
    private float focusScale;
    private int focusScreenHeight;

    /// <summary>The button the keyboard points at, or null. It is pressed by Enter or Space while <see cref="FocusVisible"/>.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>
    /// Whether the focus is shown: from the first Tab or arrow key until the pointer is pressed. A player who
    /// uses the mouse never sees it, and Enter and Space press nothing they cannot see.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour of the frame drawn around the focused button.</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.96f, 0.7f);

    /// <summary>Whether <paramref name="button"/> holds the focus and the focus is shown.</summary>
    public bool ShowsFocus(Button button) => FocusVisible && FocusedButton == button;

    /// <summary>
    /// The buttons the keyboard can reach now, in reading order: top to bottom, and left to right within a row.
    /// When a <see cref="FocusScope"/> is up, only those inside the one drawn last.
    /// </summary>
    public IReadOnlyList<Button> FocusOrder()
    {
        BuildFocusOrder();
        var list = new List<Button>(focusOrder.Count);
        for (int i = 0; i < focusOrder.Count; i++) list.Add(focusOrder[i].Button);
        return list;
    }

    /// <summary>
    /// Reads this frame's keys: Tab, Right and Down move the focus forward, Shift+Tab, Left and Up back, both
    /// wrapping around; Enter (without Alt) and Space press the focused button. A pointer press hides the focus
    /// and moves it to the button pressed. A focus that can no longer be reached is dropped.
    /// </summary>
    private void ProcessKeys()
    {
        var input = world.Input;
        if (input.PointerPressed)
        {
            FocusedButton = pressedButton;
            FocusVisible = false;
        }

        bool shift = input.KeyHeld(Key.Shift);
        int move = 0;
        if ((input.KeyPressed(Key.Tab) && !shift) || input.KeyPressed(Key.Right) || input.KeyPressed(Key.Down)) move = 1;
        else if ((input.KeyPressed(Key.Tab) && shift) || input.KeyPressed(Key.Left) || input.KeyPressed(Key.Up)) move = -1;
        bool press = (input.KeyPressed(Key.Enter) && !input.KeyHeld(Key.Alt)) || input.KeyPressed(Key.Space);
        if (move == 0 && !press && !FocusVisible) return;

        BuildFocusOrder();
        int at = IndexInFocusOrder(FocusedButton);
        if (at < 0) FocusedButton = null;
        if (move != 0 && focusOrder.Count > 0)
        {
            // The first key only shows where the focus is; later ones move it.
            if (at < 0) at = move > 0 ? 0 : focusOrder.Count - 1;
            else if (FocusVisible) at = (at + move + focusOrder.Count) % focusOrder.Count;
            FocusedButton = focusOrder[at].Button;
            FocusVisible = true;
        }
        else if (press && FocusVisible && FocusedButton is { IsClickable: true } button)
        {
            button.OnClick.Invoke();
        }
        if (FocusedButton is null) FocusVisible = false;
    }

    private int IndexInFocusOrder(Button? button)
    {
        if (button is null) return -1;
        for (int i = 0; i < focusOrder.Count; i++)
            if (focusOrder[i].Button == button) return i;
        return -1;
    }

    private void BuildFocusOrder()
    {
        OrderCanvases();
        focusEntries.Clear();
        focusOrder.Clear();
        topScope = null;
        focusScreenHeight = world.Screen.Height;
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            focusScale = UiLayout.Sane(canvas.OwnScaleFactor(world.Screen));
            FocusWalk(canvas.Transform, UiLayout.ScreenRect(world.Screen, focusScale), null, isCanvas: true);
        }
        for (int i = 0; i < focusEntries.Count; i++)
        {
            var entry = focusEntries[i];
            if (entry.Scope != topScope) continue;
            int at = focusOrder.Count;
            while (at > 0 && ReadsAfter(focusOrder[at - 1], entry)) at--;
            focusOrder.Insert(at, entry);
        }
        focusEntries.Clear();
    }

    private void FocusWalk(Transform t, UiRect parentRect, FocusScope? scope, bool isCanvas)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rect = isCanvas ? parentRect : UiLayout.Place(obj.GetComponent<RectTransform>(), parentRect);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is FocusScope { IsActiveAndEnabled: true } own)
            {
                scope = own;
                topScope = own;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsClickable: true } button)
            {
                var pixels = UiLayout.ToPixels(rect, focusScale, focusScreenHeight);
                focusEntries.Add(new FocusEntry(button, scope, pixels.Center.X, pixels.Center.Y, pixels.Height));
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) FocusWalk(t.GetChild(i), rect, scope, isCanvas: false);
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in reading order; centres within half a button's height share a row.</summary>
    private static bool ReadsAfter(FocusEntry a, FocusEntry b)
    {
        float rowTolerance = MathF.Min(a.Height, b.Height) / 2f;
        float dy = a.Y - b.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy > 0f;
        return a.X > b.X;
    }

    private readonly record struct FocusEntry(Button Button, FocusScope? Scope, float X, float Y, float Height);
}
