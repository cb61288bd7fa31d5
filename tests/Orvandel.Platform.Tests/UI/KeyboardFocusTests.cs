/*
 * Drives keyboard focus through whole frames and checks which button is focused, clicked or drawn
 * with a frame around it. Menu owns a UiFixture and registers a TestKeys input source with its
 * world; Press queues keys there and runs one frame, in which they reach the interface. Buttons
 * made by Add write their names to Clicked, while Focused and Order turn the interface's state
 * into strings to compare.
 */
namespace Orvandel.Platform.Tests.UI;

/// <summary>Tab, the arrows, Enter and Space over the interface's buttons, and the panels that hold the keyboard.</summary>
public class KeyboardFocusTests
{
    /// <summary>Keys tapped for the next frame, with modifiers held during it.</summary>
    private sealed class TestKeys : IInputSource
    {
        private readonly List<Key> taps = new();
        public void Tap(params Key[] keys) => taps.AddRange(keys);

        public void Fill(InputFrame frame, World world)
        {
            // Clearing first lets go of the previous frame's keys, and emptying taps afterwards
            // keeps a tap from repeating, so a key is down for one frame only.
            frame.KeysDown.Clear();
            foreach (var key in taps) frame.PressKey(key);
            taps.Clear();
        }
    }

    private sealed class Menu : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly TestKeys Keys = new();
        public readonly SceneObject Root;
        public readonly List<string> Clicked = new();

        public Menu()
        {
            // The source must be registered before the first Press, or its keys would never reach
            // the input frame.
            Ui.World.InputSources.Add(Keys);
            Root = Ui.AddCanvas().SceneObject;
        }

        /// <summary>A 200 × 60 button centred at (x, y) from the screen's centre, y up.</summary>
        public Button Add(string name, float x, float y, SceneObject? parent = null)
        {
            // Without a parent the button goes on the canvas itself; with one, x and y count from
            // the centre of that parent, as with the dialog's buttons.
            var button = Ui.AddImage(parent ?? Root, name, x, y, 200, 60).SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Clicked.Add(name));
            return button;
        }

        public void Press(params Key[] keys)
        {
            // Keys passed together are down in the same frame, which is how Shift+Tab and
            // Alt+Enter are made. Keys that should act one after another need separate calls.
            Keys.Tap(keys);
            Ui.Frame();
        }

        /// <summary>
        /// Gives "hidden" when the focus is not shown, even if the interface still remembers a
        /// button, and "-" when it is shown but no button has it.
        /// </summary>
        public string Focused => Ui.World.Ui.FocusVisible ? Ui.World.Ui.FocusedButton?.SceneObject.Name ?? "-" : "hidden";

        public string Order => string.Join(",", Ui.World.Ui.FocusOrder().Select(b => b.SceneObject.Name));

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void FocusGoesInReadingOrderWhateverTheOrderTheButtonsWereMadeIn()
    {
        // Quit and About are 10 units apart in height, far less than the 30 of half a button, so
        // they count as one row and go left to right: About at -120 before Quit at 120.
        using var menu = new Menu();
        // Made bottom row first; the two on one row differ in height by less than half a button.
        menu.Add("Quit", 120, -100);
        menu.Add("About", -120, -90);
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);

        Assert.Equal("Play,Board,About,Quit", menu.Order);
    }

    /// <summary>
    /// With the order Play, Board, Quit, the fifth case runs Down to Play, Right to Board, Right to
    /// Quit and Left back to Board. In the last case Up from Play wraps to Quit.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "Play")]                           // the first key shows the focus where it starts
    [InlineData(new[] { Key.Up }, "Quit")]                            // backwards starts at the end
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "Quit")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "Play")] // wraps around
    [InlineData(new[] { Key.Down, Key.Right, Key.Right, Key.Left }, "Board")]
    [InlineData(new[] { Key.Tab, Key.Up }, "Quit")]
    public void TabAndArrowsMoveTheFocus(Key[] keys, string focused)
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);
        menu.Add("Quit", 0, -80);
        Assert.Equal("hidden", menu.Focused);

        // One frame for each key, so that each moves the focus from where the one before left it.
        foreach (var key in keys) menu.Press(key);

        Assert.Equal(focused, menu.Focused);
    }

    [Fact]
    public void ShiftTabGoesBack()
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);
        menu.Press(Key.Tab);
        // Going back from Play, the first button, wraps round to the last.
        menu.Press(Key.Tab, Key.Shift);
        Assert.Equal("Board", menu.Focused);
    }

    [Fact]
    public void EnterAndSpacePressOnlyAShownFocus()
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);

        // No focus is shown yet, so neither key has a button to press.
        menu.Press(Key.Enter);
        menu.Press(Key.Space);
        Assert.Empty(menu.Clicked);

        menu.Press(Key.Tab);
        menu.Press(Key.Enter);
        menu.Press(Key.Tab);
        menu.Press(Key.Space);
        // Alt+Enter belongs to the window (full screen).
        menu.Press(Key.Enter, Key.Alt);
        Assert.Equal(["Play", "Board"], menu.Clicked);
    }

    [Fact]
    public void APointerPressHidesTheFocusAndTheNextKeyShowsItOnTheButtonPressed()
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        var board = menu.Add("Board", 0, 10);
        menu.Press(Key.Tab);

        // The pointer works in screen pixels, so the button's centre is asked for rather than
        // taken from its canvas position.
        var at = menu.Ui.World.Ui.ScreenCenterOf(board.SceneObject);
        menu.Ui.MoveAndFrame(at.X, at.Y);
        menu.Ui.Pointer.Press();
        menu.Ui.Frame();
        menu.Ui.Pointer.Release();
        menu.Ui.Frame();
        Assert.Equal(["Board"], menu.Clicked);
        Assert.Equal("hidden", menu.Focused);
        // Enter finds the focus hidden, and the count stays at the one click made by the pointer.
        menu.Press(Key.Enter);
        Assert.Single(menu.Clicked);

        // Tab reveals the focus on Board, the button last pressed, instead of moving on from Play,
        // where it was shown before.
        menu.Press(Key.Tab);
        Assert.Equal("Board", menu.Focused);
    }

    [Fact]
    public void ButtonsThatCannotBePressedAreSkippedAndAFocusThatGoesIsDropped()
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10).Interactable = false;
        var quit = menu.Add("Quit", 0, -80);
        menu.Press(Key.Tab);
        menu.Press(Key.Tab);
        Assert.Equal("Quit", menu.Focused);

        // The focused button goes inactive, and after one frame the focus is dropped rather than
        // passed on to Play.
        quit.SceneObject.SetActive(false);
        menu.Ui.Frame();
        Assert.Equal("hidden", menu.Focused);
        menu.Press(Key.Enter);
        Assert.Empty(menu.Clicked);
    }

    [Fact]
    public void TheScopeDrawnLastHoldsTheKeyboard()
    {
        using var menu = new Menu();
        menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);
        var dialog = menu.Ui.AddRect(menu.Root, "Dialog", 0, 0, 600, 400);
        // The scope limits the focus order to the buttons below the dialog, which leaves out Play
        // and Board behind it.
        dialog.AddComponent<FocusScope>();
        menu.Add("Back", 0, -50, dialog);
        menu.Add("Ok", 0, 50, dialog);
        // Sort order 100 draws this canvas over the menu, so its scope is the last one drawn once
        // it is active. It starts inactive and takes no part until then.
        var overlay = menu.Ui.AddCanvas("Overlay", sortOrder: 100).SceneObject;
        var cover = menu.Ui.AddRect(overlay, "Cover", 0, 0, 1280, 720);
        cover.AddComponent<FocusScope>();
        cover.SetActive(false);

        Assert.Equal("Ok,Back", menu.Order);
        // Three Tabs go to Ok, Back and round to Ok again, without leaving the dialog.
        menu.Press(Key.Tab);
        menu.Press(Key.Tab);
        menu.Press(Key.Tab);
        Assert.Equal("Ok", menu.Focused);

        // A cover without buttons over everything leaves nothing to focus or press.
        cover.SetActive(true);
        menu.Press(Key.Enter);
        Assert.Equal("", menu.Order);
        Assert.Equal("hidden", menu.Focused);
        Assert.Empty(menu.Clicked);

        // With both scopes inactive the keyboard returns to the buttons on the canvas.
        cover.SetActive(false);
        dialog.SetActive(false);
        Assert.Equal("Play,Board", menu.Order);
    }

    [Fact]
    public void TheShownFocusIsHighlightedAndFramed()
    {
        using var menu = new Menu();
        var play = menu.Add("Play", 0, 100);
        menu.Add("Board", 0, 10);
        int before = menu.Ui.Draws().Count;
        Assert.Equal(ButtonState.Normal, play.State);

        menu.Press(Key.Tab);

        Assert.Equal(ButtonState.Highlighted, play.State);
        var draws = menu.Ui.Draws();
        // The focus frame adds four draws, one for each side.
        Assert.Equal(before + 4, draws.Count);
        var rect = menu.Ui.World.Ui.ScreenCenterOf(play.SceneObject);
        // The four sides lie around the button, not on the other one.
        Assert.All(draws.Skip(1).Take(4), d => Assert.True(MathF.Abs(d.Y + d.Height / 2 - rect.Y) <= 40f));
    }
}
