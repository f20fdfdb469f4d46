namespace Flume.Engine;

/// <summary>The point of the frame that looks at a routine for its wait, or none (finished, or waiting inside another routine).</summary>
internal enum RoutinePass : byte
{
    None,

    /// <summary>After each physics step.</summary>
    FixedStep,

    /// <summary>After Update: next frame, seconds, real time, conditions, handles.</summary>
    Frame,

    /// <summary>Last in the frame.</summary>
    EndOfFrame,
}
