using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flume.Engine.Storage;

/// <summary>
/// Writes a record's public instance fields as one compact JSON object, under their names and in
/// declaration order (<c>{"a":1,"b":[true,false],"c":""}</c>), and reads that form back.
/// Carries int, long, float, double, bool, string, enums (as their integer), nested records,
/// <see cref="List{T}"/> and arrays of any of these. Nulls are written as the reader expects to find
/// them: a null text as "", a null list or array as [], a null record as a record with its defaults.
/// Reading reports bad text through a flag and a message instead of throwing; unknown fields are
/// ignored and missing fields keep the values the record was initialised with.
/// </summary>
public static class JsonRecordSerializer
{
    // Records can hold themselves (through a null that is written as a default record), so the
    // writer stops at a depth no real record reaches.
    private const int MaxDepth = 32;

    /// <summary>Stored texts are never embedded in HTML, so only what JSON itself requires is escaped.</summary>
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder };

    // What ToJson writes through, kept per thread (worlds may run on several at once).
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>
    /// The compact JSON of <paramref name="record"/>. Throws <see cref="NotSupportedException"/> when the
    /// record holds a field type the serializer cannot carry; that is a programming error, not bad data.
    /// </summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = RecordShape(record.GetType());
        // One buffer and writer per thread, reused: the only garbage a write leaves is the text it returns.
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        var writer = _writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        WriteValue(writer, shape, record, 0);
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads <paramref name="json"/> into a new <typeparamref name="T"/>. On success returns true and an
    /// empty <paramref name="error"/>; on bad text returns false, <paramref name="record"/> = default and
    /// says what was wrong and where.
    /// </summary>
    public static bool TryFromJson<T>(string json, out T record, out string error) where T : new()
    {
        object boxed = new T();
        if (!TryFromJsonOverwrite(json, boxed, out error))
        {
            record = default!;
            return false;
        }
        record = (T)boxed;
        return true;
    }

    /// <summary>
    /// Reads <paramref name="json"/> into the existing <paramref name="record"/>: fields present in the text
    /// are replaced (nested records are filled in place), all others keep their values. The text is checked
    /// whole before anything is written, so on false the record is unchanged.
    /// </summary>
    public static bool TryFromJsonOverwrite(string json, object record, out string error)
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = RecordShape(record.GetType());
        if (json is null)
        {
            error = "no JSON text";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            // Check first, then write: a failure half-way must not leave a half-read record behind.
            if (!TryReadRecord(document.RootElement, shape, null, shape.Type.Name, out error))
                return false;
            TryReadRecord(document.RootElement, shape, record, null, out _);
        }
        error = "";
        return true;
    }

    private static JsonShape RecordShape(Type type)
    {
        var shape = JsonShape.Of(type);
        if (shape.Kind != JsonShapeKind.Record)
            throw new NotSupportedException($"{type} is not a record type: the JSON form is an object of fields");
        return shape;
    }

    private static void WriteValue(Utf8JsonWriter writer, JsonShape shape, object? value, int depth)
    {
        switch (shape.Kind)
        {
            case JsonShapeKind.Int32:
                writer.WriteNumberValue((int)value!);
                break;
            case JsonShapeKind.Int64:
                writer.WriteNumberValue((long)value!);
                break;
            case JsonShapeKind.Single:
                float f = (float)value!;
                if (float.IsFinite(f))
                    writer.WriteNumberValue(f);
                else
                    writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonShapeKind.Double:
                double d = (double)value!;
                if (double.IsFinite(d))
                    writer.WriteNumberValue(d);
                else
                    writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonShapeKind.Boolean:
                writer.WriteBooleanValue((bool)value!);
                break;
            case JsonShapeKind.String:
                writer.WriteStringValue((string?)value ?? "");
                break;
            case JsonShapeKind.Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonShapeKind.Record:
                if (depth >= MaxDepth)
                    throw new NotSupportedException($"{shape.Type.Name} nests deeper than {MaxDepth} records; does it contain itself?");
                value ??= shape.CreateInstance();
                writer.WriteStartObject();
                foreach (var field in shape.Fields)
                {
                    writer.WritePropertyName(field.EncodedName);
                    if (field.Shape.Kind == JsonShapeKind.Int32) writer.WriteNumberValue(field.ReadInt32(value));
                    else WriteValue(writer, field.Shape, field.Info.GetValue(value), depth + 1);
                }
                writer.WriteEndObject();
                break;
            case JsonShapeKind.List:
            case JsonShapeKind.Array:
                writer.WriteStartArray();
                if (value is List<int> ints)
                {
                    // The common list of indices, written without boxing each one.
                    for (int i = 0; i < ints.Count; i++)
                        writer.WriteNumberValue(ints[i]);
                }
                else if (value is IList items)
                {
                    for (int i = 0; i < items.Count; i++)
                        WriteValue(writer, shape.Element!, items[i], depth + 1);
                }
                writer.WriteEndArray();
                break;
        }
    }

    // Reads one JSON object into a record. With target null it only checks (and names the place of
    // the first fault through path); with a target it writes, and the text is known to be good.
    private static bool TryReadRecord(JsonElement element, JsonShape shape, object? target, string? path, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = Mismatch(path, "an object", element);
            return false;
        }
        foreach (var property in element.EnumerateObject())
        {
            if (!shape.FieldsByName.TryGetValue(property.Name, out var field))
                continue;
            var current = target is null ? null : field.Info.GetValue(target);
            string? fieldPath = path is null ? null : path + "." + field.Name;
            if (!TryReadValue(property.Value, field.Shape, current, target is not null, fieldPath, out var value, out error))
                return false;
            if (target is not null)
                field.Info.SetValue(target, value);
        }
        error = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, JsonShape shape, object? current, bool apply, string? path,
        out object? value, out string error)
    {
        value = null;
        error = "";
        switch (shape.Kind)
        {
            case JsonShapeKind.Int32:
                if (TryReadWhole(element, int.MinValue, int.MaxValue, out long i32))
                {
                    value = (int)i32;
                    return true;
                }
                error = Mismatch(path, "an int", element);
                return false;
            case JsonShapeKind.Int64:
                if (TryReadWhole(element, long.MinValue, long.MaxValue, out long i64))
                {
                    value = i64;
                    return true;
                }
                error = Mismatch(path, "a long", element);
                return false;
            case JsonShapeKind.Enum:
                if (TryReadWhole(element, long.MinValue, long.MaxValue, out long e))
                {
                    value = Enum.ToObject(shape.Type, e);
                    return true;
                }
                error = Mismatch(path, "an enum number", element);
                return false;
            case JsonShapeKind.Single:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f) && float.IsFinite(f)
                    || element.ValueKind == JsonValueKind.String && TryReadNamedFloat(element, out f))
                {
                    value = f;
                    return true;
                }
                error = Mismatch(path, "a float", element);
                return false;
            case JsonShapeKind.Double:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d) && double.IsFinite(d)
                    || element.ValueKind == JsonValueKind.String && TryReadNamedDouble(element, out d))
                {
                    value = d;
                    return true;
                }
                error = Mismatch(path, "a double", element);
                return false;
            case JsonShapeKind.Boolean:
                if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = element.ValueKind == JsonValueKind.True;
                    return true;
                }
                error = Mismatch(path, "true or false", element);
                return false;
            case JsonShapeKind.String:
                if (element.ValueKind == JsonValueKind.String)
                {
                    value = apply ? element.GetString() : null;
                    return true;
                }
                if (element.ValueKind == JsonValueKind.Null)
                {
                    value = "";
                    return true;
                }
                error = Mismatch(path, "a text", element);
                return false;
            case JsonShapeKind.Record:
                if (element.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
                    return true;
                object? record = apply ? current ?? shape.CreateInstance() : null;
                if (!TryReadRecord(element, shape, record, path, out error))
                    return false;
                value = record;
                return true;
            case JsonShapeKind.List:
            case JsonShapeKind.Array:
                return TryReadList(element, shape, apply, path, out value, out error);
        }
        throw new InvalidOperationException($"unknown shape {shape.Kind}");
    }

    private static bool TryReadList(JsonElement element, JsonShape shape, bool apply, string? path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (element.ValueKind == JsonValueKind.Null)
            return true;
        if (element.ValueKind != JsonValueKind.Array)
        {
            error = Mismatch(path, "an array", element);
            return false;
        }

        int count = element.GetArrayLength();
        IList? items = !apply ? null
            : shape.Kind == JsonShapeKind.Array ? Array.CreateInstance(shape.Element!.Type, count)
            : (IList)Activator.CreateInstance(shape.Type, count)!;
        int index = 0;
        foreach (var item in element.EnumerateArray())
        {
            string? itemPath = path is null ? null : $"{path}[{index}]";
            if (!TryReadValue(item, shape.Element!, null, apply, itemPath, out var itemValue, out error))
                return false;
            if (items is Array array)
                array.SetValue(itemValue, index);
            else
                items?.Add(itemValue);
            index++;
        }
        value = items;
        return true;
    }

    // Integers may arrive as 3, 3.0 or 3e0 (other writers differ); a fraction or an out-of-range value is a fault.
    private static bool TryReadWhole(JsonElement element, long min, long max, out long value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
            return false;
        if (element.TryGetInt64(out value))
            return value >= min && value <= max;
        if (!element.TryGetDouble(out double d) || d != Math.Floor(d) || d < min || d > max)
            return false;
        value = (long)d;
        return true;
    }

    private static bool TryReadNamedFloat(JsonElement element, out float value)
    {
        bool ok = TryReadNamedDouble(element, out double d);
        value = (float)d;
        return ok;
    }

    // Non-finite numbers have no JSON form; they are written as these texts and accepted back.
    private static bool TryReadNamedDouble(JsonElement element, out double value)
    {
        value = element.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return value != 0;
    }

    private static string Mismatch(string? path, string expected, JsonElement found)
    {
        string what = found.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => found.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "null",
        };
        return $"{path}: expected {expected}, found {what}";
    }
}
