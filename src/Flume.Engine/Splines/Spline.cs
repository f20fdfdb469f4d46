namespace Flume.Engine.Splines;

/// <summary>Types shared by splines and the things that travel along them.</summary>
public static class Spline
{
    /// <summary>
    /// Which way a traveller moves: <see cref="Forward"/> from percent 0 towards 1,
    /// <see cref="Backward"/> from 1 towards 0.
    /// </summary>
    public enum Direction
    {
        Forward = 0,
        Backward = 1,
    }
}
