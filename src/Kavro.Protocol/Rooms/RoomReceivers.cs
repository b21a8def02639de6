namespace Kavro.Protocol.Rooms;

/// <summary>Who may raise events to whom.</summary>
public enum RoomReceivers { Others = 0, All = 1 }
