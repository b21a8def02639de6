using System.Numerics;

namespace Kavro.Desktop.Painting;

/// <summary>A signed distance in design units: negative inside, positive outside.</summary>
public delegate float Sdf(Vector2 p);
