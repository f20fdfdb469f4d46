namespace Flume.Engine.Storage;

/// <summary>How the serializer writes and reads one field type.</summary>
internal enum JsonShapeKind
{
    Int32,
    Int64,
    Single,
    Double,
    Boolean,
    String,
    Enum,
    Record,
    List,
    Array,
}
