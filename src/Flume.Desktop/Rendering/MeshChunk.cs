using System.Numerics;

namespace Flume.Desktop.Rendering;

/// <summary>A piece of a mesh small enough for 16-bit indices, laid out as raylib wants it (still engine space).</summary>
internal sealed class MeshChunk
{
    public required float[] Positions { get; init; }
    public required float[] Normals { get; init; }
    public required float[] TexCoords { get; init; }

    /// <summary>RGBA bytes per vertex, or null when the mesh has no vertex colours.</summary>
    public byte[]? Colors { get; init; }

    /// <summary>Three per triangle, already in GL winding.</summary>
    public required ushort[] Indices { get; init; }

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds of the chunk's vertices.</summary>
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }
}
