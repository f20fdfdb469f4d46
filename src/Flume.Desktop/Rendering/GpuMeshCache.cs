using EMesh = Flume.Engine.Rendering.Mesh;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Keeps each engine mesh uploaded once, uploads it again only when its version changes, and frees meshes
/// that have not been drawn for a while (pooled track pieces come back, so the wait is long).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long FramesBeforeFreeing = 60 * 60;

    private readonly Dictionary<EMesh, GpuMesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _stale = new();
    private long _frame;

    public int Count => _uploaded.Count;

    /// <summary>Number of uploads so far (first uploads and re-uploads after a change).</summary>
    public int Uploads { get; private set; }

    /// <summary>Call once per frame before drawing.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        foreach (var (mesh, gpu) in _uploaded)
            if (_frame - gpu.LastUsedFrame > FramesBeforeFreeing) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _uploaded[mesh].Dispose();
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>The uploaded form of <paramref name="mesh"/>, uploading it now if it is new or changed.</summary>
    public GpuMesh Get(EMesh mesh)
    {
        if (!_uploaded.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh);
            _uploaded[mesh] = gpu;
            Uploads++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) gpu.Dispose();
        _uploaded.Clear();
    }
}
