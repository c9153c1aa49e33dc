using System.Numerics;
using System.Runtime.InteropServices;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>What instances of one draw share: the shape and the surface apart from its colour.</summary>
internal readonly record struct BatchKey(DrawShape Shape, Platform.Color Emission, float Glossiness);

/// <summary>
/// Sorts a frame's shapes into instanced batches. Batches and their matrix lists are kept from
/// frame to frame and only cleared, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly List<Batch> _batches = new();
    private readonly Dictionary<BatchKey, Batch> _byKey = new();

    public IReadOnlyList<Batch> Batches => _batches;

    public void Clear()
    {
        foreach (var batch in _batches) batch.Matrices.Clear();
    }

    public void Add(in MeshDraw item, Matrix4x4 instance)
    {
        var key = new BatchKey(item.Shape, item.Emission, item.Glossiness);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _byKey[key] = batch;
            _batches.Add(batch);
        }
        batch.Matrices.Add(instance);
    }

    internal sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public List<Matrix4x4> Matrices { get; } = new();

        public ReadOnlySpan<Matrix4x4> Instances => CollectionsMarshal.AsSpan(Matrices);
    }
}
