namespace Flume.Game.Data;

/// <summary>A level data record with rules beyond field types and ranges (one field against another, say).</summary>
public interface ILevelDataChecked
{
    /// <summary>
    /// Runs after the record was read. Returns null when it is fine, otherwise the field at fault (relative
    /// to this record) and what is wrong with it.
    /// </summary>
    (string field, string problem)? Check();
}
