/*
 * Draws confetti, twinkling stars and falling coins with raylib, each call painting one whole
 * frame, so it must run while a frame is being drawn. Hash gives each particle its fixed traits, a
 * different salt per trait, and position follows from elapsed time by formula. Confetti passes
 * small boxes on to Burst. The motions loop, and each restart is hidden by happening outside the
 * box, or at zero opacity or size. Textures come from the caller and are only drawn here.
 */
using System.Numerics;
using Kavro.Desktop.Painting;
using Kavro.Engine;
using Raylib_cs;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// Particle effects drawn in the effect node's frame. Every particle is a pure function of the
/// effect's seed, its index and <see cref="Effect.Elapsed"/>, so nothing is simulated or stored.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Returns a value from 0 up to but not including 1: the low 24 bits divided by 2^24, which a
    /// float holds exactly. Reusing a salt for two traits would make them move together.
    /// </summary>
    private static float Hash(int seed, int i, int salt)
    {
        unchecked
        {
            // The products are meant to wrap; unchecked keeps that true even in a build that
            // checks overflow.
            var h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(salt * 83492791);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (h & 0xffffff) / (float)0x1000000;
        }
    }

    /// <summary>
    /// Only alpha is clamped, so the colour channels must already lie in 0 to 1.
    /// </summary>
    private static Color C(Rgba c, float a) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)Math.Clamp(c.A * a * 255, 0, 255));

    /// <summary>
    /// Paper pieces: over a large box they fall and flutter from above it; over a small one (a
    /// token reaching home) they burst from its centre and fall away.
    /// </summary>
    public static void Confetti(Effect e, float alpha)
    {
        float w = e.Width > 0 ? e.Width : App.CanvasWidth, h = e.Height > 0 ? e.Height : App.CanvasHeight;
        if (w * h < 500 * 500) { Burst(e, alpha, w, h); return; }
        var t = e.Elapsed;
        // One piece per 9000 square units, within limits: 900 by 1000 gives 100, while anything
        // under 540000 in area gets 60.
        var count = (int)Math.Clamp(w * h / 9000, 60, 220);
        var fadeIn = Math.Clamp(t / 0.15f, 0, 1);
        for (var i = 0; i < count; i++)
        {
            var delay = Hash(e.Seed, i, 1) * 1.6f;
            var speed = 260 + Hash(e.Seed, i, 2) * 320;
            // The path runs from 60 above the box to 60 below it, more than a piece's size, so the
            // wrap back to the top is not seen inside the box.
            var period = (h + 120) / speed;
            var local = t - delay;
            if (local < 0) continue;
            local %= period;
            var y = -60 + local * speed;
            var x = Hash(e.Seed, i, 3) * w + MathF.Sin(local * (1.5f + Hash(e.Seed, i, 4) * 2.5f) + i) * (18 + 30 * Hash(e.Seed, i, 5));
            var size = 14 + Hash(e.Seed, i, 6) * 16;
            var spin = (Hash(e.Seed, i, 7) - 0.5f) * 720;
            var flutter = MathF.Abs(MathF.Cos(local * (3 + 4 * Hash(e.Seed, i, 8)) + i));
            var color = C(Painter.FestiveColor(i), alpha * fadeIn);
            // Every fourth piece is a disc; for the others the origin is half the drawn size, so
            // they spin about their centre as flutter narrows them.
            if (i % 4 == 0)
                Raylib.DrawCircleV(new Vector2(x, y), size * 0.32f, color);
            else
                Raylib.DrawRectanglePro(new Rectangle(x, y, size * (0.25f + 0.75f * flutter), size * 0.5f), new Vector2(size * 0.5f * (0.25f + 0.75f * flutter), size * 0.25f), spin * local + i * 37, color);
        }
    }

    private static void Burst(Effect e, float alpha, float w, float h)
    {
        const float period = 1.5f, gravity = 900;
        var centre = new Vector2(w / 2, h / 2);
        var round = (int)(e.Elapsed / period);
        var t = e.Elapsed - round * period;
        // Full opacity until t = 0.9, then down to 0 at 1.5, when the next round starts; t = 1.2
        // gives 0.5.
        var fade = Math.Clamp(1 - (t - 0.9f) / 0.6f, 0, 1);
        var reach = MathF.Max(w, h);
        for (var i = 0; i < 36; i++)
        {
            // A new seed each round gives every burst different directions and speeds.
            var seed = e.Seed + round * 131;
            var angle = Hash(seed, i, 1) * MathF.PI * 2;
            var speed = reach * (1.1f + Hash(seed, i, 2) * 1.6f);
            // Y grows downward, so the -0.6 tilts the burst upward before gravity pulls it back.
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle) - 0.6f) * speed * t + new Vector2(0, gravity * t * t / 2);
            var size = 10 + Hash(seed, i, 3) * 10;
            var flutter = MathF.Abs(MathF.Cos(t * (4 + 4 * Hash(seed, i, 4)) + i));
            var color = C(Painter.FestiveColor(i), alpha * fade);
            if (i % 4 == 0) Raylib.DrawCircleV(p, size * 0.35f, color);
            else Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size * (0.3f + 0.7f * flutter), size * 0.5f), new Vector2(size * 0.3f, size * 0.25f), t * 400 * (Hash(seed, i, 5) - 0.5f) + i * 29, color);
        }
    }

    /// <summary>Stars twinkling at random spots of the box.</summary>
    public static void Sparkles(Effect e, float alpha, Texture2D star)
    {
        float w = e.Width > 0 ? e.Width : 400, h = e.Height > 0 ? e.Height : 400;
        for (var i = 0; i < 18; i++)
        {
            const float period = 1.4f;
            // The hash staggers the stars. With elapsed 2.1 and hash 0.5, phase is 2.8 / 1.4 = 2,
            // so round 2 begins with f = 0.
            var phase = (e.Elapsed + Hash(e.Seed, i, 1) * period) / period;
            var round = (int)phase;
            var f = phase - round;
            var s = MathF.Sin(f * MathF.PI);
            // The spot changes with the round, just when s is 0 and the star has no size, so the
            // jump is unseen.
            var x = Hash(e.Seed + round, i, 2) * w; var y = Hash(e.Seed + round, i, 3) * h;
            var size = (24 + Hash(e.Seed, i, 4) * 30) * s;
            Raylib.DrawTexturePro(star, new Rectangle(0, 0, star.Width, star.Height), new Rectangle(x, y, size, size), new Vector2(size / 2, size / 2), f * 90, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha * s)));
        }
    }

    /// <summary>Coins raining down the box.</summary>
    public static void Coins(Effect e, float alpha, Texture2D coin)
    {
        float w = e.Width > 0 ? e.Width : App.CanvasWidth, h = e.Height > 0 ? e.Height : App.CanvasHeight;
        for (var i = 0; i < 28; i++)
        {
            var delay = Hash(e.Seed, i, 1) * 1.2f;
            var local = e.Elapsed - delay;
            if (local < 0) continue;
            var speed = 420 + Hash(e.Seed, i, 2) * 380;
            // Travel is from -80 to h + 80, beyond the half height of the largest coin (38). With
            // h = 1000 and speed 580 a fall takes 2.
            local %= (h + 160) / speed;
            var x = Hash(e.Seed, i, 3) * w; var y = -80 + local * speed;
            var size = 50 + Hash(e.Seed, i, 4) * 26;
            // Narrowing only the width makes the coin seem to turn; the 0.35 floor keeps it from
            // vanishing edge-on.
            var squash = 0.35f + 0.65f * MathF.Abs(MathF.Cos(local * 5 + i));
            Raylib.DrawTexturePro(coin, new Rectangle(0, 0, coin.Width, coin.Height), new Rectangle(x, y, size * squash, size), new Vector2(size * squash / 2, size / 2), 0, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
        }
    }
}
