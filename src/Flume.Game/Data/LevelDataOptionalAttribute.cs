namespace Flume.Game.Data;

/// <summary>The field may be left out of its level data file; it then keeps the value the record starts with.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataOptionalAttribute : Attribute { }
