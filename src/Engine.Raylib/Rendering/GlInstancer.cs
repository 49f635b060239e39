using System.Numerics;
using Morrowfen.Engine;
using Material = Morrowfen.Engine.Material;
using Mesh = Morrowfen.Engine.Mesh;

namespace Morrowfen.Backend;

/// <summary>
/// Groups draw items that share mesh, material and pass into one instanced draw (in the order each group
/// first appears), and feeds the group's matrices to the per-instance attributes; items with a property
/// block, or whose shader has no instanced variant, stay single.
/// </summary>
internal sealed unsafe class GlInstancer : IDisposable
{
    private readonly Dictionary<(Mesh, int, Material, Material?, int), int> _groupIndex = new();
    private readonly List<List<Matrix4x4>> _groupMatrices = new();
    private readonly List<int> _groupFirst = new();
    private readonly List<int> _order = new();
    private Matrix4x4[] _instanceData = new Matrix4x4[64];
    private uint _instanceVbo;

    /// <summary>One draw of the grouped list: the item that stands for it, its group (-1 when single) and how many instances.</summary>
    public readonly record struct Batch(int Item, int Group, int Instances);

    public void Group(List<DrawItem> items, List<Batch> batches)
    {
        _groupIndex.Clear();
        _order.Clear();
        batches.Clear();
        var used = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Block is not null || it.Material.Shader is not { SupportsInstancing: true })
            {
                _order.Add(-1 - i);
                continue;
            }
            var key = (it.Mesh, it.SubMesh, it.Material, it.SourceMaterial, it.Pass);
            if (!_groupIndex.TryGetValue(key, out var g))
            {
                g = used++;
                _groupIndex[key] = g;
                if (g == _groupMatrices.Count)
                {
                    _groupMatrices.Add(new List<Matrix4x4>());
                    _groupFirst.Add(0);
                }
                _groupMatrices[g].Clear();
                _groupFirst[g] = i;
                _order.Add(g);
            }
            _groupMatrices[g].Add(it.LocalToWorld);
        }
        foreach (var o in _order)
            batches.Add(o < 0 ? new Batch(-1 - o, -1, 1) : new Batch(_groupFirst[o], o, _groupMatrices[o].Count));
    }

    /// <summary>Copies a grouped batch's matrices, ready for <see cref="Bind"/>.</summary>
    public void Stage(Batch batch)
    {
        var list = _groupMatrices[batch.Group];
        if (_instanceData.Length < list.Count) _instanceData = new Matrix4x4[list.Count * 2];
        list.CopyTo(_instanceData);
    }

    /// <summary>Uploads the staged matrices and points attributes 4 to 7 at them, one per instance.</summary>
    public void Bind(int count)
    {
        if (_instanceVbo == 0)
        {
            uint id;
            Gl.GenBuffers(1, &id);
            _instanceVbo = id;
        }
        Gl.BindBuffer(Gl.ARRAY_BUFFER, _instanceVbo);
        fixed (Matrix4x4* p = _instanceData) Gl.BufferData(Gl.ARRAY_BUFFER, (long)count * sizeof(Matrix4x4), p, Gl.STREAM_DRAW);
        for (uint i = 0; i < 4; i++)
        {
            Gl.EnableVertexAttribArray(4 + i);
            Gl.VertexAttribPointer(4 + i, 4, Gl.FLOAT, 0, sizeof(Matrix4x4), (void*)(i * 16));
            Gl.VertexAttribDivisor(4 + i, 1);
        }
    }

    public void Dispose()
    {
        if (_instanceVbo == 0) return;
        var b = _instanceVbo;
        Gl.DeleteBuffers(1, &b);
        _instanceVbo = 0;
    }
}
