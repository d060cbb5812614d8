using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Turns a press on a swatch into a droplet once the held pointer has travelled far enough from the press point;
/// a short press stays a plain colour pick.
/// </summary>
internal sealed class SwatchDrag
{
    /// <summary>Travel, in pixels of a 960 px tall view, that turns a press into a drag.</summary>
    internal const float ThresholdPixels = 12f;

    private bool _tracking;
    private Vector2 _pressAt;

    internal bool IsTracking => _tracking;

    internal void Begin(Vector2 at)
    {
        _tracking = true;
        _pressAt = at;
    }

    internal void Update(Texture? colour)
    {
        if (!_tracking) return;
        var input = World.Current.Input;
        if (!input.PointerHeld) { _tracking = false; return; }
        var threshold = ThresholdPixels * World.Current.ScreenHeight / 960f;
        if (Vector2.Distance(input.PointerPosition, _pressAt) <= threshold) return;
        _tracking = false;
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.SpawnDroplet(colour, input.PointerPosition);
    }
}
