using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Painting;

/// <summary>The colour of a shape at a design point (straight alpha).</summary>
public delegate Rgba Paint(Vector2 p);
