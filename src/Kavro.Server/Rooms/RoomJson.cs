using System.Text.Json;
using System.Text.Json.Serialization;
using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>
/// The rooms file's JSON, written ahead of time: every message and the room it leaves go through it,
/// so the writer does no reflection on a player's turn. Same web defaults, so older files read the same.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RoomData))]
[JsonSerializable(typeof(RoomMessage))]
[JsonSerializable(typeof(OnlineResult))]
[JsonSerializable(typeof(RoomChange))]
sealed partial class RoomJson : JsonSerializerContext;
