namespace Kavro.Engine;

/// <summary>
/// The names of the pictures the host paints. Game code names pictures only through these, so a
/// host can check that it paints every one.
/// </summary>
public static class Pictures
{
    public const string Panel = "panel";          // rounded rectangle in the tint (Corner, Outline)
    public const string Gradient = "gradient";    // vertical background gradient from the tint to a deeper shade
    public const string Circle = "circle";
    public const string Ring = "ring";            // a ring; Fill with FillMode.Radial drains it
    public const string Field = "field";          // an input field's box
    public const string Shadow = "shadow";        // soft elliptic shadow
    public const string Board = "board";          // the Ludo board
    public const string BoardContrast = "board_contrast"; // the Ludo board with strong lines and colours
    public const string Token = "token";          // glossy pawn in the tint
    public const string Die = "die";              // the die; Face picks the pips (die1..die6)
    public const string Hand = "hand";            // the pointing hand
    public const string Star = "star";
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Trophy = "trophy";
    public const string Avatar = "avatar";
    public const string Logo = "logo";
    public const string Crown = "crown";
    public const string Robot = "robot";          // the computer badge
    public const string Spinner = "spinner";
    public const string Check = "check";
    public const string Lost = "lost";
    public const string Banner = "banner";
    public const string Confetti = "confetti";

    // Icons (drawn in the tint).
    public const string IconBack = "icon_back";
    public const string IconClose = "icon_close";
    public const string IconMenu = "icon_menu";
    public const string IconSound = "icon_sound";
    public const string IconMute = "icon_mute";
    public const string IconMusic = "icon_music";
    public const string IconSettings = "icon_settings";
    public const string IconExit = "icon_exit";
    public const string IconChat = "icon_chat";
    public const string IconShare = "icon_share";
    public const string IconUser = "icon_user";
    public const string IconWallet = "icon_wallet";
    public const string IconHistory = "icon_history";
    public const string IconBell = "icon_bell";
    public const string IconHelp = "icon_help";
    public const string IconInfo = "icon_info";
    public const string IconGift = "icon_gift";
    public const string IconLock = "icon_lock";
    public const string IconPhone = "icon_phone";
    public const string IconMail = "icon_mail";
    public const string IconPeople = "icon_people";

    /// <summary>The shape that marks each colour for players who cannot tell the colours apart
    /// (1 red, 2 green, 3 yellow, 4 blue), so a corner and its tokens match without colour.</summary>
    public static string ShapeName(int colour) => colour switch { 1 => "circle", 2 => "triangle", 3 => "square", _ => "diamond" };

    /// <summary>The shape of a colour by itself, white with a dark edge, drawn in the tint ("mark_circle").</summary>
    public static string Shape(int colour) => "mark_" + ShapeName(colour);

    /// <summary>A token carrying its colour's shape and its number 1..4 ("token_circle1"); number 0 is a seat's
    /// token (a ranking row, a seat chip), which carries the shape alone.</summary>
    public static string MarkedToken(int colour, int number) =>
        colour is >= 1 and <= 4 && number is >= 0 and <= 4 ? MarkedTokens[colour - 1][number] : "token_" + ShapeName(colour) + number;

    // Names asked for every frame, made once.
    private static readonly string[][] MarkedTokens =
        [.. Enumerable.Range(1, 4).Select(c => Enumerable.Range(0, 5).Select(n => "token_" + ShapeName(c) + n).ToArray())];
    private static readonly string[] DieFaces = [.. Enumerable.Range(0, 7).Select(n => "die" + n)];

    /// <summary>Whether a picture is a token, marked or plain.</summary>
    public static bool IsToken(string name) => name.StartsWith(Token, StringComparison.Ordinal);

    /// <summary>The shape (1..4 as in <see cref="ShapeName"/>) and number (0..4) of a marked token, or (0, 0).</summary>
    public static (int Colour, int Number) TokenMark(string name)
    {
        if (!name.StartsWith(Token + "_", StringComparison.Ordinal) || name.Length < Token.Length + 3) return (0, 0);
        var number = name[^1] - '0';
        var shape = name[(Token.Length + 1)..^1];
        for (var c = 1; c <= 4; c++)
            if (ShapeName(c) == shape && number is >= 0 and <= 4) return (c, number);
        return (0, 0);
    }

    /// <summary>Die faces "die1".."die6".</summary>
    public static string DieFace(int n) => n is >= 0 and <= 6 ? DieFaces[n] : "die" + n;
    /// <summary>Emoji "emoji1".."emoji24".</summary>
    public static string Emoji(int n) => "emoji" + n;
}
