using Kavro.Engine;

namespace Kavro.Game.Replays;

/// <summary>Where a screen goes back to: a screen, with what that screen was opened with, so a list
/// opened from the history goes back to the history after a replay in between.</summary>
public sealed record ReturnPoint(string Screen, object? Argument = null)
{
    /// <summary>Back to <paramref name="returnTo"/>; with the opening screen's own argument when that is where it goes back.</summary>
    public static ReturnPoint Of(Component from, string returnTo) =>
        new(returnTo, from.Screen.Name == returnTo ? from.Screen.Argument : null);

    /// <summary>The return point a screen was opened with, else <paramref name="fallback"/>.</summary>
    public static ReturnPoint Given(Component screen, string fallback) =>
        screen.Screen.Argument switch { ReturnPoint r => r, ReplayRequest r => r.Back, _ => new(fallback) };

    public void Go(Component from) => from.SwitchTo(Screen, Argument);
}
