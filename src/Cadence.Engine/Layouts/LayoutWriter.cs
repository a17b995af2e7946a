/*
 * Turns a tree of layout nodes into indented JSON text. Write opens the root object, then
 * WriteNode goes down the tree depth first and hands each component to WriteComponent, which asks
 * Single or ListText for every field's value as a finished JSON fragment. A null fragment means
 * that the field is left out, while a value that the file cannot express throws an error naming
 * the site passed down with the call. Fragments go in without validation, so each helper that
 * makes one must return complete, correctly escaped JSON.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Writes a layout as an indented file that reads well by hand: node placement only where it is not
/// the default, vectors and colours on one line, every serialized field of every component.
/// </summary>
internal sealed class LayoutWriter
{
    private const int IndentSize = 2;
    /// <summary>
    /// One level of indentation for the lists that ListText lays out by hand. It must stay
    /// IndentSize spaces long, or those lists stop lining up with what the JSON writer indents.
    /// </summary>
    private const string Indent = "  ";
    /// <summary>
    /// The limit in characters for a list's own text, brackets and separators included; the key and
    /// the indentation before it are not counted.
    /// </summary>
    private const int InlineListLength = 80;

    /// <summary>
    /// Shared by the JSON writer and Quote, so that names and field values are escaped alike. It
    /// leaves characters such as '&lt;', '&amp;' and most non-ASCII letters readable.
    /// </summary>
    private static readonly JavaScriptEncoder s_encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly string _layout;
    private readonly LayoutNode _root;
    private readonly ComponentRegistry _registry;
    private readonly IAssetPathLookup? _assets;
    /// <summary>
    /// Scratch space for Join, which clears it on each call. Nothing may be kept in it between
    /// calls.
    /// </summary>
    private readonly StringBuilder _text = new();

    private LayoutWriter(string layout, LayoutNode root, ComponentRegistry registry, IAssetPathLookup? assets)
    {
        _layout = layout;
        _root = root;
        _registry = registry;
        _assets = assets;
    }

    public static string Write(string layout, LayoutNode root, ComponentRegistry registry, IAssetPathLookup? assets)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The block must end before the buffer is read, because disposing the JSON writer flushes
        // its last bytes into it.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = IndentSize, Encoder = s_encoder }))
        {
            var writer = new LayoutWriter(layout, root, registry, assets);
            json.WriteStartObject();
            json.WriteNumber("version", LayoutReader.FormatVersion);
            json.WritePropertyName("root");
            writer.WriteNode(json, root);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private void WriteNode(Utf8JsonWriter json, LayoutNode node)
    {
        // DisplayPath serves messages only; references in the file use Path, which PathOf checks.
        var site = new LayoutSite(_layout, node.DisplayPath);
        json.WriteStartObject();
        json.WriteString("name", node.Name);
        if (!node.Active)
        {
            json.WriteBoolean("active", false);
        }

        // A UI node's x and y come from its anchored position; only a depth is worth writing.
        if (node.Rect is null || node.Position.Z != 0)
        {
            // The vector is written whole, so a UI node at (5, 7, 2) gets all three numbers, not
            // just the depth. A node without a rect always gets here, and a zero position is then
            // dropped by the comparison.
            WriteVectorUnless(json, "position", node.Position, Vector3.Zero);
        }

        WriteVectorUnless(json, "rotation", node.Rotation, Vector3.Zero);
        WriteVectorUnless(json, "scale", node.Scale, Vector3.One);
        if (node.Rect is { } rect)
        {
            json.WriteStartObject("rect");
            WriteRaw(json, "anchorMin", Vector(rect.AnchorMin));
            WriteRaw(json, "anchorMax", Vector(rect.AnchorMax));
            WriteRaw(json, "pivot", Vector(rect.Pivot));
            WriteRaw(json, "sizeDelta", Vector(rect.SizeDelta));
            WriteRaw(json, "anchoredPosition", Vector(rect.AnchoredPosition));
            json.WriteEndObject();
        }

        if (node.Components.Count > 0)
        {
            json.WriteStartArray("components");
            // List order must be kept: ComponentText tells components of the same type apart by
            // their position in this list.
            foreach (var component in node.Components)
            {
                WriteComponent(json, component, site);
            }

            json.WriteEndArray();
        }

        if (node.Children.Count > 0)
        {
            json.WriteStartArray("children");
            foreach (var child in node.Children)
            {
                WriteNode(json, child);
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
    }

    private void WriteComponent(Utf8JsonWriter json, LayoutComponent component, LayoutSite site)
    {
        // The name is looked up before the site is narrowed, so an error for an unregistered type
        // names the node only.
        var name = NameOf(component.Type, site);
        site = site.AtComponent(name);
        json.WriteStartObject();
        json.WriteString("type", name);
        if (!component.Enabled)
        {
            json.WriteBoolean("enabled", false);
        }

        json.WriteStartObject("fields");
        foreach (var field in component.Fields)
        {
            var fieldSite = site.AtField(field.Member.Name);
            // The depth is read while the "fields" object is open, so it is the depth at which
            // this field's key will be indented.
            var text = field.Value is ListValue list
                ? ListText(list, field.Member.Shape.Element!, fieldSite, json.CurrentDepth)
                : Single(field.Value, field.Member.Shape, fieldSite);
            // The key waits until the text is known, since a key already written could not be
            // taken back when the field turns out to be left out.
            if (text is not null)
            {
                json.WritePropertyName(field.Member.Name);
                json.WriteRawValue(text, skipInputValidation: true);
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>A short list on one line; a long one with an item per line, indented to sit under its key.</summary>
    private string? ListText(ListValue list, ValueShape item, LayoutSite site, int depth)
    {
        var items = new string[list.Items.Length];
        var length = 0;
        for (var i = 0; i < items.Length; i++)
        {
            // Items get their own site, so a bad third item of a field "targets" is reported as
            // field 'targets[2]'.
            var text = Single(list.Items[i], item, site with { Field = $"{site.Field}[{i}]" });
            // One item that cannot be written drops the whole list, as skipping just that item
            // would shift the ones after it. An item that is itself null does not end here,
            // because Single returns the text "null" for it.
            if (text is null)
            {
                return null;
            }

            items[i] = text;
            // Two extra characters per item cover the ", " between items and the two brackets. Ten
            // items of 6 characters give 80 and stay on one line; an eleventh gives 88 and breaks
            // the list up.
            length += text.Length + 2;
        }

        if (length <= InlineListLength)
        {
            return $"[{string.Join(", ", items)}]";
        }

        // For a component of the root node the depth is 5 (file, node, components, component,
        // fields), so the closing bracket gets 10 spaces, like the key, and the items get 12.
        var indent = new string(' ', IndentSize * depth);
        return $"[\n{indent}{Indent}{string.Join($",\n{indent}{Indent}", items)}\n{indent}]";
    }

    private string NameOf(Type type, LayoutSite site) =>
        _registry.TryGetName(type, out var name)
            ? name
            : throw site.Error($"component type {type.FullName} is not registered, so the layout cannot name it.");

    // ---------------------------------------------------------------- values

    /// <summary>The value as JSON text, or null when the field is better left out of the file.</summary>
    private string? Single(object? value, ValueShape shape, LayoutSite site)
    {
        // A null value is written as the JSON word null, unlike a null return, which leaves the
        // field out.
        if (value is null)
        {
            return "null";
        }

        // The casts unbox, so the value's type must match the kind exactly: a boxed int under
        // ValueKind.Long would throw. Kinds without a line of their own are treated as references.
        return shape.Kind switch
        {
            ValueKind.Bool => (bool)value ? "true" : "false",
            ValueKind.Int => ((int)value).ToString(CultureInfo.InvariantCulture),
            ValueKind.Long => ((long)value).ToString(CultureInfo.InvariantCulture),
            ValueKind.Float => Number((float)value),
            ValueKind.Double => Number((double)value),
            ValueKind.String => Quote((string)value),
            ValueKind.Enum => Quote(value.ToString()!),
            ValueKind.Vector2 => Vector((Vector2)value),
            ValueKind.Vector3 => Vector((Vector3)value),
            ValueKind.Vector4 => Vector((Vector4)value),
            ValueKind.Color => ColorText((Color)value),
            ValueKind.Rect => RectText((RectF)value),
            _ => Reference(value, site),
        };
    }

    private string? Reference(object value, LayoutSite site)
    {
        // The three reference types stand for targets inside the layout. A live Node or Component
        // met here lies outside it and has no path to write, so it is an error.
        switch (value)
        {
            case AssetReference asset:
                return Quote(asset.Path);
            case NodeReference node:
                return $"{{\"node\": {Quote(PathOf(node.Target, site))}}}";
            case ComponentReference component:
                return ComponentText(component, site);
            case Node node:
                throw site.Error($"it points to node '{node.Name}', outside the layout; only nodes inside a layout can be written.");
            case Component component:
                throw site.Error($"it points to {component}, outside the layout; only components inside a layout can be written.");
            // A layout whose AssetPath is null does not match and falls through to the asset
            // lookup.
            case Layout { AssetPath: { } layoutPath }:
                return Quote(layoutPath);
            default:
                if (_assets is not null && _assets.TryGetAssetPath(value, out var path))
                {
                    return Quote(path);
                }

                // Pictures, materials and layouts are content and must be named; other objects with
                // no path (an event list, a service) are not content, and the file leaves them out.
                return IsContent(value)
                    ? throw site.Error($"it holds a {value.GetType().Name} ('{value}') with no known asset path; layouts name assets by path, so load it through the asset library (or mark the field [NotSerialized]).")
                    : null;
        }
    }

    private static bool IsContent(object value) => value is Sprite or Texture or Material or ILayout;

    private string ComponentText(ComponentReference reference, LayoutSite site)
    {
        var path = Quote(PathOf(reference.Node, site));
        // A reference without a component stands for the node's RectTransform, so that type must
        // be registered too.
        if (reference.Component is null)
        {
            return $"{{\"node\": {path}, \"component\": {Quote(NameOf(typeof(RectTransform), site))}}}";
        }

        var target = reference.Component;
        var index = 0;
        // Counts the components of exactly the target's type that come before it. With types A, B,
        // A, the second A gets index 1; the first gets 0, and the key is then omitted.
        foreach (var other in reference.Node.Components)
        {
            if (other == target)
            {
                break;
            }

            if (other.Type == target.Type)
            {
                index++;
            }
        }

        var name = Quote(NameOf(target.Type, site));
        return index == 0
            ? $"{{\"node\": {path}, \"component\": {name}}}"
            : $"{{\"node\": {path}, \"component\": {name}, \"index\": {index}}}";
    }

    /// <summary>The node's path, checked to lead back to it: a name shared with an earlier sibling would not.</summary>
    private string PathOf(LayoutNode node, LayoutSite site)
    {
        var path = node.Path;
        // Looks the path up from the root and requires the very same node back, so an ambiguous
        // path stops the write instead of silently pointing elsewhere.
        if (_root.Find(path) != node)
        {
            throw site.Error($"it points to node '{node.DisplayPath}', whose path leads to another node (an earlier sibling has the same name, or a name holds a '/'); rename it so that the reference can be written.");
        }

        return path;
    }

    // ---------------------------------------------------------------- text

    private void WriteVectorUnless(Utf8JsonWriter json, string key, Vector3 value, Vector3 unless)
    {
        // The comparison is exact, without tolerance: a scale of 1.0001 on one axis is still
        // written.
        if (value != unless)
        {
            WriteRaw(json, key, Vector(value));
        }
    }

    /// <summary>
    /// Inserts text as it stands, which keeps a vector on one line where the indenting writer would
    /// give each number its own.
    /// </summary>
    private static void WriteRaw(Utf8JsonWriter json, string key, string raw)
    {
        json.WritePropertyName(key);
        json.WriteRawValue(raw, skipInputValidation: true);
    }

    private string Vector(Vector2 v) => Join(Number(v.X), Number(v.Y));

    private string Vector(Vector3 v) => Join(Number(v.X), Number(v.Y), Number(v.Z));

    private string Vector(Vector4 v) => Join(Number(v.X), Number(v.Y), Number(v.Z), Number(v.W));

    private string Join(params ReadOnlySpan<string> parts)
    {
        _text.Clear().Append('[');
        for (var i = 0; i < parts.Length; i++)
        {
            _text.Append(i == 0 ? "" : ", ").Append(parts[i]);
        }

        return _text.Append(']').ToString();
    }

    /// <summary>"#RRGGBBAA" when that spells the colour exactly, the channels otherwise, so that nothing is lost.</summary>
    private static string ColorText(Color color)
    {
        var html = color.ToHtml();
        // A channel of 0.5 is 127.5 steps of 255, which two hex digits cannot hold, so the colour
        // read back differs and the channels are written as numbers.
        if (HtmlColor.TryParse(html, out var back) && back == color)
        {
            return Quote(html);
        }

        return $"{{\"r\": {Number(color.R)}, \"g\": {Number(color.G)}, \"b\": {Number(color.B)}, \"a\": {Number(color.A)}}}";
    }

    private static string RectText(RectF rect) =>
        $"{{\"x\": {Number(rect.X)}, \"y\": {Number(rect.Y)}, \"width\": {Number(rect.Width)}, \"height\": {Number(rect.Height)}}}";

    /// <summary>
    /// The float overload matters: "R" gives 0.1 for 0.1f, whereas widening to double first would
    /// print 0.10000000149011612. The invariant culture keeps the decimal point a '.'.
    /// </summary>
    private static string Number(float value) => float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : NonFinite(value);

    private static string Number(double value) => double.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : NonFinite(value);

    /// <summary>
    /// JSON has no number for these values, so they become quoted strings. Widening a float to
    /// double here keeps both NaN and the sign of infinity.
    /// </summary>
    private static string NonFinite(double value) => double.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"";

    /// <summary>
    /// Encode only escapes the text, so the surrounding quotes are added here.
    /// </summary>
    private static string Quote(string text) => $"\"{JsonEncodedText.Encode(text, s_encoder)}\"";
}
