/*
 * Finds the data folder and turns its JSON files into record objects by reflection. Open fixes the
 * folder, Get reads one file from it and hands the text to Parse, and Parse lets a Reader walk the
 * JSON tree. The Reader's ReadRecord and ReadValue call each other down through nested records,
 * lists and dictionaries, carrying a path such as environments[2].props[0].count so that a fault
 * can name its place. Reading stops at the first fault, and only a record that passed is cached.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>
/// The level designer's data: one JSON file per subsystem in the data folder (data/core.json,
/// data/track.json, ...), each read into a record class whose public fields name the file's keys.
/// Every field must be present (unless marked <see cref="LevelDataOptionalAttribute"/>) and of its type;
/// unknown keys are faults too, so a misspelt key cannot be silently ignored. Keys that start with "_" are
/// comments. Any fault throws a <see cref="LevelDataException"/> whose one-line message names the file and
/// the field. Records read once are cached.
/// </summary>
public sealed class LevelData
{
    /// <summary>The file the game core reads; its presence marks a data folder.</summary>
    public const string MarkerFile = "core.json";

    /// <summary>
    /// The record type is part of the key, so one file read as two record types gives two separate
    /// entries.
    /// </summary>
    private readonly Dictionary<(string, Type), object> _cache = new();

    private LevelData(string folder) => Folder = folder;

    /// <summary>The folder the files are read from.</summary>
    public string Folder { get; }

    /// <summary>
    /// Opens the data folder: <paramref name="folder"/> when given, else "data" next to the executable,
    /// else the "data" folder of the source tree above the working folder or the executable.
    /// </summary>
    public static LevelData Open(string? folder = null)
    {
        // A folder that is given is used or refused; there is no fallback to the default search,
        // and the marker file is not required here.
        if (folder != null)
        {
            if (!Directory.Exists(folder))
                throw new LevelDataException("data/", null, $"data folder {Path.GetFullPath(folder)} does not exist");
            // The full path is stored, so a later change of the working folder does not move the
            // data folder.
            return new LevelData(Path.GetFullPath(folder));
        }
        var found = FindDefaultFolder();
        if (found == null)
            throw new LevelDataException("data/" + MarkerFile, null, $"no data folder found next to {AppContext.BaseDirectory} or above {Environment.CurrentDirectory}");
        return new LevelData(found);
    }

    // A marker that is there but not a file still marks the folder, so that reading it says what is wrong.
    private static string? FindDefaultFolder()
    {
        // Data beside the executable wins over a source tree, even when the working folder lies
        // inside one.
        string beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Path.Exists(Path.Combine(beside, MarkerFile))) return beside;
        // Climbs from the working folder to the root first, then from the executable. From
        // /work/app/bin it tries /work/app/bin/data, /work/app/data, /work/data and /data; the
        // nearest one holding the marker wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "data");
                if (Path.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
            }
        }
        return null;
    }

    /// <summary>Reads and checks <paramref name="fileName"/> ("core.json") into a <typeparamref name="T"/>; cached after the first read.</summary>
    public T Get<T>(string fileName) where T : class, new()
    {
        // A hit returns the same object as before, not a copy, so a change made to it by one
        // caller is seen by the others.
        if (_cache.TryGetValue((fileName, typeof(T)), out var cached)) return (T)cached;
        string shown = "data/" + fileName;
        string path = Path.Combine(Folder, fileName);
        // Tested before File.Exists, which is false for a folder too and would report it as not
        // found.
        if (Directory.Exists(path))
            throw new LevelDataException(shown, null, $"is a folder in {Folder}, not a file");
        if (!File.Exists(path))
            throw new LevelDataException(shown, null, $"file not found in {Folder}");
        string text;
        try
        {
            // The file can still be locked, forbidden or gone after the check above; those
            // failures become a LevelDataException as well.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(shown, null, "cannot be read: " + OneLine(e.Message));
        }
        var record = Parse<T>(shown, text);
        // Reached only when Parse succeeded, so after a fault the next Get reads the file again.
        _cache[(fileName, typeof(T))] = record;
        return record;
    }

    /// <summary>Reads and checks JSON text as the file <paramref name="shownName"/> would be read.</summary>
    public static T Parse<T>(string shownName, string json) where T : class, new()
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are let through because the files are edited by hand;
            // the rest must be strict JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new LevelDataException(shownName, null, $"not valid JSON{where}: {OneLine(e.Message)}");
        }
        using (doc)
            return (T)new Reader(shownName).ReadRecord(doc.RootElement, typeof(T), "");
    }

    /// <summary>
    /// Keeps messages to a single line when the quoted text or a system message contains line
    /// breaks.
    /// </summary>
    private static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        /// <summary>
        /// An empty path means the top-level record itself, so the exception gets null and names
        /// the file alone.
        /// </summary>
        private LevelDataException Fault(string path, string problem) =>
            new(_file, path.Length == 0 ? null : path, problem);

        public object ReadRecord(JsonElement e, Type type, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"expected an object, found {Describe(e)}");
            // Runs the record's field initialisers, which supply the values of optional fields
            // that the file leaves out.
            object record = Activator.CreateInstance(type)
                ?? throw Fault(path, $"{type.Name} cannot be created");
            // Only public instance fields count as keys; a property or constant of a record is
            // neither read nor demanded.
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in fields) byName[f.Name] = f;
            // Unknown keys are looked for before missing ones, so "tipz" in place of "tips" is
            // reported as the misspelt key rather than as a missing field. Names compare
            // ordinally, so case matters.
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.Name.StartsWith('_')) continue;
                if (!byName.ContainsKey(prop.Name)) throw Fault(Join(path, prop.Name), "unknown field");
            }
            foreach (var f in fields)
            {
                string fieldPath = Join(path, f.Name);
                if (!e.TryGetProperty(f.Name, out var value))
                {
                    // Skipping SetValue leaves the initialiser's value in place, for example false
                    // for CoreData.isDevMode.
                    if (f.GetCustomAttribute<LevelDataOptionalAttribute>() != null) continue;
                    throw Fault(fieldPath, "missing");
                }
                object? read = ReadValue(value, f.FieldType, fieldPath,
                    f.GetCustomAttribute<LevelDataRangeAttribute>(), f.GetCustomAttribute<LevelDataMinCountAttribute>());
                f.SetValue(record, read);
            }
            // Runs once all fields are set, so Check can compare them. Nested records are read
            // inside the loop and so checked before their parent. Joining the paths turns
            // "reactionMaxSeconds" from the autoplay record into "autoplay.reactionMaxSeconds".
            if (record is ILevelDataChecked checkedRecord && checkedRecord.Check() is { } bad)
                throw Fault(Join(path, bad.field), bad.problem);
            return record;
        }

        // The range bounds every number below the field; the count applies to the field's own value only.
        private object? ReadValue(JsonElement e, Type type, string path, LevelDataRangeAttribute? range, LevelDataMinCountAttribute? minCount)
        {
            // ReadWhole has already limited the value to the int range, so the cast cannot
            // overflow.
            if (type == typeof(int)) return (int)ReadWhole(e, path, int.MinValue, int.MaxValue, range);
            if (type == typeof(long)) return ReadWhole(e, path, long.MinValue, long.MaxValue, range);
            // The limit refuses a number such as 1e39, which would become infinity in the cast to
            // float; a double field accepts it.
            if (type == typeof(float)) return (float)ReadNumber(e, path, range, float.MaxValue);
            if (type == typeof(double)) return ReadNumber(e, path, range, double.MaxValue);
            if (type == typeof(bool))
            {
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                throw Fault(path, $"expected true or false, found {Describe(e)}");
            }
            if (type == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.String) throw Fault(path, $"expected a text, found {Describe(e)}");
                string s = e.GetString()!;
                // For a text the minimum count means its length, so a count of 1 refuses an empty
                // string.
                if (minCount != null && s.Length < minCount.Count) throw Fault(path, $"needs at least {minCount.Count} characters");
                return s;
            }
            if (type.IsEnum) return ReadEnum(e, type, path);
            // A range applies to each component in turn, not to the vector's length.
            if (type == typeof(Vector2)) { var v = ReadFloats(e, path, 2, range); return new Vector2(v[0], v[1]); }
            if (type == typeof(Vector3)) { var v = ReadFloats(e, path, 3, range); return new Vector3(v[0], v[1], v[2]); }
            if (type == typeof(Vector4)) { var v = ReadFloats(e, path, 4, range); return new Vector4(v[0], v[1], v[2], v[3]); }
            if (type == typeof(Color)) return ReadColor(e, path);
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                // Items are collected first because an array needs its length when it is created.
                var items = ReadList(e, element, path, range, minCount);
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                // The list is made as its exact generic type and filled through IList, since the
                // element type is known only at run time.
                foreach (var item in ReadList(e, element, path, range, minCount)) list.Add(item);
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"expected an object, found {Describe(e)}");
                var element = type.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                // Entry names are free here, unlike a record's keys; each value is read as the
                // dictionary's value type under the field's range.
                foreach (var prop in e.EnumerateObject())
                    dict[prop.Name] = ReadValue(prop.Value, element, $"{path}.{prop.Name}", range, null);
                if (minCount != null && dict.Count < minCount.Count) throw Fault(path, $"needs at least {minCount.Count} entries, found {dict.Count}");
                return dict;
            }
            // Must stay after the list and dictionary cases, as those classes have an empty
            // constructor too. The range is not passed on: a nested record's fields follow their
            // own attributes.
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null) return ReadRecord(e, type, path);
            throw Fault(path, $"the type {type.Name} cannot be read from level data");
        }

        private List<object?> ReadList(JsonElement e, Type element, string path, LevelDataRangeAttribute? range, LevelDataMinCountAttribute? minCount)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fault(path, $"expected a list, found {Describe(e)}");
            var items = new List<object?>();
            int i = 0;
            // The index goes into the path from zero, so the third tube colour is tubeColors[2].
            // Passing null keeps the minimum count from applying to the items themselves.
            foreach (var item in e.EnumerateArray())
                items.Add(ReadValue(item, element, $"{path}[{i++}]", range, null));
            // Counted after reading, so a faulty item is reported before a list that is too short.
            if (minCount != null && items.Count < minCount.Count)
                throw Fault(path, $"needs at least {minCount.Count} entries, found {items.Count}");
            return items;
        }

        private long ReadWhole(JsonElement e, string path, long min, long max, LevelDataRangeAttribute? range)
        {
            // The kind is tested first because TryGetInt64 throws on anything but a number. It
            // refuses 5.0 and 1e3, which are not written as plain whole numbers.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long v) || v < min || v > max)
                throw Fault(path, $"expected a whole number, found {Describe(e)}");
            CheckRange(path, v, range);
            return v;
        }

        private double ReadNumber(JsonElement e, string path, LevelDataRangeAttribute? range, double limit)
        {
            // A huge number such as 1e400 can parse as infinity, so finiteness is tested as well
            // as the limit.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !double.IsFinite(v) || Math.Abs(v) > limit)
                throw Fault(path, $"expected a number, found {Describe(e)}");
            CheckRange(path, v, range);
            return v;
        }

        private void CheckRange(string path, double v, LevelDataRangeAttribute? range)
        {
            // Both ends are allowed: with 1 to 5, 5 passes and 6 is refused. The invariant culture
            // keeps the decimal point the same on every machine.
            if (range != null && (v < range.Min || v > range.Max))
                throw Fault(path, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
        }

        private float[] ReadFloats(JsonElement e, string path, int count, LevelDataRangeAttribute? range)
        {
            // The length must match exactly; the kind comes first because GetArrayLength throws on
            // anything but a list.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
                throw Fault(path, $"expected a list of {count} numbers, found {Describe(e)}");
            var v = new float[count];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                v[i] = (float)ReadNumber(item, $"{path}[{i}]", range, float.MaxValue);
                i++;
            }
            return v;
        }

        private object ReadEnum(JsonElement e, Type type, string path)
        {
            // Enum.TryParse also accepts digits in a text, so "1" is refused by the digit test. An
            // empty text fails to parse, so its first character is never asked for.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named)
                && Enum.IsDefined(type, named!) && !char.IsDigit(e.GetString()![0]))
                return named!;
            // A bare number is accepted when the enum defines it: 1 for a ride gives Wheel, 2 is a
            // fault.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
                return Enum.ToObject(type, n);
            throw Fault(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
        }

        private object ReadColor(JsonElement e, string path)
        {
            // A text that does not parse as a colour falls through to the fault at the end.
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHtml(e.GetString(), out var c)) return c;
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                // Components have their own 0 to 1 range, whatever range the field carries. With
                // three numbers alpha becomes 1, so [1, 0.5, 0] is opaque.
                var v = ReadFloats(e, path, e.GetArrayLength(), new LevelDataRangeAttribute(0, 1));
                return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            }
            throw Fault(path, $"expected a colour (\"#rrggbb\" or [r, g, b] from 0 to 1), found {Describe(e)}");
        }

        /// <summary>
        /// Top-level names get no leading dot: "" and "autoplay" give "autoplay", which with
        /// "liftSeconds" gives "autoplay.liftSeconds".
        /// </summary>
        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>
        /// Words the found value for fault messages; numbers appear exactly as written in the file,
        /// so 5.0 is not shown as 5.
        /// </summary>
        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
            JsonValueKind.String => $"the text \"{Short(e.GetString()!)}\"",
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            _ => e.ValueKind.ToString(),
        };

        /// <summary>
        /// Texts over 40 characters are cut and marked with an ellipsis, which keeps a long value
        /// from swamping the message.
        /// </summary>
        private static string Short(string s) => OneLine(s.Length > 40 ? s[..40] + "…" : s);
    }
}
