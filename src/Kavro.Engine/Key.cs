/*
 * Names the keys that KeyDown events carry and Button.OnKey receives.
 */
namespace Kavro.Engine;

public enum Key
{
    None, Space, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, Escape,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4,
}
