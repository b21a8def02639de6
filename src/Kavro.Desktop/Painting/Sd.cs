using System.Numerics;

namespace Kavro.Desktop.Painting;

/// <summary>Signed distance functions and their combinations, in design units.</summary>
public static class Sd
{
    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>A rounded box by its centre, half size and corner radius.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0)
    {
        r = Math.Min(r, Math.Min(hw, hh));
        return p =>
        {
            var qx = MathF.Abs(p.X - cx) - hw + r;
            var qy = MathF.Abs(p.Y - cy) - hh + r;
            var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A rounded box by its corners.</summary>
    public static Sdf Rect(float x0, float y0, float x1, float y1, float r = 0) => Box((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, r);

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        var l = q.Length();
        // First-order distance: exact enough for antialiased edges.
        if (l < 1e-5f) return -MathF.Min(rx, ry);
        var g = new Vector2(q.X / rx, q.Y / ry).Length();
        return (l - 1) * l / MathF.Max(g, 1e-5f);
    };

    /// <summary>A line segment with round ends (strokes of icons).</summary>
    public static Sdf Line(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay); var ba = new Vector2(bx, by) - a; var pa = p - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A polyline of round-ended strokes.</summary>
    public static Sdf Stroke(float width, params Vector2[] pts)
    {
        var parts = new Sdf[pts.Length - 1];
        for (var i = 0; i < parts.Length; i++) parts[i] = Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width);
        return Union(parts);
    }

    /// <summary>An arc stroke of radius r from angle a0 to a1 (degrees, 0 = right, clockwise on screen).</summary>
    public static Sdf Arc(float cx, float cy, float r, float a0, float a1, float width) => p =>
    {
        var d = p - new Vector2(cx, cy);
        var ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var span = ((a1 - a0) % 360 + 360) % 360;
        if (span == 0) span = 360;
        var rel = ((ang - a0) % 360 + 360) % 360;
        if (rel <= span) return MathF.Abs(d.Length() - r) - width / 2;
        var e0 = new Vector2(cx + r * MathF.Cos(a0 * MathF.PI / 180), cy + r * MathF.Sin(a0 * MathF.PI / 180));
        var e1 = new Vector2(cx + r * MathF.Cos(a1 * MathF.PI / 180), cy + r * MathF.Sin(a1 * MathF.PI / 180));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    };

    /// <summary>An exact polygon distance (any simple polygon).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y; var c2 = p.Y < v[j].Y; var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star (inner radius as a fraction of the outer), point up.</summary>
    public static Sdf Star(float cx, float cy, float r, float inner = 0.48f, int points = 5, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (-90 + turn + i * 180f / points) * MathF.PI / 180;
            var rr = i % 2 == 0 ? r : r * inner;
            v[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return Polygon(v);
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        var d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    public static Sdf Minus(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    /// <summary>Only the outline band of a shape.</summary>
    public static Sdf Outline(Sdf a, float width) => p => MathF.Abs(a(p) + width / 2) - width / 2;
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;
    public static Sdf Shift(Sdf a, float dx, float dy) => p => a(p - new Vector2(dx, dy));
}
