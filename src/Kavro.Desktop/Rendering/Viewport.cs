/*
 * Fits the canvas into a window and converts points both ways; ToCanvas undoes CanvasToWindow, so
 * change them together.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Rendering;

/// <summary>Where the 1080 x 1920 canvas sits in the window: uniform scale, centred (letterboxed).</summary>
public readonly record struct Viewport(float Scale, float OffsetX, float OffsetY, float Dpi)
{
    public static Viewport Fit(float windowW, float windowH, float dpi)
    {
        // The smaller ratio keeps the whole canvas visible: a 1080 x 960 window gives 0.5, with
        // OffsetX 270 and OffsetY 0.
        var s = MathF.Min(windowW / App.CanvasWidth, windowH / App.CanvasHeight);
        return new Viewport(s, (windowW - App.CanvasWidth * s) / 2, (windowH - App.CanvasHeight * s) / 2, dpi);
    }

    public Matrix3x2 CanvasToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(OffsetX, OffsetY);
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
