namespace Kavro.Game.Platform;

/// <summary>Leaves whatever room of the realtime room service the app is in (the lobby asks on every opening).</summary>
public interface IRoomLeave
{
    void LeaveAll();
}
