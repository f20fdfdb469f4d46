namespace Flume.Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Stays as set.</summary>
    Bool = 0,

    /// <summary>Stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 1,
}
