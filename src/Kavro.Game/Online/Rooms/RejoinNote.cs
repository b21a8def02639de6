using System.Text.Json;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// What the app keeps of an online match under way, so a window closed by accident can take its seat
/// back inside the service's grace: the room, the seat, the last message seen and the board's set-up.
/// A small owner-only file in the data folder; it holds nothing secret (no password, no key).
/// </summary>
public sealed class RejoinNote
{
    public const string FileName = "rejoin.json";
    /// <summary>How long the service keeps a dropped seat (its grace).</summary>
    public const double GraceSeconds = 15;

    public string PlayerId { get; set; } = "";
    public string Room { get; set; } = "";
    public int Actor { get; set; }
    /// <summary>The number of the last room message the board had when the note was written.</summary>
    public long Seq { get; set; }
    /// <summary>When the note was last written (the app's clock), UTC.</summary>
    public DateTime SavedAt { get; set; }

    // The board's set-up, as the colour screen or the private table left it.
    public string[] Names { get; set; } = [];
    public string[] Kinds { get; set; } = [];
    public string GameType { get; set; } = "";
    public int Seats { get; set; }
    public int Coin { get; set; }
    public int[] Positions { get; set; } = [];
    public int[] Privates { get; set; } = [];
    public int BoardColour { get; set; }
    public int PrivateStatus { get; set; }
    public int Master { get; set; }
    // What the result and the settlement read.
    public string[] Ids { get; set; } = [];
    public string Wid { get; set; } = "";
    public int UsedBonus { get; set; }
    public string EnteredAs { get; set; } = "";
    public string EnteredFrom { get; set; } = "";
    public string Key { get; set; } = "";
    public string Seed { get; set; } = "";

    /// <summary>Still inside the grace at <paramref name="now"/>.</summary>
    public bool Fresh(DateTime now) => (now - SavedAt).TotalSeconds < GraceSeconds;

    /// <summary>The note of the match on the board now.</summary>
    public static RejoinNote Take(Kavro.Engine.App app, string playerId, string room, int actor, long seq, DateTime now)
    {
        var e = app.Get<MatchEntry>();
        var seats = app.Get<MatchRecord>().Seats;
        return new RejoinNote
        {
            PlayerId = playerId, Room = room, Actor = actor, Seq = seq, SavedAt = now,
            Names = [.. seats.Names], Kinds = [.. seats.Kinds], GameType = seats.GamePlayType,
            Seats = seats.PlayerCount, Coin = seats.EntryFee, Positions = [.. seats.PlayerSeats],
            Privates = [.. seats.PrivateSeats], BoardColour = seats.PickedColour, PrivateStatus = seats.PrivateState,
            Master = app.Get<MatchRecord>().MadeRoom, Ids = [e.Seat1Id, e.Seat2Id, e.Seat3Id], Wid = e.WinnerId, UsedBonus = e.UsedBonus,
            EnteredAs = e.EnteredAs, EnteredFrom = e.EnteredFrom, Key = e.Key, Seed = app.Get<OnlineMatchInfo>().Seed,
        };
    }

    /// <summary>Sets the board up again as it was when the note was taken.</summary>
    public void Restore(Kavro.Engine.App app)
    {
        var seats = app.Get<MatchRecord>().Seats;
        seats.Names = Four(Names, "");
        seats.Kinds = Four(Kinds, "");
        seats.GamePlayType = GameType;
        seats.PlayerCount = Seats;
        seats.EntryFee = Coin;
        seats.PlayerSeats = Four(Positions, 0);
        seats.PrivateSeats = Four(Privates, 0);
        seats.PickedColour = BoardColour;
        seats.PrivateState = PrivateStatus;
        seats.ByService = false;
        app.Get<MatchRecord>().MadeRoom = Master;
        var e = app.Get<MatchEntry>();
        e.Reset();
        (e.Seat1Id, e.Seat2Id, e.Seat3Id) = (At(Ids, 0), At(Ids, 1), At(Ids, 2));
        e.WinnerId = Wid;
        e.UsedBonus = UsedBonus;
        e.EnteredAs = EnteredAs;
        e.EnteredFrom = EnteredFrom;
        e.Key = Key;
    }

    static T[] Four<T>(T[] values, T empty) => [.. Enumerable.Range(0, 4).Select(i => i < values.Length ? values[i] : empty)];
    static string At(string[] values, int i) => i < values.Length ? values[i] : "";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The note in this folder, or null (none, or damaged: a damaged note is no match to rejoin).</summary>
    public static RejoinNote? Load(string? folder)
    {
        if (folder is null) return null;
        var path = Path.Combine(folder, FileName);
        try { return File.Exists(path) ? JsonSerializer.Deserialize<RejoinNote>(File.ReadAllText(path), Json) : null; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }

    public void Save(string? folder)
    {
        if (folder is null) return;
        try { AtomicFile.Write(Path.Combine(folder, FileName), JsonSerializer.Serialize(this, Json), ownerOnly: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void Drop(string? folder)
    {
        if (folder is null) return;
        try { File.Delete(Path.Combine(folder, FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
