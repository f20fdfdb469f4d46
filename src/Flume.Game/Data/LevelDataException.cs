namespace Flume.Game.Data;

/// <summary>
/// Level data that is missing or malformed. The message is one line naming the file and, where there is
/// one, the field; the desktop prints it and exits with code 4.
/// </summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string? field, string problem)
        : base(field is null ? $"{file}: {problem}" : $"{file}: field \"{field}\": {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, as "data/&lt;name&gt;.json".</summary>
    public string File { get; }

    /// <summary>The field path ("menu.tips[2]"), or null for a fault of the whole file.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }
}
