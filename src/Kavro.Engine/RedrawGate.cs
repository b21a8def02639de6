using System.Runtime.CompilerServices;

namespace Kavro.Engine;

/// <summary>
/// Whether the open screen looks different from the picture last drawn. A host asks after every
/// frame and draws only when it does: a still screen then costs no drawing at all. The stamp covers
/// everything a host draws from the tree (shown nodes, their transforms, animation offsets, tints,
/// texts, pictures, fills, playing effects' time, the focused field and the keyboard's ring), plus
/// whatever the host adds of its own (the window's size, the hovered button, the caret's blink).
/// </summary>
public sealed class RedrawGate
{
    private ulong _drawn;
    private bool _any;

    /// <summary>Frames the host drew since it started.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>True when this look (a screen's <see cref="Stamp"/>, mixed with the host's own
    /// state) differs from the last drawn one, or nothing was drawn yet.</summary>
    public bool Due(ulong look) => !_any || look != _drawn;

    /// <summary>The host drew this look.</summary>
    public void Drawn(ulong look)
    {
        _drawn = look;
        _any = true;
        DrawnFrames++;
    }

    /// <summary>Forgets the last picture, so the next frame is drawn whatever it shows.</summary>
    public void Invalidate() => _any = false;

    /// <summary>A fingerprint of everything drawn of the screen; equal stamps draw the same picture.</summary>
    public static ulong Stamp(Screen screen)
    {
        var h = Seed;
        h = Mix(h, RuntimeHelpers.GetHashCode(screen));
        h = Mix(h, screen.Background);
        h = Mix(h, screen.App.TextScale);
        h = Mix(h, RuntimeHelpers.GetHashCode(screen.App.Texts));
        h = Mix(h, screen.Focused == null ? 0 : RuntimeHelpers.GetHashCode(screen.Focused));
        h = Mix(h, screen.KeyFocus == null ? 0 : RuntimeHelpers.GetHashCode(screen.KeyFocus));
        return Stamp(screen.Root, h);
    }

    private static ulong Stamp(Node n, ulong h)
    {
        // A hidden node draws nothing, whatever it holds.
        if (!n.Active) return Mix(h, 1);
        h = Mix(h, RuntimeHelpers.GetHashCode(n));
        h = Mix(h, n.Position.X); h = Mix(h, n.Position.Y);
        h = Mix(h, n.Size.X); h = Mix(h, n.Size.Y);
        h = Mix(h, n.Scale.X); h = Mix(h, n.Scale.Y);
        h = Mix(h, n.Rotation);
        h = Mix(h, n.Tint);
        h = Mix(h, n.Alpha);
        h = Mix(h, (ulong)(uint)n.Order);
        h = Mix(h, n.AnimOffset.X); h = Mix(h, n.AnimOffset.Y);
        h = Mix(h, n.AnimScale); h = Mix(h, n.AnimRotation);
        switch (n)
        {
            case InputField f:
                h = Picture(f, h);
                h = Mix(h, f.Text); h = Mix(h, f.Placeholder);
                h = Mix(h, (ulong)f.Caret); h = Mix(h, f.FontSize); h = Mix(h, f.TextColor);
                h = Mix(h, (ulong)((f.Password ? 1 : 0) | (f.ReadOnly ? 2 : 0)));
                break;
            case Button b:
                h = Picture(b, h);
                h = Mix(h, b.Text); h = Mix(h, b.Icon); h = Mix(h, b.FontSize); h = Mix(h, b.TextColor);
                h = Mix(h, (ulong)((b.Bold ? 1 : 0) | (b.Interactable ? 2 : 0) | (b.Pressed ? 4 : 0)));
                break;
            case Picture p:
                h = Picture(p, h);
                break;
            case Label l:
                h = Mix(h, l.Text); h = Mix(h, l.FontSize); h = Mix(h, l.Color);
                h = Mix(h, (ulong)((int)l.Align | (int)l.VAlign << 2 | (l.Bold ? 16 : 0) | (l.Wrap ? 32 : 0) | (l.Shadow ? 64 : 0)));
                break;
            case Effect e:
                h = Mix(h, e.Kind); h = Mix(h, (ulong)(uint)e.Seed);
                h = Mix(h, e.Playing ? 1UL : 0UL);
                if (e.Playing) h = Mix(h, e.Elapsed);
                break;
        }
        var kids = n.Children;
        h = Mix(h, (ulong)kids.Count);
        for (var i = 0; i < kids.Count; i++) h = Stamp(kids[i], h);
        return h;
    }

    private static ulong Picture(Picture p, ulong h)
    {
        h = Mix(h, p.Image); h = Mix(h, p.Fill); h = Mix(h, (ulong)p.FillMode);
        h = Mix(h, p.Corner); h = Mix(h, p.Outline); h = Mix(h, p.OutlineColor);
        return h;
    }

    private const ulong Seed = 14695981039346656037UL;

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        return h * 1099511628211UL;
    }

    private static ulong Mix(ulong h, int v) => Mix(h, (ulong)(uint)v);
    private static ulong Mix(ulong h, float v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v));
    private static ulong Mix(ulong h, Rgba c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);
    private static ulong Mix(ulong h, string? s) => Mix(h, s == null ? 0 : (ulong)(uint)s.GetHashCode() | (ulong)s.Length << 32);
}
