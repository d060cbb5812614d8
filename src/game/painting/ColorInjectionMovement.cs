using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Pushes its object around the picture at height 0.4 against the pointer's movement (right moves it to −X,
/// up to −Z), within open limits on world X and Z.
/// </summary>
public sealed class ColorInjectionMovement : Behaviour
{
    private Vector3 mPrevPos;
    private Vector3 mPosDelta;
    public Vector2 offsetLimitHorizontal;
    public Vector2 offsetLimitVerticle;
    public bool pause;
    public float dividingValue = 1f;

    protected override void Update()
    {
        if (pause) return;
        var input = World.Current.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerPressed)
        {
            mPrevPos = pointer;
            return;
        }
        if (!input.PointerHeld) return;
        mPosDelta = (pointer - mPrevPos) / dividingValue;
        var position = Transform.Position;
        var x = position.X - mPosDelta.X;
        var z = position.Z - mPosDelta.Y;
        if (offsetLimitHorizontal.X < x && x < offsetLimitHorizontal.Y && offsetLimitVerticle.X < z && z < offsetLimitVerticle.Y)
            Transform.Position = new Vector3(x, 0.4f, z);
        mPrevPos = pointer;
    }
}
