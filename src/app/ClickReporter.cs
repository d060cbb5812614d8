using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>
/// For <c>--report-clicks</c>: prints "click PATH" for every button click and "tap PATH" for every tap on a
/// collider (press and release over the same collider, not under the interface, through the main camera, as
/// the engine delivers taps), so a test driving the real window can see where its input arrived; and "move",
/// "press" and "release" as the pointer moves and its button goes down and up, so a test can press only once the
/// move was seen and release only once the press was (within one frame they would merge, and the click be lost).
/// </summary>
public sealed class ClickReporter(World world)
{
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

        var input = world.Input;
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
        if (world.Ui.IsPointerOverUi(screen)) return null;
        var camera = Camera.Main;
        if (camera is null) return null;
        return world.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) ? hit.Collider : null;
    }

    private static void Report(string what, GameObject go) => Print($"{what} {go.Path}");

    private static void Print(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }
}
