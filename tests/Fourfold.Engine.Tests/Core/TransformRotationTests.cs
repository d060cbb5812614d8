/*
 * Holds Transform's rotation properties against the matrix used for drawing and against the Euler
 * angles that were set. Each test resets the world before it creates objects, and the comparisons
 * allow a small distance, since the angles pass through floating-point rotation maths.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Core;

public class TransformRotationTests
{
    [Fact]
    public void World_rotation_of_a_child_agrees_with_its_drawn_matrix()
    {
        World.Reset();
        var parent = new GameObject("parent");
        parent.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // The child's yaw turns Z to +X, which the parent's pitch about X leaves alone. Composing
        // the two in the wrong order would give -Y instead, so these angles expose a swap.
        var fromMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        var forward = child.Transform.Forward;
        Assert.True(Vector3.Distance(fromMatrix, forward) < 1e-5f, $"forward {forward} vs matrix {fromMatrix}");

        // Setting the world rotation back gives the same local rotation.
        var world = child.Transform.Rotation;
        child.Transform.Rotation = world;
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), child.Transform.LocalEulerAngles) < 1e-3f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(90, 30, 0)]   // pitch straight down: yaw and roll share an axis, read back as yaw
    [InlineData(270, 45, 0)]  // pitch straight up
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        World.Reset();
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), t.LocalEulerAngles) < 1e-2f, $"read back {t.LocalEulerAngles}");
    }
}
