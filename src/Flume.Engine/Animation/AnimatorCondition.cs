namespace Flume.Engine.Animation;

/// <summary>One test of a transition: a parameter compared with true or false.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode);
