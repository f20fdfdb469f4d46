namespace Flume.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time) the
/// curve has just before (<see cref="InTangent"/>) and just after (<see cref="OutTangent"/>) it. An infinite
/// tangent makes the curve hold the previous key's value across that segment (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
