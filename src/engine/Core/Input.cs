using System.Numerics;

namespace Fourfold.Engine;

/// <summary>Keys the game and tools listen to (<c>D1</c> to <c>D4</c> are the digit keys of the main row and the keypad).</summary>
public enum Key
{
    /// <summary>No key: the default of a key field that listens to nothing.</summary>
    None,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Enter, on the main block or the keypad.</summary>
    Enter,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The Tab key (Shift+Tab arrives as Tab with <see cref="KeyModifiers.Shift"/>).</summary>
    Tab,
    /// <summary>The Z key, by its place on a US layout as the window reports keys.</summary>
    Z,
    /// <summary>The Y key, by its place on a US layout as the window reports keys.</summary>
    Y,
    /// <summary>Digit 1, on the main row or the keypad.</summary>
    D1,
    /// <summary>Digit 2, on the main row or the keypad.</summary>
    D2,
    /// <summary>Digit 3, on the main row or the keypad.</summary>
    D3,
    /// <summary>Digit 4, on the main row or the keypad.</summary>
    D4,
    /// <summary>The H key.</summary>
    H,
}

/// <summary>Modifier keys held while keys went down.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier held.</summary>
    None = 0,
    /// <summary>Either Shift key.</summary>
    Shift = 1,
    /// <summary>Either Control key.</summary>
    Control = 2,
}

/// <summary>
/// What the window (or a test) reports once per frame; <paramref name="Modifiers"/> are the modifiers held when
/// the frame's keys went down, <paramref name="Scroll"/> the wheel's turn since the last frame (notches, positive
/// away from the player).
/// </summary>
public readonly record struct InputSnapshot(bool PointerHeld, Vector2 PointerPosition, IReadOnlyList<Key> KeysDown, bool PointerPresent = true,
    KeyModifiers Modifiers = KeyModifiers.None, float Scroll = 0f);

/// <summary>Where the per-frame input comes from.</summary>
public interface IInputSource
{
    /// <summary>Reads the state for the frame that is starting.</summary>
    InputSnapshot Poll();
}

/// <summary>
/// Input for one frame: the primary pointer (held, pressed and released this frame, position in screen pixels
/// with the origin at the bottom left and Y up) and the keys that went down this frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keys = new();

    /// <summary>Whether the primary pointer (mouse button or touch) is down this frame.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>True only in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>True only in the frame the pointer came up (also when the source went away while it was held).</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Where the pointer is, in screen pixels with the origin at the bottom left and Y up; the last known point while it is up.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>
    /// The keys that went down this frame, in the order reported; ignores keyboard captures (use <see
    /// cref="KeyDown(Key)"/> for game input).
    /// </summary>
    public IReadOnlyList<Key> KeysDown => _keys;

    /// <summary>The modifiers held when this frame's keys went down.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>The mouse wheel's turn this frame, in notches (positive away from the player, which scrolls up).</summary>
    public float Scroll { get; private set; }

    /// <summary>The source polled at the start of each frame; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    private readonly HashSet<object> _keyboardCaptures = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when the key went down this frame and no modal layer holds the keyboard.</summary>
    public bool KeyDown(Key key) => _keyboardCaptures.Count == 0 && _keys.Contains(key);

    /// <summary>True when the key went down this frame with exactly <paramref name="modifiers"/> held and no modal layer holds the keyboard.</summary>
    public bool KeyDown(Key key, KeyModifiers modifiers) => Modifiers == modifiers && KeyDown(key);

    /// <summary>
    /// Takes a key that went down this frame, so that readers later in the frame no longer see it (a panel that
    /// closes on Escape keeps the key from also opening what lies behind it). False when the key is not down.
    /// </summary>
    public bool ConsumeKey(Key key) => KeyDown(key) && _keys.Remove(key);

    /// <summary>A modal layer (a full-screen ad) takes the keyboard: while any capture is held no key reaches <see cref="KeyDown(Key)"/>.</summary>
    public void CaptureKeyboard(object owner) => _keyboardCaptures.Add(owner);

    /// <summary>True while a modal layer (a full-screen ad) holds the keyboard, and so covers the game.</summary>
    public bool KeyboardCaptured => _keyboardCaptures.Count > 0;

    /// <summary>Gives back a capture; releasing one not held does nothing.</summary>
    public void ReleaseKeyboard(object owner) => _keyboardCaptures.Remove(owner);

    internal void BeginFrame()
    {
        var was = PointerHeld;
        _keys.Clear();
        Modifiers = KeyModifiers.None;
        Scroll = 0f;
        if (Source is null) { PointerPressed = false; PointerReleased = was; PointerHeld = false; if (!was) PointerReleased = false; return; }
        var s = Source.Poll();
        PointerHeld = s.PointerHeld;
        PointerPosition = s.PointerPosition;
        PointerPressed = s.PointerHeld && !was;
        PointerReleased = !s.PointerHeld && was;
        _keys.AddRange(s.KeysDown);
        Modifiers = s.Modifiers;
        Scroll = s.Scroll;
    }
}

/// <summary>Short-hand for the running world's input.</summary>
public static class Input
{
    /// <inheritdoc cref="InputState.PointerHeld"/>
    public static bool PointerHeld => World.Current.Input.PointerHeld;
    /// <inheritdoc cref="InputState.PointerPressed"/>
    public static bool PointerPressed => World.Current.Input.PointerPressed;
    /// <inheritdoc cref="InputState.PointerReleased"/>
    public static bool PointerReleased => World.Current.Input.PointerReleased;
    /// <inheritdoc cref="InputState.PointerPosition"/>
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
    /// <inheritdoc cref="InputState.KeyDown(Key)"/>
    public static bool KeyDown(Key key) => World.Current.Input.KeyDown(key);
}

/// <summary>
/// Scripted input for tests and bots: queue presses, moves and releases; each frame takes the next queued state.
/// A tap takes at least two frames (press, then release), as a real pointer does.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSnapshot> _queue = new();
    private InputSnapshot _last = new(false, Vector2.Zero, Array.Empty<Key>());

    /// <summary>Queues a frame with the pointer down at <paramref name="at"/> (screen pixels, Y up).</summary>
    public void Press(Vector2 at) => _queue.Enqueue(new InputSnapshot(true, at, Array.Empty<Key>()));
    /// <summary>Queues a frame with the pointer at <paramref name="to"/>, held or not as the last queued frame was.</summary>
    public void Move(Vector2 to) => _queue.Enqueue(new InputSnapshot(_lastQueuedHeld, to, Array.Empty<Key>()));
    /// <summary>Queues a frame with the pointer up at <paramref name="at"/>.</summary>
    public void Release(Vector2 at) => _queue.Enqueue(new InputSnapshot(false, at, Array.Empty<Key>()));
    /// <summary>Queues a frame with the pointer down at <paramref name="at"/>; after a press, this is a drag frame.</summary>
    public void Hold(Vector2 at) => _queue.Enqueue(new InputSnapshot(true, at, Array.Empty<Key>()));
    /// <summary>Queues a frame with the pointer up and resting at <paramref name="at"/>: a frame of hovering or waiting.</summary>
    public void Idle(Vector2 at) => _queue.Enqueue(new InputSnapshot(false, at, Array.Empty<Key>()));
    /// <summary>A frame in which the wheel turns by <paramref name="notches"/> (positive away from the player).</summary>
    public void Wheel(float notches) => _queue.Enqueue(new InputSnapshot(_lastQueuedHeld, _lastQueuedPos, Array.Empty<Key>(), Scroll: notches));

    /// <summary>
    /// Queues a frame in which <paramref name="key"/> goes down with <paramref name="modifiers"/> held; the pointer
    /// stays as last queued.
    /// </summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        _queue.Enqueue(new InputSnapshot(_lastQueuedHeld, _lastQueuedPos, new[] { key }, Modifiers: modifiers));

    /// <summary>Press then release at one point (two frames).</summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) Hold(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    /// <summary>Frames of input still queued.</summary>
    public int Pending => _queue.Count;

    private bool _lastQueuedHeld => _queue.Count > 0 ? _queue.Last().PointerHeld : _last.PointerHeld;
    private Vector2 _lastQueuedPos => _queue.Count > 0 ? _queue.Last().PointerPosition : _last.PointerPosition;

    /// <summary>The next queued frame; with nothing queued, the last frame again with no keys and no wheel turn.</summary>
    public InputSnapshot Poll()
    {
        if (_queue.Count > 0) _last = _queue.Dequeue();
        else _last = _last with { KeysDown = Array.Empty<Key>(), Modifiers = KeyModifiers.None, Scroll = 0f };
        return _last;
    }
}
