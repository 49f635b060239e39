/*
 * Turns the live particles into one mesh of quads in the object's local space, rebuilt on demand.
 * DrawMesh is the working part: it finds the ParticleSystem, returns the stored mesh if that was
 * built in this frame from the same particle version, and otherwise writes a quad per particle.
 * LocalBounds goes through DrawMesh too, so whichever is asked first in a frame does the building
 * and the other reuses the result.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched: the quad's length as a multiple of its size ...</summary>
    public float lengthScale = 1f;
    /// <summary>... plus this many seconds of the particle's motion.</summary>
    public float velocityScale;

    private EffectMeshBuilder? _builder;
    private ParticleSystem? _system;
    /// <summary>
    /// Together with the frame number this is the key of the stored mesh; -1 marks that nothing has
    /// been built.
    /// </summary>
    private int _builtVersion = -1;
    private int _builtFrame = -1;

    private ParticleSystem? System
    {
        get
        {
            // The lookup is repeated while no living system is cached, so one that is added later
            // or replaced is still found.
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
            // The frame is compared as well as the version because the quads also depend on
            // transforms, which can move while the particles stay the same.
            if (_builder is not null && _builtVersion == ps.Version && _builtFrame == frame) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Particles");
            _builder.Begin();
            var (right, up) = renderMode == ParticleRenderMode.Horizontal ? Flat(Transform) : EffectMeshBuilder.Facing(Transform);
            var world = ps.simulationSpace == ParticleSimulationSpace.World;
            foreach (ref readonly var p in ps.Particles)
            {
                // World-simulated particles are brought into local space, since the mesh is drawn
                // under this object's transform.
                var pos = world ? Transform.InverseTransformPoint(p.Position) : p.Position;
                var h = p.Size * 0.5f;
                if (renderMode == ParticleRenderMode.Stretched)
                {
                    var v = world ? Transform.InverseTransformVector(p.Velocity) : p.Velocity;
                    // Only the motion within the quad's plane counts; the part along the plane's
                    // normal is dropped.
                    float vx = Vector3.Dot(v, right), vy = Vector3.Dot(v, up);
                    var speed = MathF.Sqrt(vx * vx + vy * vy);
                    // Below this speed there is no usable direction to divide by, so the particle
                    // falls through to the ordinary quad.
                    if (speed > 1e-4f)
                    {
                        var along = (right * vx + up * vy) / speed;
                        // This is the direction of motion turned a quarter: with vx = 3 and vy =
                        // 4, along is 0.6 right + 0.8 up and across is 0.6 up - 0.8 right.
                        var across = (up * vx - right * vy) / speed;
                        // Size 0.2, lengthScale 1, speed 5 and velocityScale 0.1 give 0.5 * (0.2 +
                        // 0.5) = 0.35, half the quad's length.
                        var half = 0.5f * (p.Size * lengthScale + speed * velocityScale);
                        _builder.Quad(pos, across * h, along * half, p.Color, Vector2.Zero, Vector2.One);
                        continue;
                    }
                }
                if (p.Rotation == 0f)
                {
                    _builder.Quad(pos, right * h, up * h, p.Color, Vector2.Zero, Vector2.One);
                    continue;
                }
                // Rotation is in radians and turns right towards up: at a quarter turn the quad's
                // right axis becomes up and its up axis becomes -right.
                var (sin, cos) = MathF.SinCos(p.Rotation);
                _builder.Quad(pos, (right * cos + up * sin) * h, (up * cos - right * sin) * h, p.Color, Vector2.Zero, Vector2.One);
            }
            _builtVersion = ps.Version;
            _builtFrame = frame;
            return _builder.End();
        }
    }

    /// <summary>The world's x and z axes in <paramref name="space"/>'s local frame: a quad lying on the ground.</summary>
    private static (Vector3 right, Vector3 up) Flat(Transform space) =>
        (EngineMath.NormalizeSafe(space.InverseTransformVector(Vector3.UnitX)), EngineMath.NormalizeSafe(space.InverseTransformVector(Vector3.UnitZ)));

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
}
