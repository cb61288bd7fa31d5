namespace Orvandel.Platform;

/// <summary>The keys the game can read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The + key: the one shared with = on the main keyboard, or the keypad's.</summary>
    Plus,

    /// <summary>The − key of the main keyboard or the keypad.</summary>
    Minus,

    /// <summary>Either Alt key.</summary>
    Alt,

    /// <summary>Either Shift key.</summary>
    Shift,
}
