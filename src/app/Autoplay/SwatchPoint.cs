using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.App.Autoplay;

/// <summary>A swatch the bot can press: the fill it paints with and the screen point that reaches it.</summary>
internal readonly record struct SwatchPoint(Texture Fill, Vector2 Point);
