using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Art;

/// <summary>
/// Reads recipe files: <c>{ "palette": { "ink": "#1b1b2f" }, "sprites": [ { "name": ..., "layers": [...] } ] }</c>.
/// Colours are hex texts or "@name" palette references. A bad sprite or layer is reported with its
/// file and name and skipped; the rest of the file still loads.
/// </summary>
public static class RecipeParser
{
    /// <summary>
    /// Shared by both passes, so a file with comments or trailing commas is accepted by both or
    /// neither.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Adds the palette entries of a file to <paramref name="palette"/>.</summary>
    public static void ReadPalette(string json, string source, Dictionary<string, Color> palette)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, s_options);
            // A file without a palette is normal and is passed over without a message.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("palette", out var p)) return;
            if (p.ValueKind != JsonValueKind.Object) { Log.Error($"Art '{source}': palette must be an object"); return; }
            foreach (var e in p.EnumerateObject())
            {
                if (e.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(e.Value.GetString(), out var c)) palette[e.Name] = c;
                else Log.Error($"Art '{source}': palette colour '{e.Name}' is not a hex colour");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Art '{source}' is not valid JSON: {e.Message}");
        }
    }

    public static List<SpriteRecipe> Parse(string json, string source, IReadOnlyDictionary<string, Color>? palette = null)
    {
        palette ??= new Dictionary<string, Color>();
        var list = new List<SpriteRecipe>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_options); }
        catch (JsonException e)
        {
            Log.Error($"Art '{source}' is not valid JSON: {e.Message}");
            return list;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var sprites)) return list;
            if (sprites.ValueKind != JsonValueKind.Array) { Log.Error($"Art '{source}': 'sprites' must be an array"); return list; }
            int index = 0;
            foreach (var s in sprites.EnumerateArray())
            {
                // The index advances for failed sprites too, so the number in a message is the
                // sprite's zero-based place in the array.
                var r = ReadSprite(s, $"{source} sprite #{index++}", palette);
                if (r is not null) list.Add(r);
            }
        }
        return list;
    }

    /// <summary>
    /// Returns null, after logging, when the sprite's own fields are bad. An element that is not an
    /// object ends up here as well, since TryGetProperty then throws InvalidOperationException.
    /// </summary>
    private static SpriteRecipe? ReadSprite(JsonElement e, string where, IReadOnlyDictionary<string, Color> palette)
    {
        try
        {
            var name = Str(e, "name");
            if (string.IsNullOrWhiteSpace(name)) throw new FormatException("has no name");
            where = $"{where} '{name}'";
            // The name has just been added to the location text, so messages from here on carry
            // both the index and the name.
            var size = Vec(e, "size", new Vector2(64, 64));
            var r = new SpriteRecipe
            {
                Name = name,
                Width = (int)size.X,
                Height = (int)size.Y,
                PixelsPerUnit = Num(e, "ppu", 100f),
                Pivot = Vec(e, "pivot", new Vector2(0.5f, 0.5f)),
            };
            // Checked after the cast to whole pixels, which drops fractions: 64.9 becomes 64,
            // while 0.5 becomes 0 and is refused. The upper limit also bounds Rasterizer's buffer,
            // at most 2048 * 2048 * 4 floats.
            if (r.Width is < 1 or > 2048 || r.Height is < 1 or > 2048) throw new FormatException($"size {r.Width}x{r.Height} is out of range");
            if (r.PixelsPerUnit <= 0) throw new FormatException("ppu must be positive");
            if (e.TryGetProperty("border", out var b))
            {
                var v = Floats(b);
                if (v.Length != 4) throw new FormatException("border needs 4 numbers (left, bottom, right, top)");
                // The file's order of left, bottom, right, top becomes X, Y, Z, W.
                r.Border = new Vector4(v[0], v[1], v[2], v[3]);
            }
            // Layers are optional: without an array here the sprite is still returned, and it
            // rasterizes to a fully transparent image.
            if (e.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var l in layers.EnumerateArray())
                {
                    // This inner catch keeps a bad layer from reaching the outer one, which would
                    // drop the whole sprite. The remaining layers keep their order.
                    try { r.Layers.Add(ReadLayer(l, palette)); }
                    catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
                    {
                        Log.Error($"Art {where} layer #{i}: {ex.Message}");
                    }
                    // Counted outside the try, so a failed layer does not shift the numbers
                    // reported for those after it.
                    i++;
                }
            }
            return r;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"Art {where}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Builds one layer or throws; ReadSprite catches and logs. Absent fields take the fallbacks
    /// given here, while a number or point of the wrong JSON type throws. Only a literal true turns
    /// mirrorX on.
    /// </summary>
    private static LayerRecipe ReadLayer(JsonElement e, IReadOnlyDictionary<string, Color> palette)
    {
        // Str gives null for a missing value and for one that is not text, so both are reported as
        // no shape. The name is then matched without regard to case.
        var shapeName = Str(e, "shape") ?? throw new FormatException("has no shape");
        var l = new LayerRecipe
        {
            Shape = shapeName.ToLowerInvariant() switch
            {
                "circle" => ShapeKind.Circle,
                "ellipse" => ShapeKind.Ellipse,
                "rect" => ShapeKind.Rect,
                "roundrect" => ShapeKind.RoundRect,
                "polygon" => ShapeKind.Polygon,
                "star" => ShapeKind.Star,
                "ring" => ShapeKind.Ring,
                "capsule" or "line" => ShapeKind.Capsule,
                _ => throw new FormatException($"unknown shape '{shapeName}'"),
            },
            At = Vec(e, "at", Vector2.Zero),
            Rotation = Num(e, "rotation", 0),
            Size = Vec(e, "size", Vector2.Zero),
            Radius = Num(e, "radius", 0),
            Inner = Num(e, "inner", 0),
            Width = Num(e, "width", 0),
            From = Vec(e, "from", Vector2.Zero),
            To = Vec(e, "to", Vector2.Zero),
            OutlineWidth = Num(e, "outlineWidth", 0),
            Opacity = Num(e, "opacity", 1),
            MirrorX = e.TryGetProperty("mirrorX", out var m) && m.ValueKind == JsonValueKind.True,
        };
        // Without "points" the layer keeps the default set by LayerRecipe. GetInt32 throws
        // FormatException for a number such as 2.5, which fails the layer.
        if (e.TryGetProperty("points", out var pts)) l.Points = pts.GetInt32();
        if (e.TryGetProperty("vertices", out var verts))
        {
            // A value that is not an array makes EnumerateArray throw InvalidOperationException,
            // one of the types ReadSprite catches.
            var list = new List<Vector2>();
            foreach (var v in verts.EnumerateArray()) list.Add(ToVec(v));
            l.Vertices = list.ToArray();
        }
        // An explicit null counts as absent for both fill and outline.
        if (e.TryGetProperty("fill", out var fill) && fill.ValueKind != JsonValueKind.Null) l.Fill = ReadPaint(fill, palette);
        if (e.TryGetProperty("outline", out var o) && o.ValueKind != JsonValueKind.Null) l.Outline = ReadColor(o, palette);
        // Must come last, because it looks at the vertices, points, fill and outline assigned
        // above.
        Validate(l);
        return l;
    }

    /// <summary>
    /// Rejects what Rasterizer cannot work with: an ellipse divides by its half size, a corner
    /// radius is clamped to a range that a negative size would turn upside down, and a star divides
    /// by its point count. A new shape with such limits needs a case here, since kinds without one
    /// pass straight through to the fill and outline check.
    /// </summary>
    private static void Validate(LayerRecipe l)
    {
        switch (l.Shape)
        {
            case ShapeKind.Circle when l.Radius <= 0:
            case ShapeKind.Ring when l.Radius <= 0 || l.Width <= 0:
                throw new FormatException($"{l.Shape} needs a positive radius{(l.Shape == ShapeKind.Ring ? " and width" : "")}");
            case ShapeKind.Ellipse or ShapeKind.Rect or ShapeKind.RoundRect when l.Size.X <= 0 || l.Size.Y <= 0:
                throw new FormatException($"{l.Shape} needs a positive size");
            case ShapeKind.Star when l.Radius <= 0 || l.Points < 2:
                throw new FormatException("star needs a positive radius and at least 2 points");
            case ShapeKind.Polygon when l.Vertices.Length < 3:
                throw new FormatException("polygon needs at least 3 vertices");
            case ShapeKind.Capsule when l.Width <= 0:
                throw new FormatException("capsule needs a positive width");
        }
        // Applies to all shapes, since a layer with neither colour would draw nothing.
        if (l.Fill is null && l.Outline is null) throw new FormatException("has neither fill nor outline");
    }

    private static Paint ReadPaint(JsonElement e, IReadOnlyDictionary<string, Color> palette)
    {
        // A plain text is a solid colour; an object is a gradient. If the object has both "linear"
        // and "radial", linear is used.
        if (e.ValueKind == JsonValueKind.String) return Paint.Solid(ReadColor(e, palette));
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("fill must be a colour or a gradient object");
        var p = new Paint();
        if (e.TryGetProperty("linear", out var lin)) { p.Kind = PaintKind.Linear; p.Colors = Colors(lin, palette); }
        else if (e.TryGetProperty("radial", out var rad)) { p.Kind = PaintKind.Radial; p.Colors = Colors(rad, palette); }
        else throw new FormatException("gradient needs 'linear' or 'radial' colours");
        // Degrees counted anticlockwise from the x axis, in the layer's frame. The default of 90
        // runs from the first colour at the bottom to the last at the top.
        p.Angle = Num(e, "angle", 90);
        p.Center = Vec(e, "center", Vector2.Zero);
        p.Scale = Num(e, "scale", 1);
        // Rasterizer reads the first colour without checking, so an empty list has to stop here.
        // One colour is allowed and draws as a flat fill.
        if (p.Colors.Length == 0) throw new FormatException("gradient has no colours");
        return p;
    }

    /// <summary>
    /// One bad colour throws out of the loop and fails the whole layer, so a gradient never loads
    /// with a stop missing.
    /// </summary>
    private static Color[] Colors(JsonElement arr, IReadOnlyDictionary<string, Color> palette)
    {
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException("gradient colours must be an array");
        var list = new List<Color>();
        foreach (var c in arr.EnumerateArray()) list.Add(ReadColor(c, palette));
        return list.ToArray();
    }

    private static Color ReadColor(JsonElement e, IReadOnlyDictionary<string, Color> palette)
    {
        var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("colour must be a text");
        if (s.StartsWith('@'))
        {
            // "@name" or "@name/0.5" (alpha multiplier)
            var parts = s[1..].Split('/');
            if (!palette.TryGetValue(parts[0], out var c)) throw new FormatException($"unknown palette colour '{parts[0]}'");
            // Color is a value type, so this changes a local copy and the palette entry stays as
            // it was. The invariant culture keeps the dot as decimal separator on every machine.
            if (parts.Length > 1 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var k)) c.a *= k;
            return c;
        }
        return Color.TryParseHex(s, out var hex) ? hex : throw new FormatException($"'{s}' is not a colour");
    }

    /// <summary>
    /// Unlike Num, gives null instead of throwing when the value has the wrong type; the callers
    /// turn that into their own message.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The fallback covers a missing key only. A present value that is not a number, null included,
    /// throws with the key's name.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"'{key}' must be a number");
    }

    private static Vector2 Vec(JsonElement e, string key, Vector2 fallback) =>
        e.TryGetProperty(key, out var v) ? ToVec(v) : fallback;

    /// <summary>
    /// Exactly two numbers are needed; a shorter or longer array throws rather than being padded or
    /// cut.
    /// </summary>
    private static Vector2 ToVec(JsonElement v)
    {
        var f = Floats(v);
        return f.Length == 2 ? new Vector2(f[0], f[1]) : throw new FormatException("a point needs 2 numbers");
    }

    /// <summary>
    /// Accepts any length, even zero, so callers check the count themselves: two for a point, four
    /// for a border.
    /// </summary>
    private static float[] Floats(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array of numbers");
        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
            list.Add(x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new FormatException("expected numbers"));
        return list.ToArray();
    }
}
