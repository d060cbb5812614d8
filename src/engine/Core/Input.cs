using System.Numerics;

// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>Keys the game and tools listen to (<c>D1</c> to <c>D4</c> are the digit keys of the main row and the keypad).</summary>
public enum Key { None, U, Escape, Space, Enter, F12, Left, Right, Up, Down, R, S, Backspace, F11, Tab, Z, Y, D1, D2, D3, D4, H }

/// <summary>Modifier keys held while keys went down.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2 }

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

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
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
    public static bool PointerHeld => World.Current.Input.PointerHeld;
    public static bool PointerPressed => World.Current.Input.PointerPressed;
    public static bool PointerReleased => World.Current.Input.PointerReleased;
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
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

    public void Press(Vector2 at) => _queue.Enqueue(new InputSnapshot(true, at, Array.Empty<Key>()));
    public void Move(Vector2 to) => _queue.Enqueue(new InputSnapshot(_lastQueuedHeld, to, Array.Empty<Key>()));
    public void Release(Vector2 at) => _queue.Enqueue(new InputSnapshot(false, at, Array.Empty<Key>()));
    public void Hold(Vector2 at) => _queue.Enqueue(new InputSnapshot(true, at, Array.Empty<Key>()));
    public void Idle(Vector2 at) => _queue.Enqueue(new InputSnapshot(false, at, Array.Empty<Key>()));
    /// <summary>A frame in which the wheel turns by <paramref name="notches"/> (positive away from the player).</summary>
    public void Wheel(float notches) => _queue.Enqueue(new InputSnapshot(_lastQueuedHeld, _lastQueuedPos, Array.Empty<Key>(), Scroll: notches));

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

    public InputSnapshot Poll()
    {
        if (_queue.Count > 0) _last = _queue.Dequeue();
        else _last = _last with { KeysDown = Array.Empty<Key>(), Modifiers = KeyModifiers.None, Scroll = 0f };
        return _last;
    }
}
