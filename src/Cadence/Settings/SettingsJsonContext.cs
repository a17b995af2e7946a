using System.Text.Json.Serialization;
using Cadence.Game;

namespace Cadence.Settings;

/// <summary>
/// The settings' shape worked out when the game is built, so reading the settings at launch
/// costs no reflection over their types.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
