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
        // A modifier counts when it is held now, or when it went down earlier in this frame's queue: a whole
        // Ctrl+Z tap can fall between two polls.
        var modifiers = HeldModifiers();
        // The queue holds every key pressed since the last frame; short taps would be missed by a per-frame state check.
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            var raw = (KeyboardKey)k;
            modifiers |= ModifierOf(raw);
            var key = Map(raw);
            if (key != Key.None && !_keys.Contains(key)) _keys.Add(key);
        }
        var mouse = GetMousePosition();
        var position = _view().WindowToScreen(mouse.X, mouse.Y);
        return new InputSnapshot(IsMouseButtonDown(MouseButton.Left), position, _keys.ToArray(), IsCursorOnScreen(),
            _keys.Count > 0 ? modifiers : KeyModifiers.None, GetMouseWheelMove());
    }

    private static KeyModifiers HeldModifiers()
    {
        var m = KeyModifiers.None;
        if (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        return m;
    }

    /// <summary>The modifier a raylib key is, or none.</summary>
    public static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        _ => KeyModifiers.None,
    };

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
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Z => Key.Z,
        KeyboardKey.Y => Key.Y,
        KeyboardKey.H => Key.H,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.D1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.D2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.D3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.D4,
        _ => Key.None,
    };
}
