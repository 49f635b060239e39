/*
 * Tells an executor what a RenderCommand does and so which of its fields matter. A command with no
 * kind set reads as SetRenderTarget, the zero value.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderCommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    GetTemporary,
    ReleaseTemporary,
    Blit,
    DrawProcedural,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    SetGlobalVectorArray,
    SetGlobalTexture,
    EnableKeyword,
    DisableKeyword,
    BeginSample,
    EndSample,
    // Recorded by the render context.
    SetupCamera,
    DrawRenderers,
}
