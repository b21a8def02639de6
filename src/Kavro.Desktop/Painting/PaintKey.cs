using Kavro.Engine;

namespace Kavro.Desktop.Painting;

/// <summary>What to paint: a picture at a pixel size, with the node's settings that change the pixels.</summary>
public readonly record struct PaintKey(string Name, int W, int H, float UnitPx, Rgba Tint, float Corner, float Outline, Rgba OutlineColor);
