using System.Globalization;

namespace Kavro.Protocol.Rooms;

/// <summary>The room event codes two apps exchange, and the room properties they match on.</summary>
public static class RoomEvents
{
    /// <summary>The creator's name (and id at a private table), when another player enters its room.</summary>
    public const byte CreatorHello = 2;
    /// <summary>The joiner's name (and id at a private table), once it has joined.</summary>
    public const byte JoinerHello = 3;
    /// <summary>The private table's entry fee, an integer.</summary>
    public const byte EntryFee = 4;
    /// <summary>The joiner's coins cover the fee.</summary>
    public const byte FeeCovered = 5;
    /// <summary>The creator starts the match.</summary>
    public const byte MatchStart = 6;
    /// <summary>A die value 1..6: drawn by the room service for the mover, sent to both apps.</summary>
    public const byte DieRolled = 7;
    /// <summary>The mover passes its turn.</summary>
    public const byte PassTurn = 8;
    /// <summary>The token the mover moves, named as the other app sees it ("g1".."g4").</summary>
    public const byte TokenMoved = 9;
    /// <summary>The sender gives up.</summary>
    public const byte PlayerOut = 10;
    /// <summary>A chat message.</summary>
    public const byte Chat = 15;
    /// <summary>An emoji number 1..24.</summary>
    public const byte Emoji = 16;
    /// <summary>From the service at a table of three or four: who sits on which seat (see <see cref="TableSeating"/>).</summary>
    public const byte Seating = 20;
    /// <summary>From the service after a match between people: where the rematch stands (see <see cref="RematchNews"/>).</summary>
    public const byte Rematch = 21;

    public const int MaxChatLength = 200;
    public const int MaxNameLength = 40;
    public const int EmojiCount = 24;

    /// <summary>The entry fee of a random match's rooms.</summary>
    public const string LevelProperty = "lvl";
    /// <summary>The entry fee of a private table's room.</summary>
    public const string CoinProperty = "coin";
    /// <summary>"1" on a room whose creator plays people only: given up with nobody found, its fee is returned.</summary>
    public const string RealOnlyProperty = "real";
    /// <summary>The seats of a table: "2", "3" or "4" (a room without it seats two).</summary>
    public const string SeatsProperty = "seats";
    /// <summary>"1" on a table whose empty seats labelled computer players take at the start.</summary>
    public const string FillProperty = "fill";
    /// <summary>Listed among the lobby properties, never given a value.</summary>
    public const string AiProperty = "ai";
    /// <summary>"1" on a room of the quick game (two tokens a seat): a search finds only rooms that say the same.</summary>
    public const string QuickProperty = "quick";
    /// <summary>The word after the commitment and the players' ids in a quick match's start.</summary>
    public const string QuickStart = "quick";

    /// <summary>The region the apps connect to.</summary>
    public const string Region = "in";

    /// <summary>Every code an app may raise.</summary>
    public static ReadOnlySpan<byte> Codes => [CreatorHello, JoinerHello, EntryFee, FeeCovered, MatchStart, DieRolled, PassTurn, TokenMoved, PlayerOut, Chat, Emoji];

    /// <summary>
    /// Whether a payload has the shape the event table gives its code: one or two texts for the
    /// greetings, a decimal integer for the fee, "0"/"1" for the flags, a die 1..6, a green token,
    /// a message of at most 200 characters, an emoji 1..24. Control characters are refused everywhere.
    /// </summary>
    public static bool IsValid(byte code, IReadOnlyList<string?>? payload)
    {
        if (payload is null || payload.Count == 0) return false;
        foreach (var p in payload)
            if (p is null || HasControl(p)) return false;
        var first = payload[0]!;
        return code switch
        {
            CreatorHello or JoinerHello => payload.Count <= 2 && payload.All(p => p!.Length is > 0 and <= MaxNameLength),
            EntryFee => payload.Count == 1 && int.TryParse(first, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            FeeCovered or MatchStart or PassTurn or PlayerOut => payload.Count == 1 && first is "0" or "1",
            DieRolled => payload.Count == 1 && first is { Length: 1 } && first[0] is >= '1' and <= '6',
            TokenMoved => payload.Count == 1 && TokenNumber(first) != 0,
            Chat => payload.Count == 1 && first.Length is > 0 and <= MaxChatLength,
            Emoji => payload.Count == 1 && EmojiNumber(first) != 0,
            _ => false,
        };
    }

    /// <summary>1..4 for "g1".."g4", else 0.</summary>
    public static int TokenNumber(string? token) =>
        token is { Length: 2 } && token[0] == 'g' && token[1] is >= '1' and <= '4' ? token[1] - '0' : 0;

    /// <summary>1..24 for a plain decimal emoji number, else 0.</summary>
    public static int EmojiNumber(string? text) =>
        text is { Length: 1 or 2 } && text.All(char.IsAsciiDigit)
            && int.Parse(text, CultureInfo.InvariantCulture) is var n && n is >= 1 and <= EmojiCount ? n : 0;

    static bool HasControl(string s)
    {
        foreach (var c in s)
            if (char.IsControl(c)) return true;
        return false;
    }
}
