using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busline.Game.foundations;

/// <summary>The settings file's reader, made at build time so that a trimmed build reads it too.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
