using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Uniforms the engine itself fills: camera matrices at camera set-up, the object matrix per draw.</summary>
public static class BuiltinIds
{
    public const string ObjectToWorldName = "_ObjectToWorld";
    public static readonly int ObjectToWorld = PropertyIds.ToId(ObjectToWorldName);
    public static readonly int MatrixV = PropertyIds.ToId("_MatrixV");
    public static readonly int MatrixP = PropertyIds.ToId("_MatrixP");
    public static readonly int MatrixVP = PropertyIds.ToId("_MatrixVP");
    public static readonly int CameraPosition = PropertyIds.ToId("_WorldSpaceCameraPos");
}
