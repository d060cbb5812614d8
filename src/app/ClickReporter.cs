using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>
/// For <c>--report-clicks</c>: prints "click PATH" for every button click and "tap PATH" for every tap on a
/// collider (press and release over the same collider, not under the interface, through the main camera, as
/// the engine delivers taps), so a test driving the real window can see where its input arrived; and "move",
/// "press", "release" and "key NAME" as the pointer moves, its button goes down and up and keys go down, so a test
/// can send each only once the one before was seen (within one frame they would merge: a click would be lost, two
/// keys would be handled in the game's order instead of the player's).
/// </summary>
public sealed class ClickReporter
{
    private readonly World _world;

    public ClickReporter(World world)
    {
        _world = world;
        if (world.Input.Source is { } source) world.Input.Source = new KeyReports(source);
    }

    // Says "key NAME" for every key as the frame that handles it starts, so a test can send the next key after it.
    private sealed class KeyReports(IInputSource inner) : IInputSource
    {
        public InputSnapshot Poll()
        {
            var s = inner.Poll();
            foreach (var k in s.KeysDown) Print("key " + k);
            return s;
        }
    }

    private readonly HashSet<UiButton> _watched = new(ReferenceEqualityComparer.Instance);
    private Collider? _pressed;
    private System.Numerics.Vector2? _pointer;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        foreach (var b in GameObject.FindObjectsOfType<UiButton>(includeInactive: true))
        {
            if (!_watched.Add(b)) continue;
            var button = b;
            button.OnClick.AddListener(() => Report("click", button.GameObject));
        }
        _watched.RemoveWhere(b => b.IsDestroyed);

        var input = _world.Input;
        if (input.PointerPosition != _pointer)
        {
            _pointer = input.PointerPosition;
            Print("move");
        }
        if (input.PointerPressed)
        {
            _pressed = Pick(input.PointerPosition);
            Print("press");
        }
        if (input.PointerReleased)
        {
            Print("release");
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && !pressed.IsDestroyed && ReferenceEquals(Pick(input.PointerPosition), pressed))
                Report("tap", pressed.GameObject);
        }
    }

    private Collider? Pick(System.Numerics.Vector2 screen)
    {
        if (_world.Ui.IsPointerOverUi(screen)) return null;
        var camera = Camera.Main;
        if (camera is null) return null;
        return _world.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) ? hit.Collider : null;
    }

    private static void Report(string what, GameObject go) => Print($"{what} {go.Path}");

    private static void Print(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }
}
