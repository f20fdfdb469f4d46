using System.Reflection;
using System.Reflection.Emit;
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

    private Func<object, int>? _readInt32;

    /// <summary>
    /// The value of an int field of <paramref name="record"/>, read without boxing (records are written on every
    /// counter raised, mid-race too). The reader is compiled on first use.
    /// </summary>
    public int ReadInt32(object record) => (_readInt32 ??= CompileInt32Reader())(record);

    // Four instructions of our own: the expression compiler, loaded and warmed for this alone, cost about 14 ms of
    // every start (a game writes its records as it opens).
    private Func<object, int> CompileInt32Reader()
    {
        var owner = Info.DeclaringType!;
        var reader = new DynamicMethod("Read" + Info.Name, typeof(int), [typeof(object)], owner.Module, skipVisibility: true);
        var il = reader.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, Info);
        il.Emit(OpCodes.Ret);
        return reader.CreateDelegate<Func<object, int>>();
    }
}
