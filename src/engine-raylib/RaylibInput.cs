using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// The mouse as the engine's pointer and the keyboard's key-press queue as its keys. Positions are
/// converted from window pixels to the engine's view pixels (origin bottom left, Y up) through the
/// letterbox of the current frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly Func<ViewRect> _view;
    private readonly List<Key> _keys = new();

    /// <param name="view">The view rectangle of the frame being polled.</param>
    public RaylibInput(Func<ViewRect> view) => _view = view;

    /// <summary>Keys taken from the queue in the last poll that the engine does not map (for the host's own keys).</summary>
    public IReadOnlyList<Key> LastKeys => _keys;

    public InputSnapshot Poll()
    {
        _keys.Clear();
        // The queue holds every key pressed since the last frame; short taps would be missed by a per-frame state check.
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != Key.None && !_keys.Contains(key)) _keys.Add(key);
        }
        var mouse = GetMousePosition();
        var position = _view().WindowToScreen(mouse.X, mouse.Y);
        return new InputSnapshot(IsMouseButtonDown(MouseButton.Left), position, _keys.ToArray(), IsCursorOnScreen());
    }

    /// <summary>The engine key for a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key Map(KeyboardKey key) => key switch
    {
        KeyboardKey.U => Key.U,
        KeyboardKey.R => Key.R,
        KeyboardKey.S => Key.S,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.F12 => Key.F12,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Backspace => Key.Backspace,
        _ => Key.None,
    };
}
