using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>How one layer of a picture is cut into areas.</summary>
public abstract record Split;

/// <summary>The layer stays one area.</summary>
public sealed record Whole : Split;

/// <summary>Relaxed Voronoi cells; Cells = 0 makes the layer share the picture's remaining area budget.</summary>
public sealed record Voronoi(int Cells = 0, double Weight = 1) : Split;

/// <summary>Pie slices around a centre (the layer's centroid when Cx/Cz are NaN).</summary>
public sealed record Sectors(int Count, double RotDeg = 0, double Cx = double.NaN, double Cz = double.NaN) : Split;

/// <summary>Parallel bands at an angle, their borders waved by a sine of the given amplitude and count of waves.</summary>
public sealed record Stripes(int Count, double AngleDeg = 0, double Amp = 0, double Waves = 2) : Split;

/// <summary>A regular grid (Nx by Nz cells), rotated about the layer's centroid; Brick offsets every other row.</summary>
public sealed record Grid(int Nx, int Nz, double RotDeg = 0, bool Brick = false) : Split;

/// <summary>Hexagon tiles of the given circumradius.</summary>
public sealed record Hexes(double Size) : Split;

/// <summary>One drawing layer: its outline and its cut. Later layers lie on top of earlier ones.</summary>
public sealed record Layer(string Name, Geom Shape, Split Split);
