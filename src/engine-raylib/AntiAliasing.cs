namespace Fourfold.Engine.Raylib;

/// <summary>How the window smooths the picture's edges.</summary>
public enum AntiAliasing
{
    /// <summary>Multisampling on a GPU driver, edge smoothing on a software one (where multisampling doubles every frame's cost).</summary>
    Auto,
    /// <summary>No smoothing.</summary>
    Off,
    /// <summary>4x multisampling, where the driver offers it.</summary>
    Msaa,
    /// <summary>One edge-smoothing pass over the drawn picture.</summary>
    Smooth,
}
