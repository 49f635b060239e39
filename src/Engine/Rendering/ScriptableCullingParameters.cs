using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>What a camera gives the culling: its view-projection, layer mask and position.</summary>
public readonly struct ScriptableCullingParameters
{
    internal ScriptableCullingParameters(Camera camera, Matrix4x4 cullingMatrix, int cullingMask, Vector3 position)
    {
        Camera = camera;
        CullingMatrix = cullingMatrix;
        CullingMask = cullingMask;
        Position = position;
    }

    public Camera Camera { get; }
    public Matrix4x4 CullingMatrix { get; }
    public int CullingMask { get; }
    public Vector3 Position { get; }
}
