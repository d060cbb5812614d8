using System.Text.Json.Serialization;

namespace Fourfold.Sdk.Events;

/// <summary>
/// The JSON of an event's fields, made at build time: the reflection-based serializer spends 25-45 ms on its
/// first use, and the first event is written in the frame that opens the first level.
/// </summary>
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class EventFieldsJson : JsonSerializerContext;
