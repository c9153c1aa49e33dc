using System.Numerics;
using System.Runtime.InteropServices;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// What instances of one draw share: the mesh (a shape at one level of detail), the surface apart
/// from its colour, and whether their matrices mirror (which turns their faces inside out).
/// </summary>
internal readonly record struct BatchKey(int Mesh, Platform.Color Emission, float Glossiness, bool Mirrored)
{
    /// <summary>
    /// Compares keys field by field. The default comparer of a struct is made by reflection when first
    /// asked for, so its code is compiled then: in the middle of the first frame.
    /// </summary>
    public sealed class Comparer : IEqualityComparer<BatchKey>
    {
        public static readonly Comparer Instance = new();

        public bool Equals(BatchKey a, BatchKey b) =>
            a.Mesh == b.Mesh && a.Mirrored == b.Mirrored && a.Glossiness.Equals(b.Glossiness) &&
            a.Emission.R.Equals(b.Emission.R) && a.Emission.G.Equals(b.Emission.G) && a.Emission.B.Equals(b.Emission.B) && a.Emission.A.Equals(b.Emission.A);

        public int GetHashCode(BatchKey key)
        {
            var hash = new HashCode();
            hash.Add(key.Mesh);
            hash.Add(key.Mirrored);
            hash.Add(key.Glossiness);
            hash.Add(key.Emission.R);
            hash.Add(key.Emission.G);
            hash.Add(key.Emission.B);
            hash.Add(key.Emission.A);
            return hash.ToHashCode();
        }
    }
}

/// <summary>
/// Sorts a frame's shapes into instanced batches. Batches and their matrix lists are kept from
/// frame to frame and only cleared, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly List<Batch> _batches = new();
    private readonly Dictionary<BatchKey, Batch> _byKey = new(BatchKey.Comparer.Instance);

    public IReadOnlyList<Batch> Batches => _batches;

    public void Clear()
    {
        foreach (var batch in _batches) batch.Matrices.Clear();
    }

    public void Add(in BatchKey key, Matrix4x4 instance)
    {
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
