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

        var fromMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        var forward = child.Transform.Forward;
        Assert.True(Vector3.Distance(fromMatrix, forward) < 1e-5f, $"forward {forward} vs matrix {fromMatrix}");

        // Setting the world rotation back gives the same local rotation.
        var world = child.Transform.Rotation;
        child.Transform.Rotation = world;
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), child.Transform.LocalEulerAngles) < 1e-3f);
    }
}
