using System.Reflection;
using System.Text.Json;

namespace Flume.Engine.Storage;

/// <summary>One public field of a record: its reflection handle, its JSON name and its value shape.</summary>
internal sealed class JsonField
{
    public JsonField(FieldInfo info, JsonShape shape)
    {
        Info = info;
        Shape = shape;
        EncodedName = JsonEncodedText.Encode(info.Name, JsonRecordSerializer.Encoder);
    }

    public FieldInfo Info { get; }

    public JsonShape Shape { get; }

    public string Name => Info.Name;

    /// <summary>The name pre-encoded once, so writing does not escape it again.</summary>
    public JsonEncodedText EncodedName { get; }
}
