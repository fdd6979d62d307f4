using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busline.Game.world.data;

/// <summary>
/// The JSON reading of the content files, generated at build time (so a trimmed build reads them too). Field names
/// are camelCase; an unknown field, a missing required field or a wrong type is an error.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(WorldData))]
[JsonSerializable(typeof(BusRosterData))]
internal sealed partial class ContentJson : JsonSerializerContext;
