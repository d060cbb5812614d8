using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Slides the gallery camera along the row of frames with a horizontal drag (the row follows the finger) and lets
/// it settle on the nearest frame when the pointer is released. Goes on the camera object.
/// </summary>
public class GalleryDrag : Behaviour
{
    /// <summary>Seconds the view takes to settle on the nearest frame after a release.</summary>
    public float snapTime = 0.25f;

    private bool _dragging;
    private float _lastX;
    private Tweener? _snap;

    public bool IsDragging => _dragging;

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.PointerPressed)
        {
            // A press on the back control or another interface element is not a drag of the view.
            if (World.Current.Ui.IsPointerOverUi(input.PointerPosition)) return;
            _dragging = true;
            _lastX = input.PointerPosition.X;
            _snap?.Kill();
            _snap = null;
            return;
        }
        if (!_dragging) return;
        if (input.PointerHeld)
        {
            var x = input.PointerPosition.X;
            MoveBy(-(x - _lastX) / PixelsPerUnit());
            _lastX = x;
            return;
        }
        _dragging = false;
        if (FrameRange(out _, out _)) SnapTo(NearestFrameX(Transform.Position.X));
    }

    private float PixelsPerUnit()
    {
        var camera = GetComponent<Camera>() ?? Camera.Main;
        var size = camera is { Orthographic: true } ? camera.OrthographicSize : 5f;
        return World.Current.ScreenHeight / (2f * size);
    }

    private void MoveBy(float dx)
    {
        if (!FrameRange(out var min, out var max)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(Math.Clamp(p.X + dx, min, max), p.Y, p.Z);
    }

    private void SnapTo(float x)
    {
        if (snapTime <= 0f)
        {
            SetX(x);
            return;
        }
        _snap = Tween.To(() => Transform.Position.X, SetX, x, snapTime, this).SetEase(Ease.OutSine);
    }

    private void SetX(float x)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    // The frames are found each time: the gallery moves its row at scene start, in no fixed order with this.
    private static bool FrameRange(out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var frame in GameObject.FindObjectsOfType<ArtFrame>())
        {
            var x = frame.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        return min <= max;
    }

    private static float NearestFrameX(float x)
    {
        var best = x;
        var bestDistance = float.MaxValue;
        foreach (var frame in GameObject.FindObjectsOfType<ArtFrame>())
        {
            var d = MathF.Abs(frame.Transform.Position.X - x);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = frame.Transform.Position.X;
        }
        return best;
    }
}
