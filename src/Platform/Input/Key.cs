namespace Wreckway.Platform.Input;

/// <summary>
/// The keys the engine knows. The first block is the game's own (driving, menus, developer hooks); the
/// rest are there so that any of them can be bound to an action. New keys go at the end: saved key
/// bindings store these names.
/// </summary>
public enum Key
{
    None, Space, Escape, Enter, LeftAlt, LeftShift, LeftControl, F1, F2, F3, F11,
    W, A, S, D, R, N, P, M, Up, Down, Left, Right,
    B, C, E, F, G, H, I, J, K, L, O, Q, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, Backspace, RightShift, RightControl, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    F4, F5, F6, F7, F8, F9, F10, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}
