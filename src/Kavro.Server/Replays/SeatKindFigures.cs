using System.Globalization;
using Kavro.Protocol.Players;

namespace Kavro.Server.Replays;

/// <summary>The public figures of one seat kind's online rolls: each face over all of them, and χ² over the newest windows.</summary>
public sealed record SeatKindFigures(string Kind, long[] Faces, IReadOnlyList<SeatKindFigures.Window> Windows)
{
    /// <summary>χ² of the newest <see cref="Size"/> rolls (0: all), over the <see cref="Rolls"/> there were.</summary>
    public sealed record Window(int Size, long Rolls, double ChiSquared, double P);

    public long Total => Faces.Sum();

    public string Title => Kind == DiceTallies.People ? "People" : "Computer seats the service plays";

    public double Share(int face) => Total == 0 ? 0 : (double)Faces[face - 1] / Total;

    /// <summary>How far a face's count lies from a sixth of the rolls, in standard errors of a fair die's count (√(n·1/6·5/6)).</summary>
    public double StandardErrors(int face) => Total == 0 ? 0 : (Faces[face - 1] - Total / 6.0) / Math.Sqrt(Total * 5.0 / 36.0);

    public static Window Of(int size, long[] faces) =>
        new(size, faces.Sum(), Statistics.ChiSquared(faces), Statistics.ChiSquaredUniformP(faces));

    public static string Signed(double v) => (v >= 0 ? "+" : "−") + Math.Abs(v).ToString("0.00", CultureInfo.InvariantCulture);
    public static string Percent(double share) => (100 * share).ToString("0.00", CultureInfo.InvariantCulture) + "%";
}
