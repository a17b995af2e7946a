using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;

namespace Cadence.Engine.Animation;

/// <summary>
/// Animator controllers as data files (".controller.json"): the controller's plain object graph in
/// JSON, with enums by name, vectors as [x, y, z] and sprite keys as asset paths. Layouts name a
/// controller by its asset path, and the layout library loads it through this reader.
/// </summary>
public static class AnimatorControllerFile
{
    public const string Extension = ".controller.json";

    // Options keep what they learned of the controller's types; made afresh for every file, they
    // would work it all out again each time. One set per resolver, since its sprite converter
    // resolves through it, kept no longer than the resolver.
    private static readonly ConditionalWeakTable<IAssetResolver, JsonSerializerOptions> s_readOptions = [];
    private static readonly JsonSerializerOptions s_unresolvedReadOptions = Options(null, null);

    /// <summary>Reads a controller; sprite paths are resolved through <paramref name="resolver"/>.</summary>
    public static AnimatorController Read(string json, string name, IAssetResolver? resolver = null)
    {
        try
        {
            var controller = JsonSerializer.Deserialize<AnimatorController>(json, ReadOptions(resolver))
                ?? throw new LayoutException($"Animator controller \"{name}\" is empty.");
            if (string.IsNullOrEmpty(controller.Name))
            {
                controller.Name = name;
            }

            return controller;
        }
        catch (JsonException exception)
        {
            throw new LayoutException($"Animator controller \"{name}\" is not valid: {exception.Message}", exception);
        }
    }

    /// <summary>Writes a controller; sprites are named by the paths <paramref name="paths"/> knows.</summary>
    public static string Write(AnimatorController controller, IAssetPathLookup? paths = null)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return JsonSerializer.Serialize(controller, Options(null, paths));
    }

    /// <summary>Lets a layout library load controllers by asset path.</summary>
    public static void RegisterWith(LayoutLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.RegisterLoader(path =>
        {
            var file = library.GetFilePath(path);
            if (!File.Exists(file))
            {
                Diagnostics.Log.Error($"Animator controller \"{path}\" does not exist ({file}).");
                return null;
            }

            return Read(File.ReadAllText(file), path, library);
        });
    }

    private static JsonSerializerOptions ReadOptions(IAssetResolver? resolver) =>
        resolver is null ? s_unresolvedReadOptions : s_readOptions.GetValue(resolver, static r => Options(r, null));

    private static JsonSerializerOptions Options(IAssetResolver? resolver, IAssetPathLookup? paths) => new()
    {
        TypeInfoResolver = AnimatorControllerJsonContext.Default,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(), new Vector3Converter(), new SpriteConverter(resolver, paths) },
    };

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var values = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? [];
            return values.Length switch
            {
                2 => new Vector3(values[0], values[1], 0),
                3 => new Vector3(values[0], values[1], values[2]),
                _ => throw new JsonException($"A vector needs 2 or 3 numbers, not {values.Length}."),
            };
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class SpriteConverter(IAssetResolver? resolver, IAssetPathLookup? paths) : JsonConverter<Sprite>
    {
        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var path = reader.GetString();
            if (string.IsNullOrEmpty(path))
            {
                return null;
            }

            return resolver?.Resolve(path, typeof(Sprite)) as Sprite
                ?? throw new JsonException($"Sprite \"{path}\" could not be loaded.");
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options)
        {
            if (paths is null || !paths.TryGetAssetPath(value, out var path))
            {
                throw new JsonException($"Sprite \"{value.Name}\" has no asset path to write.");
            }

            writer.WriteStringValue(path);
        }
    }
}

/// <summary>The controller's object graph worked out when the engine is built, so reading one costs no reflection.</summary>
[JsonSerializable(typeof(AnimatorController))]
[JsonSerializable(typeof(float[]))]
internal sealed partial class AnimatorControllerJsonContext : JsonSerializerContext;
