using System.Collections.Concurrent;
using System.Reflection;

namespace Flume.Engine.Storage;

/// <summary>
/// What the serializer knows about one type, worked out once by reflection and cached: its kind, the
/// element shape of a list or array, and the public instance fields of a record in declaration order.
/// </summary>
internal sealed class JsonShape
{
    private static readonly ConcurrentDictionary<Type, JsonShape> Cache = new();
    private static readonly object BuildLock = new();

    private JsonShape(Type type, JsonShapeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }

    public JsonShapeKind Kind { get; }

    /// <summary>The element shape of a list or array.</summary>
    public JsonShape? Element { get; private set; }

    /// <summary>A record's fields, base class fields first, each class's in declaration order.</summary>
    public JsonField[] Fields { get; private set; } = [];

    /// <summary>A record's fields by exact name, for reading.</summary>
    public Dictionary<string, JsonField> FieldsByName { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The shape of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a type the serializer cannot carry.</summary>
    public static JsonShape Of(Type type)
    {
        if (Cache.TryGetValue(type, out var shape))
            return shape;
        lock (BuildLock)
        {
            if (Cache.TryGetValue(type, out shape))
                return shape;
            // Shapes of a recursive record refer to each other, so they are finished together and
            // published only once complete: no other thread sees a half-built shape.
            var pending = new Dictionary<Type, JsonShape>();
            shape = Build(type, pending);
            foreach (var (t, s) in pending)
                Cache[t] = s;
            return shape;
        }
    }

    /// <summary>A new record or list instance with its initialised defaults.</summary>
    public object CreateInstance() => Activator.CreateInstance(Type)!;

    private static JsonShape Build(Type type, Dictionary<Type, JsonShape> pending)
    {
        if (Cache.TryGetValue(type, out var shape) || pending.TryGetValue(type, out shape))
            return shape;

        shape = new JsonShape(type, KindOf(type));
        pending[type] = shape;
        switch (shape.Kind)
        {
            case JsonShapeKind.Array:
                shape.Element = Build(type.GetElementType()!, pending);
                break;
            case JsonShapeKind.List:
                shape.Element = Build(type.GetGenericArguments()[0], pending);
                break;
            case JsonShapeKind.Record:
                var fields = new List<JsonField>();
                foreach (var info in FieldsInDeclarationOrder(type))
                {
                    try
                    {
                        fields.Add(new JsonField(info, Build(info.FieldType, pending)));
                    }
                    catch (NotSupportedException e)
                    {
                        throw new NotSupportedException($"{type.Name}.{info.Name}: {e.Message}", e);
                    }
                }
                shape.Fields = fields.ToArray();
                shape.FieldsByName = shape.Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
                break;
        }
        return shape;
    }

    private static JsonShapeKind KindOf(Type type)
    {
        if (type == typeof(int)) return JsonShapeKind.Int32;
        if (type == typeof(long)) return JsonShapeKind.Int64;
        if (type == typeof(float)) return JsonShapeKind.Single;
        if (type == typeof(double)) return JsonShapeKind.Double;
        if (type == typeof(bool)) return JsonShapeKind.Boolean;
        if (type == typeof(string)) return JsonShapeKind.String;
        if (type.IsEnum) return JsonShapeKind.Enum;
        if (type.IsArray && type.GetArrayRank() == 1) return JsonShapeKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return JsonShapeKind.List;
        if (IsRecordType(type)) return JsonShapeKind.Record;
        throw new NotSupportedException($"the JSON record serializer cannot carry the type {type}");
    }

    // A record is one of our own plain types: a struct, or a concrete class that can be created empty.
    // Framework types (DateTime, Nullable, other collections) are refused rather than written as "{}".
    private static bool IsRecordType(Type type) =>
        type.Assembly != typeof(object).Assembly
        && !type.IsAbstract
        && !type.IsGenericTypeDefinition
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private static IEnumerable<FieldInfo> FieldsInDeclarationOrder(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);
        foreach (var t in chain)
        {
            // Reflection does not promise declaration order; metadata tokens follow it.
            foreach (var info in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
                yield return info;
        }
    }
}
