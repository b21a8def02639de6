/*
 * Shows a bonus marker above a node, or at the middle of the screen when none is given, and hides
 * it after ShowSeconds. The public methods lead to one private Show, which places the marker and
 * sets its end time; Update then works out scale and drift from the time left. Start must run
 * first, as Show plays its sound through the component found there.
 */
using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Audio;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The floating bonus markers: +5 safe square, +10 six, +25 capture, +50 token home, +500 all home.</summary>
public sealed class BonusMarkers : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const double ShowSeconds = 0.8;
    public const double PopUpSeconds = 0.25;
    [NodeName("point5")] public Picture Bonus5 = null!;
    [NodeName("point10")] public Picture Bonus10 = null!;
    [NodeName("point25")] public Picture Bonus25 = null!;
    [NodeName("point50")] public Picture Bonus50 = null!;
    [NodeName("point500")] public Picture Bonus500 = null!;
    /// <summary>
    /// End times on the App.Time clock, indexed as in Marker; showing a marker again before it ends
    /// restarts its time.
    /// </summary>
    private readonly double[] _until = new double[5];
    private SoundEffects _sound = null!;

    private Picture Marker(int i) => i switch { 0 => Bonus5, 1 => Bonus10, 2 => Bonus25, 3 => Bonus50, _ => Bonus500 };

    public override void Start()
    {
        _sound = Find<SoundEffects>();
        for (var i = 0; i < 5; i++) Marker(i).Hide();
    }

    public void ShowSafeSquareBonus(Node? at = null) => Show(0, at);
    public void ShowSixBonus(Node? at = null) => Show(1, at);
    public void ShowCaptureBonus(Node? at = null) => Show(2, at);
    public void ShowHomeBonus(Node? at = null) => Show(3, at);

    /// <summary>All four tokens of <paramref name="seat"/> are home.</summary>
    public void ShowAllHomeBonus(int seat = 0) => Show(4, null, seat);

    // Only the person's own markers sound: the computer's bonuses are shown quietly.
    private void Show(int i, Node? at, int seat = 0)
    {
        // Seat 0 stands for the seat to move, whose index counts from 0.
        if (seat == 0) seat = Record.SeatIndexToMove + 1;
        if (seat is >= 1 and <= 4 && Seats.Kinds[seat - 1] == SeatKind.Human) _sound.PlaySix();
        var m = Marker(i);
        m.Position = at != null ? at.WorldCenter + new System.Numerics.Vector2(0, -95) : new System.Numerics.Vector2(Kit.W / 2, Kit.H / 2);
        // Update adds to this offset every frame, so without the reset a marker would start where
        // its last drift ended.
        m.AnimOffset = System.Numerics.Vector2.Zero;
        m.Show();
        _until[i] = App.Time + ShowSeconds;
    }

    public override void Update(float dt)
    {
        for (var i = 0; i < 5; i++)
        {
            var m = Marker(i);
            if (!m.Active) continue;
            var left = _until[i] - App.Time;
            if (left <= 1e-9) { m.Hide(); continue; }
            // It pops up, then drifts upwards until it goes.
            var shown = (float)((ShowSeconds - left) / PopUpSeconds);
            // Scale grows from 0.6 to 1.15 in the first 0.25 s, settles to 1 by 0.5 s and stays
            // there; at 0.125 s it is 0.875.
            m.AnimScale = shown < 1 ? 0.6f + 0.55f * shown : 1.15f - 0.15f * MathF.Min(1, shown - 1);
            m.AnimOffset += new System.Numerics.Vector2(0, -40 * dt);
        }
    }
}
