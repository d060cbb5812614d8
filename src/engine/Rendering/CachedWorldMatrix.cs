using System.Numerics;

namespace Fourfold.Engine;

/// <summary>A transform's local-to-world matrix, recomputed only when <see cref="Transform.Version"/> moves.</summary>
internal struct CachedWorldMatrix
{
    // Version + 1 of the transform the matrix was taken at, so the default value means "not computed yet".
    private int _stamp;
    private Matrix4x4 _matrix;

    internal Matrix4x4 Of(Transform t)
    {
        if (t.Version + 1 != _stamp) { _matrix = t.LocalToWorld; _stamp = t.Version + 1; }
        return _matrix;
    }
}
