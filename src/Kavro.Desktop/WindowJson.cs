using System.Text.Json.Serialization;

namespace Kavro.Desktop;

/// <summary>window.json's reader and writer made at build time: the window's first save loads no
/// reflection-based serializer (about its memory on the first screen).</summary>
[JsonSerializable(typeof(WindowPlacement.Kept))]
internal sealed partial class WindowJson : JsonSerializerContext;
