/*
 * Parses the JSON text of a layout into a tree of LayoutNode objects in two passes. ReadDocument
 * first lets ReadNode and ReadComponent build the nodes and components, which queue their field
 * objects in _pendingFields; ReadFields then works through that queue once the tree stands, so
 * that a reference can point to a node written further down. The queued elements belong to the
 * JsonDocument opened in Read, so both passes must end before it is disposed. A LayoutSite travels
 * down the calls and gathers node, component and field for the error messages. JsonValues holds
 * the number parsing and the wording of values in messages.
 */
using System.Numerics;
using System.Text.Json;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Reads a layout file into memory, checking everything a hand-written file can get wrong: unknown
/// keys, unknown component types, unknown fields, values of the wrong kind and references to nodes
/// that are not there. Every message names the layout, the node path, the component and the field.
/// </summary>
internal sealed class LayoutReader
{
    /// <summary>The only version of the file format so far.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Duplicate keys make the parse itself fail, so the loops over properties below need no check
    /// for a key seen twice, and a component cannot queue its fields twice.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private readonly string _layout;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Filled by ReadComponent in file order and read by ReadDocument after the whole tree. The
    /// elements are views into the open JsonDocument and can't be used after it is disposed.
    /// </summary>
    private readonly List<(LayoutComponent Component, JsonElement Fields, LayoutSite Site)> _pendingFields = [];
    /// <summary>
    /// Null during the whole first pass, as it is set only when the outermost ReadNode returns.
    /// </summary>
    private LayoutNode? _root;

    private LayoutReader(string layout, ComponentRegistry registry)
    {
        _layout = layout;
        _registry = registry;
    }

    /// <summary>
    /// Throws when a reference is looked up during the first pass. That is an error in this class
    /// and not in the layout, and Read lets it through without wrapping it.
    /// </summary>
    private LayoutNode Root => _root ?? throw new InvalidOperationException("The root is read first.");

    /// <summary>
    /// Uses a new reader for each call, so the queue and the root never mix between layouts. Faults
    /// in the content come out as LayoutException, which is what LayoutLibrary catches and logs.
    /// </summary>
    public static LayoutNode Read(string json, string layout, ComponentRegistry registry)
    {
        // Declared outside the try so that the filter on ArgumentException can see whether parsing
        // had finished: only while this is null does such an exception blame the text.
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(json, s_options);
            // The returned tree holds plain .NET values and no JsonElement, so it outlives the
            // document.
            return new LayoutReader(layout, registry).ReadDocument(document.RootElement);
        }
        catch (JsonException exception)
        {
            // Nesting that is too deep also ends here. The parser's default limit is 64 levels and
            // each level of nodes takes two, the object and its "children" list, which also bounds
            // the recursion of ReadNode.
            throw new LayoutException($"Layout '{layout}': the file is not valid JSON: {exception.Message}", exception);
        }
        catch (InvalidOperationException exception) when (JsonValues.IsUnreadableText(exception))
        {
            throw new LayoutException($"Layout '{layout}': the file holds a key or a string that is not valid text: {exception.Message}", exception);
        }
        catch (ArgumentException exception) when (document is null)
        {
            // The text handed in was not UTF-16 the parser could turn into UTF-8 (a lone surrogate character).
            throw new LayoutException($"Layout '{layout}': the text is not valid: {exception.Message}", exception);
        }
        finally
        {
            // Gives the parser's pooled memory back on success and failure alike; document is
            // still null when parsing failed.
            document?.Dispose();
        }
    }

    // ---------------------------------------------------------------- structure

    private LayoutNode ReadDocument(JsonElement element)
    {
        var site = new LayoutSite(_layout);
        RequireKind(element, JsonValueKind.Object, site, "an object with \"version\" and \"root\"");
        JsonElement? root = null;
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "version":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It takes whole numbers only, so "1" as a string and 1.0 are both
                    // refused.
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var version) || version != FormatVersion)
                    {
                        throw site.Error($"version {property.Value.GetRawText()} is not supported; this game reads version {FormatVersion}.");
                    }

                    break;
                case "root":
                    // Only remembered here and read after the loop, so a wrong version or an
                    // unknown key is reported first, even when it is written below the root.
                    root = property.Value;
                    break;
                default:
                    throw site.Error($"unknown key '{property.Name}' (expected \"version\" and \"root\").");
            }
        }

        if (root is null)
        {
            throw site.Error("there is no \"root\" node.");
        }

        // First pass: all nodes and components, with their fields still unread.
        _root = ReadNode(root.Value, parent: null);
        // Second pass: the component lists are now complete, so paths can be followed and
        // components counted by index wherever they stand in the file.
        foreach (var (component, fields, fieldSite) in _pendingFields)
        {
            ReadFields(component, fields, fieldSite);
        }

        return _root;
    }

    /// <summary>
    /// Builds a node and, by recursion, its subtree. The node knows its parent from construction,
    /// so DisplayPath works in messages before the parent has added it to its children.
    /// </summary>
    private LayoutNode ReadNode(JsonElement element, LayoutNode? parent)
    {
        var where = parent is null ? "the root" : $"a child of '{parent.DisplayPath}'";
        // Until the name is known, the place is given as the parent's path and a question mark: a
        // nameless child of "Panel" is reported at "Panel/?".
        var site = new LayoutSite(_layout, parent is null ? null : parent.DisplayPath + "/?");
        RequireKind(element, JsonValueKind.Object, site, $"an object for {where}");
        // Fetched ahead of the loop because keys may come in any order and every later message
        // needs the node's path. An empty name is refused; Find drops empty path segments, so no
        // reference could reach such a node.
        if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
        {
            throw site.Error($"{where} needs a \"name\" (a non-empty string).");
        }

        var node = new LayoutNode(nameElement.GetString()!, parent);
        site = site.AtNode(node.DisplayPath);
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    // Already read above; the case only keeps the key from being reported as
                    // unknown.
                    break;
                case "active":
                    node.Active = ReadBool(value, site.AtField("active"));
                    break;
                case "position":
                    node.Position = ReadVector3(value, site.AtField("position"));
                    break;
                case "rotation":
                    node.Rotation = ReadVector3(value, site.AtField("rotation"));
                    break;
                case "scale":
                    node.Scale = ReadVector3(value, site.AtField("scale"));
                    break;
                case "rect":
                    node.Rect = ReadRect(value, site);
                    break;
                case "components":
                    RequireKind(value, JsonValueKind.Array, site.AtField("components"), "a list of components");
                    foreach (var item in value.EnumerateArray())
                    {
                        // File order is kept, and it matters: references count components of one
                        // type by their position in this list.
                        node.Components.Add(ReadComponent(item, node, site));
                    }

                    break;
                case "children":
                    RequireKind(value, JsonValueKind.Array, site.AtField("children"), "a list of nodes");
                    foreach (var item in value.EnumerateArray())
                    {
                        node.Children.Add(ReadNode(item, node));
                    }

                    break;
                default:
                    throw site.Error($"unknown key '{property.Name}' (a node has name, active, position, rotation, scale, rect, components and children).");
            }
        }

        return node;
    }

    /// <summary>
    /// Keys left out keep the defaults of RectData, so {"pivot": [0, 0]} still gives centred
    /// anchors and a size of 100 by 100. Even an empty object gives a non-null rect, which marks
    /// the node as a UI node.
    /// </summary>
    private static RectData ReadRect(JsonElement element, LayoutSite site)
    {
        RequireKind(element, JsonValueKind.Object, site.AtField("rect"), "an object of rect data");
        var rect = new RectData();
        foreach (var property in element.EnumerateObject())
        {
            var fieldSite = site.AtField("rect." + property.Name);
            switch (property.Name)
            {
                case "anchorMin":
                    rect.AnchorMin = ReadVector2(property.Value, fieldSite);
                    break;
                case "anchorMax":
                    rect.AnchorMax = ReadVector2(property.Value, fieldSite);
                    break;
                case "pivot":
                    rect.Pivot = ReadVector2(property.Value, fieldSite);
                    break;
                case "sizeDelta":
                    rect.SizeDelta = ReadVector2(property.Value, fieldSite);
                    break;
                case "anchoredPosition":
                    rect.AnchoredPosition = ReadVector2(property.Value, fieldSite);
                    break;
                default:
                    throw site.Error($"unknown rect key '{property.Name}' (rect data has anchorMin, anchorMax, pivot, sizeDelta and anchoredPosition).");
            }
        }

        return rect;
    }

    /// <summary>
    /// Resolves the type and the enabled flag at once but only queues the fields, whose references
    /// may name nodes not yet read.
    /// </summary>
    private LayoutComponent ReadComponent(JsonElement element, LayoutNode node, LayoutSite site)
    {
        RequireKind(element, JsonValueKind.Object, site, "an object for each component");
        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            throw site.Error("a component needs a \"type\" (a string).");
        }

        var typeName = typeElement.GetString()!;
        if (!_registry.TryGetType(typeName, out var type))
        {
            throw site.Error($"unknown component type '{typeName}'.");
        }

        // The rect lives in node.Rect alone. ReadComponentReference and FirstAssignable rely on
        // this when they stand for it with a null component.
        if (type == typeof(RectTransform))
        {
            throw site.Error("RectTransform is written as the node's \"rect\", not as a component.");
        }

        var component = new LayoutComponent(node, type, typeName);
        var componentSite = site.AtComponent(typeName);
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type":
                    break;
                case "enabled":
                    component.Enabled = ReadBool(property.Value, componentSite.AtField("enabled"));
                    break;
                case "fields":
                    RequireKind(property.Value, JsonValueKind.Object, componentSite, "an object of fields");
                    // A component without "fields" is never queued and keeps an empty field list.
                    _pendingFields.Add((component, property.Value, componentSite));
                    break;
                default:
                    throw componentSite.Error($"unknown key '{property.Name}' (a component has type, enabled and fields).");
            }
        }

        return component;
    }

    /// <summary>
    /// Reads values in file order but stores them in the order of shape.Members, so the order in
    /// which an author writes the fields has no effect on the order they are applied in.
    /// </summary>
    private void ReadFields(LayoutComponent component, JsonElement fields, LayoutSite site)
    {
        var shape = ComponentShape.Of(component.Type);
        var values = new Dictionary<SerializedMember, object?>();
        foreach (var property in fields.EnumerateObject())
        {
            var member = shape.Find(property.Name);
            if (member is null)
            {
                // Used for the message only: a name that matches when case is ignored is still an
                // error.
                var near = shape.FindIgnoringCase(property.Name);
                var hint = near is null ? "" : $" (did you mean '{near.Name}'?)";
                throw site.AtField(property.Name).Error($"unknown field{hint}.");
            }

            values[member] = ReadValue(property.Value, member.Shape, site.AtField(member.Name));
        }

        foreach (var member in shape.Members)
        {
            // Tells a field that was left out from one written as null: the first gets no
            // LayoutField, the second gets one holding null.
            if (values.TryGetValue(member, out var value))
            {
                component.Fields.Add(new LayoutField(member, value));
            }
        }
    }

    // ---------------------------------------------------------------- values

    private object? ReadValue(JsonElement element, ValueShape shape, LayoutSite site)
    {
        if (!shape.IsList)
        {
            return ReadSingle(element, shape, site);
        }

        // Null and an empty list stay different: null gives null, while [] gives a ListValue with
        // no items.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.Array)
        {
            throw WrongKind(element, shape, site);
        }

        var items = new object?[element.GetArrayLength()];
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Adds the position to the field name for messages, counting from 0, so a bad third
            // entry of "icons" is reported at "icons[2]".
            items[index] = ReadSingle(item, shape.Element!, site with { Field = $"{site.Field}[{index}]" });
            index++;
        }

        return new ListValue(items);
    }

    /// <summary>
    /// Converts one value to the exact .NET type of its kind, boxed. Numbers are not rounded or cut
    /// to fit: 1.5 or 3000000000 in an Int field is an error. Null passes only for strings, node
    /// references and other references.
    /// </summary>
    private object? ReadSingle(JsonElement element, ValueShape shape, LayoutSite site) => shape.Kind switch
    {
        ValueKind.Bool => ReadBool(element, site),
        ValueKind.Int => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i) ? i : throw WrongKind(element, shape, site),
        ValueKind.Long => element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var l) ? l : throw WrongKind(element, shape, site),
        ValueKind.Float => JsonValues.TryReadFloat(element, out var f) ? f : throw WrongKind(element, shape, site),
        ValueKind.Double => TryReadDouble(element, out var d) ? d : throw WrongKind(element, shape, site),
        ValueKind.String => element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.Null => null,
            _ => throw WrongKind(element, shape, site),
        },
        ValueKind.Enum => ReadEnum(element, shape, site),
        ValueKind.Vector2 => ReadVector2(element, site),
        ValueKind.Vector3 => ReadVector3(element, site),
        ValueKind.Vector4 => ReadVector4(element, site),
        ValueKind.Color => ReadColor(element, shape, site),
        ValueKind.Rect => ReadRectF(element, shape, site),
        ValueKind.Node => ReadNodeReference(element, shape, site),
        ValueKind.Reference => ReadReference(element, shape, site),
        _ => throw new InvalidOperationException($"Unhandled kind {shape.Kind}."),
    };

    private static bool ReadBool(JsonElement element, LayoutSite site) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw site.Error($"expected true or false, got {JsonValues.Describe(element)}."),
    };

    /// <summary>
    /// A number too large for a double, such as 1e999, is refused and does not become infinity;
    /// infinities and NaN have to be written as strings.
    /// </summary>
    private static bool TryReadDouble(JsonElement element, out double value)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            return element.TryGetDouble(out value) && double.IsFinite(value);
        }

        return JsonValues.TryReadNonFinite(element, out value);
    }

    private static object ReadEnum(JsonElement element, ValueShape shape, LayoutSite site)
    {
        var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : null;
        // Enum.TryParse also takes numbers as text, such as "3", so text starting with a digit or
        // a sign is turned away first. It also joins names: "A, B" with values 1 and 2 gives 3,
        // which passes for a flags enum but otherwise only when 3 is itself a defined value. Names
        // must match in case.
        if (text is null || text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || text[0] == '+'
            || !Enum.TryParse(shape.Type, text, ignoreCase: false, out var value)
            || !(Enum.IsDefined(shape.Type, value) || shape.Type.IsDefined(typeof(FlagsAttribute), inherit: false)))
        {
            throw WrongKind(element, shape, site);
        }

        return value;
    }

    private static Vector2 ReadVector2(JsonElement element, LayoutSite site)
    {
        // The length of the span sets how many numbers ReadFloats demands, so [1, 2, 3] is refused
        // for a Vector2.
        Span<float> values = stackalloc float[2];
        ReadFloats(element, values, "a vector [x, y]", site);
        return new Vector2(values[0], values[1]);
    }

    private static Vector3 ReadVector3(JsonElement element, LayoutSite site)
    {
        Span<float> values = stackalloc float[3];
        ReadFloats(element, values, "a vector [x, y, z]", site);
        return new Vector3(values[0], values[1], values[2]);
    }

    private static Vector4 ReadVector4(JsonElement element, LayoutSite site)
    {
        Span<float> values = stackalloc float[4];
        ReadFloats(element, values, "a vector [x, y, z, w]", site);
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    /// <summary>
    /// The order must match the arguments of the vector constructors, since a key's position here
    /// is the slot its number goes into.
    /// </summary>
    private static readonly string[] s_axes = ["x", "y", "z", "w"];

    /// <summary>Reads a vector written as a list of numbers or as an object of axes ({"x": 1, "y": 2}).</summary>
    private static void ReadFloats(JsonElement element, Span<float> values, string expected, LayoutSite site)
    {
        // Takes as many axis names as there are slots: two slots allow x and y, so a "z" in a
        // Vector2 is refused.
        var keys = s_axes.AsSpan(0, values.Length);
        if (!JsonValues.TryReadFloats(element, values, keys))
        {
            throw site.Error($"expected {expected}, got {JsonValues.Describe(element)}.");
        }
    }

    /// <summary>
    /// In the order of the Color constructor's arguments, with alpha last so that ReadColor can
    /// leave it off by taking the first three.
    /// </summary>
    private static readonly string[] s_colorKeys = ["r", "g", "b", "a"];
    private static readonly string[] s_rectKeys = ["x", "y", "width", "height"];

    /// <summary>
    /// Accepts a colour string, a list of four numbers, or an object in which only "a" may be
    /// missing.
    /// </summary>
    private static Color ReadColor(JsonElement element, ValueShape shape, LayoutSite site)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return HtmlColor.TryParse(element.GetString(), out var parsed) ? parsed : throw WrongKind(element, shape, site);
        }

        // Alpha starts at 1 and keeps that value when the object has no "a": {"r": 1, "g": 0, "b":
        // 0} fills three slots and gives (1, 0, 0, 1). A list gets no such default, so [1, 0, 0]
        // is refused.
        Span<float> channels = [0f, 0f, 0f, 1f];
        var optionalAlpha = element.ValueKind == JsonValueKind.Object && !element.TryGetProperty("a", out _);
        var keys = s_colorKeys.AsSpan(0, optionalAlpha ? 3 : 4);
        return JsonValues.TryReadFloats(element, channels[..keys.Length], keys)
            ? new Color(channels[0], channels[1], channels[2], channels[3])
            : throw WrongKind(element, shape, site);
    }

    private static RectF ReadRectF(JsonElement element, ValueShape shape, LayoutSite site)
    {
        Span<float> values = stackalloc float[4];
        return JsonValues.TryReadFloats(element, values, s_rectKeys)
            ? new RectF(values[0], values[1], values[2], values[3])
            : throw WrongKind(element, shape, site);
    }

    /// <summary>
    /// Resolves the path at once, so the result points to the LayoutNode itself and a wrong path
    /// fails while the file is read. An empty path names the root.
    /// </summary>
    private NodeReference? ReadNodeReference(JsonElement element, ValueShape shape, LayoutSite site)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            throw WrongKind(element, shape, site);
        }

        // Stays null for an empty object, which is then refused below like any other wrong value.
        string? path = null;
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name != "node" || property.Value.ValueKind != JsonValueKind.String)
            {
                throw WrongKind(element, shape, site);
            }

            path = property.Value.GetString();
        }

        return new NodeReference(FindNode(path ?? throw WrongKind(element, shape, site), site));
    }

    /// <summary>
    /// The JSON kind decides the meaning: a string is an asset path, an object a component inside
    /// the layout. When the field's type does not accept that form, the guard fails and the value
    /// falls through to the error.
    /// </summary>
    private object? ReadReference(JsonElement element, ValueShape shape, LayoutSite site)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String when shape.AcceptsAsset && !string.IsNullOrEmpty(element.GetString()):
                // Only the path is recorded; nothing is loaded here, so a missing asset does not
                // show up at this point.
                return new AssetReference(element.GetString()!);
            case JsonValueKind.Object when shape.AcceptsComponent:
                return ReadComponentReference(element, shape, site);
            default:
                throw WrongKind(element, shape, site);
        }
    }

    /// <summary>
    /// "node" is required. Without "component", the first component that fits the field's type is
    /// taken; with it, "index" picks among several of that same type and defaults to 0.
    /// </summary>
    private ComponentReference ReadComponentReference(JsonElement element, ValueShape shape, LayoutSite site)
    {
        string? path = null;
        string? typeName = null;
        var index = 0;
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "node" when value.ValueKind == JsonValueKind.String:
                    path = value.GetString();
                    break;
                case "component" when value.ValueKind == JsonValueKind.String:
                    typeName = value.GetString();
                    break;
                // The out argument writes straight into the index declared above the loop; a
                // fraction, an overflow or a negative number falls to the error case.
                case "index" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out index) && index >= 0:
                    break;
                default:
                    throw WrongKind(element, shape, site);
            }
        }

        var node = FindNode(path ?? throw WrongKind(element, shape, site), site);
        var target = $"component of node '{node.DisplayPath}'";
        if (typeName is null)
        {
            return FirstAssignable(node, shape.Type) ?? throw site.Error($"there is no {ValueShape.Describe(shape.Type)} {target}.");
        }

        if (!_registry.TryGetType(typeName, out var type))
        {
            throw site.Error($"unknown component type '{typeName}' in a reference to node '{node.DisplayPath}'.");
        }

        // The field may be declared as a base type or an interface, so the named type has to be
        // assignable to it but need not be equal.
        if (!shape.Type.IsAssignableFrom(type))
        {
            throw site.Error($"a {typeName} cannot be stored in a field of type {ValueShape.Describe(shape.Type)}.");
        }

        // The rect is not in node.Components, so the search below would not find it. A node has at
        // most one, hence only index 0 can match.
        if (type == typeof(RectTransform))
        {
            return node.Rect is not null && index == 0
                ? new ComponentReference(node, null)
                : throw site.Error($"node '{node.DisplayPath}' has no rect to refer to.");
        }

        var seen = 0;
        foreach (var component in node.Components)
        {
            // The counter moves only on a component of exactly this type, because && skips seen++
            // for the rest. With Image, Text, Image and index 1, the first Image compares 0 and
            // raises the counter, Text is passed over, and the second Image compares 1 and is
            // returned. Subclasses do not count here, unlike in FirstAssignable.
            if (component.Type == type && seen++ == index)
            {
                return new ComponentReference(node, component);
            }
        }

        throw site.Error(index == 0
            ? $"there is no {typeName} {target}."
            : $"there is no {typeName} number {index} (counting from 0) on node '{node.DisplayPath}'.");
    }

    /// <summary>
    /// Tries the rect before the listed components, so a field whose type is a base of
    /// RectTransform gets the rect on a UI node. After that file order decides. Null means that
    /// nothing fits, and the caller turns it into an error.
    /// </summary>
    private static ComponentReference? FirstAssignable(LayoutNode node, Type type)
    {
        if (node.Rect is not null && type.IsAssignableFrom(typeof(RectTransform)))
        {
            return new ComponentReference(node, null);
        }

        foreach (var component in node.Components)
        {
            if (type.IsAssignableFrom(component.Type))
            {
                return new ComponentReference(node, component);
            }
        }

        return null;
    }

    /// <summary>
    /// Paths start below the layout root, whichever node holds the reference, and leave out the
    /// root's own name. Works only in the second pass, once Root is set.
    /// </summary>
    private LayoutNode FindNode(string path, LayoutSite site) =>
        Root.Find(path) ?? throw site.Error($"the reference names node '{path}', which is not in the layout.");

    /// <summary>
    /// Has to run before an element is enumerated. The parser throws InvalidOperationException when
    /// asked to enumerate the wrong kind, and Read would report that as unreadable text instead of
    /// naming the place.
    /// </summary>
    private static void RequireKind(JsonElement element, JsonValueKind kind, LayoutSite site, string expected)
    {
        if (element.ValueKind != kind)
        {
            throw site.Error($"expected {expected}, got {JsonValues.Describe(element)}.");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand behind ?? and in
    /// conditional expressions.
    /// </summary>
    private static LayoutException WrongKind(JsonElement element, ValueShape shape, LayoutSite site) =>
        site.Error($"expected {Expected(shape)}, got {JsonValues.Describe(element)}.");

    private static string Expected(ValueShape shape)
    {
        if (shape.IsList)
        {
            return $"a list (of {ExpectedSingle(shape.Element!)}) or null";
        }

        return ExpectedSingle(shape);
    }

    /// <summary>
    /// Has to stay in step with what ReadSingle accepts. The arm for both assets and components
    /// must come before the one for components alone, which would match the same shapes and leave
    /// the asset path out of the message.
    /// </summary>
    private static string ExpectedSingle(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int or ValueKind.Long => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.String => "a string or null",
        ValueKind.Enum => $"a {shape.Type.Name} by name ({string.Join(", ", Enum.GetNames(shape.Type))})",
        ValueKind.Vector2 => "a vector [x, y]",
        ValueKind.Vector3 => "a vector [x, y, z]",
        ValueKind.Vector4 => "a vector [x, y, z, w]",
        ValueKind.Color => "a colour (\"#RRGGBBAA\" or {\"r\", \"g\", \"b\", \"a\"})",
        ValueKind.Rect => "a rectangle ({\"x\", \"y\", \"width\", \"height\"})",
        ValueKind.Node => "a node reference ({\"node\": path}) or null",
        _ when shape.AcceptsAsset && shape.AcceptsComponent =>
            $"an asset path or a reference to a component ({{\"node\": path, \"component\": type}}) for a {ValueShape.Describe(shape.Type)}, or null",
        _ when shape.AcceptsComponent => $"a reference to a {ValueShape.Describe(shape.Type)} ({{\"node\": path, \"component\": type}}) or null",
        _ => $"an asset path to a {ValueShape.Describe(shape.Type)}, or null",
    };
}

/// <summary>Small readers shared by layout and sprite files.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Whether the parser refused to give a key or a string as .NET text: a lone surrogate written as
    /// an escape is valid JSON, but the parser throws when it is read. Our own invariant failures
    /// come from this assembly and are left alone.
    /// </summary>
    public static bool IsUnreadableText(InvalidOperationException exception) =>
        exception.TargetSite?.DeclaringType?.Assembly == typeof(JsonDocument).Assembly
        || exception.Source?.StartsWith(typeof(JsonDocument).Namespace!, StringComparison.Ordinal) == true;

    /// <summary>The value as a message shows it: "the string \"abc\"", "the number 3", "an object".</summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(element.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {element.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps at most 40 characters and adds an ellipsis, so a long value cannot swamp a message.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>"NaN", "Infinity" and "-Infinity", which JSON numbers cannot spell.</summary>
    public static bool TryReadNonFinite(JsonElement element, out double value)
    {
        // Also the result on failure, which TryReadFloat goes on to cast.
        value = 0;
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        // The spelling must match exactly; "nan" or "+Infinity" gives false.
        switch (element.GetString())
        {
            case "NaN":
                value = double.NaN;
                return true;
            case "Infinity":
                value = double.PositiveInfinity;
                return true;
            case "-Infinity":
                value = double.NegativeInfinity;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A number beyond the range of a float, such as 1e39, gives false and not infinity.
    /// </summary>
    public static bool TryReadFloat(JsonElement element, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            return element.TryGetSingle(out value) && float.IsFinite(value);
        }

        var ok = TryReadNonFinite(element, out var d);
        // NaN and the infinities survive the cast from double, and a failed read gives 0.
        value = (float)d;
        return ok;
    }

    /// <summary>Reads numbers written as a list ([1, 2]) or as an object with exactly these keys ({"x": 1, "y": 2}).</summary>
    public static bool TryReadFloats(JsonElement element, Span<float> values, ReadOnlySpan<string> keys)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            // Tested before the loop, since the loop writes one slot per item and would otherwise
            // run past the end of the span. When a later item fails, the slots before it are
            // already filled, so the values count only when the result is true.
            if (element.GetArrayLength() != values.Length)
            {
                return false;
            }

            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (!TryReadFloat(item, out values[index++]))
                {
                    return false;
                }
            }

            return true;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var found = 0;
        foreach (var property in element.EnumerateObject())
        {
            // The key's position chooses the slot, so the order in the file does not matter: {"y":
            // 2, "x": 1} gives 1, 2. The spans must therefore be equally long.
            var slot = keys.IndexOf(property.Name);
            if (slot < 0 || !TryReadFloat(property.Value, out values[slot]))
            {
                return false;
            }

            found++;
        }

        // Each property counted matched a known key, so equal counts mean that no key is missing:
        // {"x": 1} finds 1 of 2 and fails. This holds only if keys cannot repeat, which s_options
        // ensures for layouts.
        return found == keys.Length;
    }
}
