using Kavro.Game.Shell.Screens;

namespace Kavro.Game.Tournament;

/// <summary>The tournament screens all have their own builders now.</summary>
public static class TournamentPlaceholders
{
    public static readonly PlaceholderScreen[] All = [];
}
