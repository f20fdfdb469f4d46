namespace Flume.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The bool is true (or the trigger is set).</summary>
    IfTrue = 0,

    /// <summary>The bool is false.</summary>
    IfFalse = 1,
}
