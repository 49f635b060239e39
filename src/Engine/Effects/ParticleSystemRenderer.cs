using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private EffectMeshBuilder? _builder;
    private ParticleSystem? _system;
    private int _builtVersion = -1;
    private int _builtFrame = -1;

    private ParticleSystem? System
    {
        get
        {
            if (!_system.Exists()) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            var ps = System;
            if (ps is null || ps.ParticleCount == 0) return null;
            var frame = GameLoop.Current.TimeState.FrameCount;
            if (_builder is not null && _builtVersion == ps.Version && _builtFrame == frame) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Particles");
            _builder.Begin();
            var (right, up) = EffectMeshBuilder.Facing(Transform);
            var world = ps.simulationSpace == ParticleSimulationSpace.World;
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = world ? Transform.InverseTransformPoint(p.Position) : p.Position;
                var h = p.Size * 0.5f;
                _builder.Quad(pos, right * h, up * h, p.Color, Vector2.Zero, Vector2.One);
            }
            _builtVersion = ps.Version;
            _builtFrame = frame;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
}
